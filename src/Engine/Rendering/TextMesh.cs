using System.Numerics;

namespace Engine.Rendering;

/// <summary>A line of text in the 3D world (a name over a car): centred on its transform's position plus
/// <see cref="Offset"/>, <see cref="Size"/> metres tall, turned to face the camera or lying in the transform's
/// own xy plane (read from its back, i.e. by a camera looking along its forward).</summary>
public sealed class TextMesh : Behaviour
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a line in metres.</summary>
    public float Size { get; set; } = 0.5f;
    public bool FaceCamera { get; set; } = true;
    /// <summary>World-space offset from the transform's position.</summary>
    public Vector3 Offset { get; set; }
    /// <summary>A dark outline behind the letters, for legibility over any background.</summary>
    public bool Outline { get; set; } = true;

    public Vector3 Anchor => Transform.Position + Offset;

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Remove(this);
}
