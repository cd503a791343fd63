/*
 * Closes the generic list asset over concrete item types; the string form can also rebuild its
 * items from multi-line text.
 */
using Engine.Audio;
using Engine.UI;

namespace Tavrik.RuntimeCollections;

public sealed class IntegerCollection : RuntimeCollection<int> { }

public sealed class FloatCollection : RuntimeCollection<float> { }

public sealed class SpriteCollection : RuntimeCollection<Sprite?> { }

public sealed class AudioClipCollection : RuntimeCollection<AudioClip?> { }

/// <summary>Texts authored as lines of <see cref="data"/>; <see cref="Parse"/> turns them into items.</summary>
public sealed class StringCollection : RuntimeCollection<string>
{
    public string data = "";

    public void Parse()
    {
        // Outer blank lines are trimmed away, but inner ones stay as empty items: "a\n\nb" gives
        // three.
        var parts = data.Trim().Replace("\r", "", StringComparison.Ordinal).Split('\n');
        Clear();
        // Adds to the list directly, bypassing the duplicate check in Add, so repeated lines are
        // kept whatever allowDuplicates says.
        foreach (var p in parts) items.Add(p.Trim());
    }
}
