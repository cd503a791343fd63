using System.Text;
using Engine;
using Engine.UI;

namespace Tavrik.Runtime.UI;

/// <summary>Writes a text into a label one character at a time, <see cref="charDelay"/> seconds of game time
/// apart. A new text abandons the one being typed; disabling stops typing where it is.</summary>
public sealed class Typewriter : Behaviour
{
    public bool debug;
    public float charDelay = 0.03f;
    public Label? text;
    char[] targetChars = [];
    StringBuilder? sb;
    WaitForSeconds? wait;
    // Every prefix made when the text is given, so typing itself allocates nothing per frame.
    string[] prefixes = [];

    /// <summary>True while characters remain to be typed.</summary>
    public bool IsTyping { get; private set; }

    public void OnInspectorChanged() => text = GetComponent<Label>();

    protected override void Awake()
    {
        text ??= GetComponent<Label>();
        sb = new StringBuilder();
        if (debug && text is not null) SetText(text.Text);
    }

    public void SetText(string text)
    {
        if (text is null) throw new ArgumentNullException(nameof(text), "Parameter 'text' cannot be null!");
        sb ??= new StringBuilder();
        sb.Clear();
        targetChars = text.ToCharArray();
        prefixes = new string[targetChars.Length];
        for (int i = 0; i < prefixes.Length; i++) prefixes[i] = text[..(i + 1)];
        sb.EnsureCapacity(targetChars.Length);
        wait = new WaitForSeconds(charDelay);
        StopAllRoutines();
        IsTyping = false;
        StartRoutine(Write());
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        IsTyping = false;
    }

    IEnumerator<object?> Write()
    {
        int n = targetChars.Length;
        if (n == 0) yield break;
        IsTyping = true;
        for (int i = 0; i < n; i++)
        {
            yield return wait;
            sb!.Append(targetChars[i]);
            if (text is not null) text.Text = prefixes[i];
        }
        IsTyping = false;
    }
}
