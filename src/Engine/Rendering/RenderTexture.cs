namespace Engine.Rendering;

/// <summary>A picture that a camera draws into instead of the window (<see cref="Camera.TargetTexture"/>), shown
/// by the UI through a <see cref="UI.RawImage"/>. The backend keeps it on the GPU at this size and makes it again
/// whenever <see cref="Version"/> moves.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        Name = name;
        Resize(width, height);
    }

    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Moves on every change of size.</summary>
    public int Version { get; private set; }

    public float Aspect => (float)Width / Height;

    /// <summary>Changes the size (at least 1 × 1); the same size changes nothing.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }
}
