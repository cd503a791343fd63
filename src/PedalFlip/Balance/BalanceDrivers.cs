using Game.Autoplay;

namespace PedalFlip.Balance;

/// <summary>The three drivers of the balance report, each a set of the autopilot's skill numbers. Every run of a
/// driver shakes its numbers a little with a seeded random, so repeated runs differ as players do.</summary>
public static class BalanceDrivers
{
    public sealed record Driver(string Name, DrivingSkill Skill);

    /// <summary>Flips only with plenty of air to spare, lands early and flat.</summary>
    public static readonly Driver Careful = new("careful", DrivingSkill.Default with
    {
        AssumedFlipRate = 150f, LandingMargin = 0.45f, LandingTolerance = 4f,
    });

    /// <summary>The autopilot as it always drove: flips whenever the air allows and lands level.</summary>
    public static readonly Driver Good = new("good", DrivingSkill.Default);

    /// <summary>Counts on a faster rotation than the car has and leaves no margin: more flips, more roofs.</summary>
    public static readonly Driver Reckless = new("reckless", DrivingSkill.Default with
    {
        AssumedFlipRate = 300f, LandingMargin = 0f, LandingTolerance = 14f,
    });

    public static readonly Driver[] All = [Careful, Good, Reckless];

    /// <summary>Drivers named in a comma-separated list, in the report's order; null when a name is unknown or none is given.</summary>
    public static Driver[]? Parse(string names)
    {
        var wanted = names.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (wanted.Length == 0) return null;
        foreach (var name in wanted)
            if (Array.FindIndex(All, d => d.Name == name) < 0) return null;
        return Array.FindAll(All, d => Array.IndexOf(wanted, d.Name) >= 0);
    }

    /// <summary>The driver's numbers for one run, shaken by up to ±8 % from a seed of the layout, driver and run.</summary>
    public static DrivingSkill ForRun(Driver driver, int layout, int run)
    {
        // Not HashCode.Combine: its seed changes from process to process, and so would every report.
        var random = new Random(layout * 7919 + run * 104729 + driver.Name.Length * 31 + 1223);
        float Shake(float v) => v * (1f + ((float)random.NextDouble() * 2f - 1f) * 0.08f);
        var s = driver.Skill;
        return s with
        {
            AssumedFlipRate = Shake(s.AssumedFlipRate),
            LandingMargin = Shake(s.LandingMargin),
            LandingTolerance = Shake(s.LandingTolerance),
        };
    }
}
