namespace Tavrik.Modules;

/// <summary>A value animation run by the <see cref="AnimationModule"/> after every frame's updates.</summary>
public abstract class Animation
{
    /// <summary>Set when a non-repeating animation has reached its end.</summary>
    public bool IsDone { get; protected set; }

    /// <summary>Run by the module in the frame after the animation is done.</summary>
    internal Action? onCompleted;

    /// <summary>Rewinds: not done, no time run.</summary>
    public abstract void Reset();

    /// <summary>Advances by one frame and writes the new value.</summary>
    internal abstract void Update();
}
