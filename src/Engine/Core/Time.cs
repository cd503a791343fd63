namespace Engine;

/// <summary>The clock of the current runtime. Scaled values stop when <see cref="TimeScale"/> is 0.</summary>
public static class Time
{
    public const float FixedDeltaTime = 0.02f;
    public const float MaximumDeltaTime = 1f / 3f;

    static EngineClock C => EngineRuntime.Current.Clock;

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step.</summary>
    public static float DeltaTime => C.InFixedStep ? FixedDeltaTime : (float)C.DeltaTime;
    public static float UnscaledDeltaTime => (float)C.UnscaledDeltaTime;
    public static float TimeSinceStart => (float)C.ScaledTime;
    public static double TimeSinceStartAsDouble => C.ScaledTime;
    public static float UnscaledTime => (float)C.UnscaledTime;
    public static float RealtimeSinceStartup => (float)C.RealTime;
    public static double RealtimeSinceStartupAsDouble => C.RealTime;
    public static float FixedTime => (float)C.FixedTime;
    public static long FrameCount => C.FrameCount;
    public static bool InFixedStep => C.InFixedStep;
    /// <summary>The real frame time smoothed over recent frames (for frame-rate displays).</summary>
    public static float SmoothDeltaTime => (float)C.SmoothDeltaTime;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value < 0 ? 0 : value;
    }

    /// <summary>Frames per second the host aims for; 0 or less means as fast as the display allows.</summary>
    public static int TargetFrameRate
    {
        get => C.TargetFrameRate;
        set => C.TargetFrameRate = value;
    }
}

/// <summary>The runtime's own time state; doubles so long runs and exact test waits keep precision.</summary>
public sealed class EngineClock
{
    public double DeltaTime { get; private set; }
    public double UnscaledDeltaTime { get; private set; }
    public double ScaledTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double RealTime { get; private set; }
    public double FixedTime { get; private set; }
    public double SmoothDeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public int TargetFrameRate { get; set; } = 60;
    public bool InFixedStep { get; internal set; }
    internal double fixedAccumulator;

    /// <summary>Advances the clock by one frame of <paramref name="realSeconds"/> real time.</summary>
    internal void BeginFrame(double realSeconds)
    {
        if (realSeconds < 0) realSeconds = 0;
        RealTime += realSeconds;
        UnscaledDeltaTime = Math.Min(realSeconds, Time.MaximumDeltaTime);
        SmoothDeltaTime = FrameCount == 0 ? UnscaledDeltaTime : SmoothDeltaTime + (UnscaledDeltaTime - SmoothDeltaTime) * 0.1;
        DeltaTime = UnscaledDeltaTime * TimeScale;
        UnscaledTime += UnscaledDeltaTime;
        ScaledTime += DeltaTime;
        fixedAccumulator += DeltaTime;
        FrameCount++;
    }

    /// <summary>True while whole fixed steps remain; consumes one each call.</summary>
    internal bool TakeFixedStep()
    {
        // A hair of tolerance so 0.02-second frames are not lost to rounding.
        if (fixedAccumulator + 1e-9 < Time.FixedDeltaTime) return false;
        fixedAccumulator -= Time.FixedDeltaTime;
        FixedTime += Time.FixedDeltaTime;
        return true;
    }

    /// <summary>Scaled seconds not yet taken by a fixed step; a replay restores it so its steps fall as recorded.</summary>
    public double FixedAccumulator
    {
        get => fixedAccumulator;
        set => fixedAccumulator = value;
    }

    /// <summary>Fraction of a fixed step left over, for interpolating drawn bodies.</summary>
    public float FixedStepFraction => (float)Math.Clamp(fixedAccumulator / Time.FixedDeltaTime, 0, 1);
}
