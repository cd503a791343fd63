using System.Numerics;

namespace Engine.UI;

/// <summary>What the event system tells a handler about the pointer. One instance is reused every frame.</summary>
public sealed class PointerEvent
{
    /// <summary>Position in window pixels (y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, window pixels (y down).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began, window pixels (y down).</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Mouse wheel notches this frame (positive away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The graphic under the pointer.</summary>
    public Graphic? Hit { get; internal set; }
}
