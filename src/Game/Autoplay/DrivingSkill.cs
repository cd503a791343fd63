namespace Game.Autoplay;

/// <summary>How well the autopilot drives: the numbers its driver reads every frame. A new kind of driver is a
/// new set of these numbers (or a subclass of <see cref="AutopilotDriver"/> for a different way of driving).</summary>
public sealed record DrivingSkill
{
    /// <summary>The air rotation rate the driver counts on when it judges whether a flip fits, degrees per second.</summary>
    public float AssumedFlipRate { get; init; } = 210f;
    /// <summary>Degrees of rotation a flip is taken to need before the driver lets go of the pedal.</summary>
    public float FlipDegrees { get; init; } = 350f;
    /// <summary>Seconds of air kept back to level out after a flip.</summary>
    public float LandingMargin { get; init; } = 0.15f;
    /// <summary>How far off the slope below the car may be, degrees, before the driver corrects it for the landing.</summary>
    public float LandingTolerance { get; init; } = 6f;
    /// <summary>Below this speed on the ground, metres per second, the car counts as held up.</summary>
    public float StallSpeed { get; init; } = 1f;
    /// <summary>Seconds held up before the driver backs off.</summary>
    public float StallSeconds { get; init; } = 1.5f;
    /// <summary>Seconds spent reversing when it backs off.</summary>
    public float ReverseSeconds { get; init; } = 1f;
    /// <summary>Flips whenever the air allows; off, it only levels the car for the landing.</summary>
    public bool Flips { get; init; } = true;
    /// <summary>Frames between two taps in the tap-tap phase (which counts every press).</summary>
    public int TapGapFrames { get; init; } = 8;

    /// <summary>The driver the autopilot has always been: flips whenever the air allows, lands level.</summary>
    public static DrivingSkill Default { get; } = new();
}
