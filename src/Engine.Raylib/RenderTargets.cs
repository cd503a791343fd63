using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The GPU pictures of the engine's render textures, made on first use and made again when one's size
/// changes; the 3D renderer draws into them and the UI shows them. Needs the window's GL context.</summary>
internal static class RenderTargets
{
    sealed class Entry
    {
        public int Version;
        public RenderTexture2D Target;
    }

    static readonly Dictionary<Engine.Rendering.RenderTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public static RenderTexture2D Get(Engine.Rendering.RenderTexture texture)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Version = texture.Version - 1 };
            entries[texture] = e;
        }
        if (e.Version != texture.Version)
        {
            if (e.Target.Id != 0) RL.UnloadRenderTexture(e.Target);
            e.Target = RL.LoadRenderTexture(texture.Width, texture.Height);
            // Drawn larger than shown: bilinear sampling averages it down into smooth edges.
            RL.SetTextureFilter(e.Target.Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(e.Target.Texture, TextureWrap.Clamp);
            e.Version = texture.Version;
        }
        return e.Target;
    }

    /// <summary>The texture a render texture shows, or 0 when it has never been drawn into.</summary>
    public static uint TextureId(Engine.Rendering.RenderTexture texture) =>
        entries.TryGetValue(texture, out var e) && e.Version == texture.Version ? e.Target.Texture.Id : 0;

    public static void Clear()
    {
        foreach (var e in entries.Values)
            if (e.Target.Id != 0) RL.UnloadRenderTexture(e.Target);
        entries.Clear();
    }
}
