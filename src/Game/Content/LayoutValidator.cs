namespace Game.Content;

/// <summary>What the validator found in one layout.</summary>
public sealed class LayoutReport
{
    public List<string> Errors { get; } = [];
    public List<RunResult> Runs { get; } = [];
    /// <summary>Per jump piece: the shortest airtime any car gets off it at full throttle.</summary>
    public Dictionary<int, float> KickerAirtime { get; } = [];
    /// <summary>The best of <see cref="KickerAirtime"/>: the flip ramp every car can flip on.</summary>
    public float FlipAirtime { get; set; }
    public int FlipPiece { get; set; } = -1;
    public float RaceLength { get; set; }
    public float Difficulty { get; set; }
    public bool IsValid => Errors.Count == 0;

    public override string ToString() => IsValid
        ? $"ok: {RaceLength:F0} m, flip airtime {FlipAirtime:F2} s, difficulty {Difficulty:F1}"
        : string.Join("; ", Errors);
}

/// <summary>The rules every layout keeps: pieces within their ranges, a run-up and a run-in, a length a level
/// takes 20–45 s to drive, a flip ramp that gives every car enough airtime at its top speed for a full forward
/// flip, good landings (flat or downhill, never against a face or into a gap) for every car at full throttle
/// and for a careful driver at 70 % of the slowest car's top speed, no car stalling on a climb, obstacles that
/// leave a lane free and stay out of landing zones, and a power machine run-out of the right length.</summary>
public static class LayoutValidator
{
    /// <summary>The game turns a car at 210°/s in the air and a flip counts past 350°: 1.67 s, plus the moment
    /// it takes to press.</summary>
    public const float FlipAirtime = 1.9f;
    public const float FlipRate = 210f;
    public const float CarefulShare = 0.7f;
    /// <summary>Share of the ideal pull (drive force over mass) the model car gets: the raycast vehicle loses
    /// a little to suspension pitch and wheels skipping over seams. Checked against the real vehicle by a test.</summary>
    public const float PullShare = 0.85f;
    public const float MinRaceLength = 250f, MaxRaceLength = 720f;
    public const float MinRunOut = 40f, MaxRunOut = 60f;
    public const float MaxBotLead = 16f;
    public const float FreeLane = 3.2f;
    /// <summary>Obstacles stay this far behind and ahead of any landing.</summary>
    public const float LandingZoneBefore = 4f, LandingZoneAfter = 14f;

    /// <summary>The drivers the layout must work for: every car flat out, and a careful driver holding 70 % of
    /// the slowest car's top speed with the weakest pull.</summary>
    public static List<DriveModel> Drivers(CarCatalog cars)
    {
        var list = cars.Cars.Select(c => new DriveModel(c.Name, c.Physics.TopSpeed, c.Physics.Acceleration * PullShare, true)).ToList();
        float weakest = cars.Cars.Min(c => c.Physics.Acceleration) * PullShare;
        list.Add(new DriveModel("careful driver", cars.MinTopSpeed * CarefulShare, weakest, false));
        return list;
    }

    public static LayoutReport Validate(LevelLayout layout, CarCatalog cars)
    {
        var report = new LayoutReport();
        CheckPieces(layout, report.Errors);
        if (!report.IsValid) return report;

        var profile = new TrackProfile(layout);
        report.RaceLength = profile.RaceLength;
        report.Difficulty = Difficulty(layout, profile);
        if (profile.RaceLength < MinRaceLength || profile.RaceLength > MaxRaceLength)
            report.Errors.Add($"race length {profile.RaceLength:F0} m is outside {MinRaceLength}-{MaxRaceLength} m");
        // Both cars start on the first stretch of flat road, clear of its end (a lead that is not a number fails too).
        float firstFlat = layout.Pieces is [FlatPiece first, ..] ? first.Length : 0;
        if (!(MathF.Abs(layout.BotLead) <= MaxBotLead && 6 + MathF.Abs(layout.BotLead) <= firstFlat - 10))
            report.Errors.Add($"bot lead {layout.BotLead} m is more than {MaxBotLead} m or leaves a car within 10 m of the first flat's end");
        if (!(layout.RunOut >= MinRunOut && layout.RunOut <= MaxRunOut))
            report.Errors.Add($"run-out {layout.RunOut} m to the power machine is outside {MinRunOut}-{MaxRunOut} m");

        var landings = new List<float>();
        foreach (var driver in Drivers(cars))
        {
            var run = TrackRun.Run(profile, driver);
            report.Runs.Add(run);
            if (run.Stall is { } stall) report.Errors.Add(stall);
            foreach (var f in run.Flights)
            {
                landings.Add(f.LandZ);
                if (!f.IsGoodLanding)
                    report.Errors.Add($"{driver.Name} off the corner at z {f.LaunchZ:F0} ({f.LaunchSpeed:F1} m/s): {f.Problem}");
            }
        }

        // The flip ramp: a kicker off which every car, flat out, stays up long enough.
        foreach (var (piece, lipZ, _, _) in profile.Lips)
        {
            float worst = float.MaxValue;
            foreach (var run in report.Runs.Where(r => r.Model.GravityOverspeed))
            {
                var f = run.Flights.FirstOrDefault(x => MathF.Abs(x.LaunchZ - lipZ) < 0.01f);
                worst = MathF.Min(worst, f.Airtime);
            }
            report.KickerAirtime[piece] = worst;
            if (worst > report.FlipAirtime) { report.FlipAirtime = worst; report.FlipPiece = piece; }
        }
        if (report.FlipAirtime < FlipAirtime)
            report.Errors.Add($"no flip ramp: the best kicker gives the slowest car {report.FlipAirtime:F2} s in the air, a flip needs {FlipAirtime} s");

        CheckObstacles(layout, profile, landings, report.Errors);
        return report;
    }

    static void CheckPieces(LevelLayout layout, List<string> errors)
    {
        if (layout.Index is < 0 or > 54) errors.Add($"index {layout.Index} is outside 0-54");
        Range(errors, "layout", "road width", layout.RoadWidth, 6, 12);
        if (layout.Pieces.Count == 0) { errors.Add("the layout has no pieces"); return; }
        if (layout.Pieces[0] is not FlatPiece { Length: >= 20 }) errors.Add("the first piece must be flat road of 20 m or more (the start)");
        if (layout.Pieces[^1] is not FlatPiece { Length: >= 30 }) errors.Add("the last piece must be flat road of 30 m or more (the run-in to the finish)");
        for (int i = 0; i < layout.Pieces.Count; i++)
        {
            string at = $"piece {i}";
            switch (layout.Pieces[i])
            {
                case FlatPiece f:
                    Range(errors, at, "length", f.Length, 2, 400);
                    break;
                case MudPiece m:
                    Range(errors, at, "mud length", m.Length, 5, 80);
                    break;
                case RampUpPiece r:
                    Range(errors, at, "ramp angle", r.Angle, 5, 35);
                    Range(errors, at, "ramp height", r.Height, 0.5f, 16);
                    break;
                case RampDownPiece r:
                    Range(errors, at, "ramp angle", r.Angle, 5, 35);
                    Range(errors, at, "ramp height", r.Height, 0.5f, 20);
                    break;
                case BumpsPiece b:
                    Range(errors, at, "bump count", b.Count, 1, 10);
                    Range(errors, at, "bump height", b.Height, 0.1f, 0.9f);
                    Range(errors, at, "bump length", b.Length, 1.5f, 8);
                    Range(errors, at, "bump spacing", b.Spacing, 0, 20);
                    break;
                case JumpPiece j:
                    Range(errors, at, "kicker angle", j.KickerAngle, 10, 35);
                    Range(errors, at, "kicker height", j.KickerHeight, 0.8f, 6);
                    Range(errors, at, "gap", j.Gap, 0, 30);
                    Range(errors, at, "landing angle", j.LandingAngle, 5, 30);
                    Range(errors, at, "drop", j.Drop, -j.KickerHeight + 0.5f, 20);
                    if (j.Gap > 0)
                    {
                        Range(errors, at, "landing height", j.LandingHeight, 0.5f, j.KickerHeight);
                        float back = j.LandingHeight / MathF.Tan(TrackProfile.BackSlopeAngle * MathF.PI / 180f);
                        if (j.Gap < back + 2) errors.Add($"{at}: gap {j.Gap:F1} m leaves no floor before the landing table's back ({back:F1} m)");
                    }
                    break;
                case ObstaclesPiece o:
                    Range(errors, at, "obstacle stretch", o.Length, 5, 120);
                    foreach (var item in o.Items)
                    {
                        var (w, d, _) = item.Size;
                        if (!float.IsFinite(item.X) || !float.IsFinite(item.Z)) { errors.Add($"{at}: {item.Kind} at x {item.X}, z {item.Z} has no place"); continue; }
                        if (MathF.Abs(item.X) + w / 2 > layout.RoadWidth / 2 - 0.2f) errors.Add($"{at}: {item.Kind} at x {item.X} sticks out of the road");
                        if (item.Z - d / 2 < 0 || item.Z + d / 2 > o.Length) errors.Add($"{at}: {item.Kind} at z {item.Z} lies outside its stretch");
                    }
                    break;
            }
        }
    }

    static void Range(List<string> errors, string at, string what, float value, float min, float max)
    {
        if (!(value >= min && value <= max)) errors.Add($"{at}: {what} {value} is outside {min}-{max}");
    }

    static void CheckObstacles(LevelLayout layout, TrackProfile profile, List<float> landings, List<string> errors)
    {
        float half = layout.RoadWidth / 2;
        foreach (var o in profile.Obstacles)
        {
            foreach (float land in landings)
                if (o.Z > land - LandingZoneBefore && o.Z < land + LandingZoneAfter)
                {
                    errors.Add($"{o.Data.Kind} at z {o.Z:F0} lies in a landing zone (a car lands at {land:F0})");
                    break;
                }
            if (o.Data.Kind == ObstacleKind.Log) continue;
            // Loose things across the road at this obstacle's depth: the widest free stretch must fit a car.
            var (_, depth, _) = o.Data.Size;
            var blocked = profile.Obstacles
                .Where(p => p.Data.Kind != ObstacleKind.Log && MathF.Abs(p.Z - o.Z) < (depth + p.Data.Size.Depth) / 2 + 2.5f)
                .Select(p => (From: p.Data.X - p.Data.Size.Width / 2, To: p.Data.X + p.Data.Size.Width / 2))
                .OrderBy(p => p.From).ToList();
            float edge = -half, widest = 0;
            foreach (var (from, to) in blocked)
            {
                widest = MathF.Max(widest, from - edge);
                edge = MathF.Max(edge, to);
            }
            widest = MathF.Max(widest, half - edge);
            if (widest < FreeLane) errors.Add($"obstacles around z {o.Z:F0} leave only {widest:F1} m free (a car needs {FreeLane} m)");
        }
    }

    /// <summary>A rough measure of how hard a layout is: length, jumps and their gaps, climbs, bumps, mud, obstacles.</summary>
    public static float Difficulty(LevelLayout layout, TrackProfile profile)
    {
        float d = profile.RaceLength / 100f;
        foreach (var p in layout.Pieces)
            d += p switch
            {
                JumpPiece j => 1f + j.Gap / 6f + (j.KickerAngle - 20) / 20f,
                RampUpPiece r => 0.3f + r.Angle / 40f,
                RampDownPiece => 0.3f,
                BumpsPiece b => b.Count * (0.1f + b.Height * 0.3f),
                MudPiece m => m.Length / 25f,
                ObstaclesPiece o => o.Items.Count * 0.3f,
                _ => 0,
            };
        return d;
    }
}
