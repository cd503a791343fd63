namespace Game.Content;

/// <summary>How a car is driven along a profile in the side-view model: it pulls with <see cref="Acceleration"/>
/// up to <see cref="SpeedCap"/> and feels gravity along the slope (as the raycast vehicle does: the drive force
/// stops at the top speed). <see cref="GravityOverspeed"/> lets downhill runs pass the cap, which the real car
/// does; a careful driver is modelled without it.</summary>
public readonly record struct DriveModel(string Name, float SpeedCap, float Acceleration, bool GravityOverspeed);

/// <summary>One flight: from a corner of the road to where the wheels meet it again.</summary>
public readonly record struct Flight(
    int LaunchSegment, float LaunchZ, float LaunchY, float LaunchSpeed, float LaunchAngle,
    float Airtime, float LandZ, float LandY, int LandSegment, float LandSpeed, string? Problem)
{
    public bool IsGoodLanding => Problem is null;
}

public sealed class RunResult
{
    public required DriveModel Model { get; init; }
    public List<Flight> Flights { get; } = [];
    /// <summary>Why the car did not reach the finish (stalled on a climb), or null.</summary>
    public string? Stall { get; set; }
    public float FinishSpeed { get; set; }
}

/// <summary>Drives a model car over a <see cref="TrackProfile"/>: on the road it follows the surface; at every
/// convex corner (a crest, a lip, a step down) it flies ballistically until the surface comes up to meet it.
/// Conservative on purpose: no drive while climbing a kicker beyond the model's pull, no lift from suspension.</summary>
public static class TrackRun
{
    public const float Gravity = 20f;
    const float RoadStep = 0.25f;
    const float AirStep = 0.002f;
    /// <summary>Hops lower than this above the road are rolling, not flying.</summary>
    const float MinimumHop = 0.12f;
    /// <summary>Up-slopes gentler than this take a landing fine.</summary>
    public const float LandableUpSlopeDeg = 3f;
    /// <summary>The rear wheels need this much road past a landing table's apex.</summary>
    public const float RearClearance = 1.6f;
    /// <summary>Landings closer to the finish than this are flagged (the finish phases start on the ground).</summary>
    public const float FinishClearance = 10f;

    public static RunResult Run(TrackProfile profile, DriveModel model)
    {
        var result = new RunResult { Model = model };
        var segs = profile.Segments;
        int i = profile.SegmentAt(0.01f);
        float z = 0, v = 0;
        int guard = 0;
        while (guard++ < 10000)
        {
            var s = segs[i];
            float angle = MathF.Atan(s.Slope);
            float sin = MathF.Sin(angle), cos = MathF.Cos(angle);
            // Roll along this segment to its end (or the finish line).
            float end = MathF.Min(s.Z1, profile.FinishZ);
            while (z < end - 1e-4f)
            {
                float dz = MathF.Min(RoadStep * cos, end - z);
                float ds = dz / cos;
                float a = -Gravity * sin;
                if (v < model.SpeedCap) a += model.Acceleration;
                float v2 = v * v + 2 * a * ds;
                if (v2 <= 0.25f && a < 0)
                {
                    result.Stall = $"{model.Name} stalls climbing at z {z:F0}";
                    return result;
                }
                float before = v;
                v = MathF.Sqrt(MathF.Max(v2, 0));
                // The drive stops at the cap; only a downhill carries the real car past it.
                if (v > model.SpeedCap && (!model.GravityOverspeed || (sin >= 0 && before <= model.SpeedCap))) v = model.SpeedCap;
                z += dz;
            }
            if (z >= profile.FinishZ - 1e-3f) { result.FinishSpeed = v; return result; }
            if (i + 1 >= segs.Count) { result.FinishSpeed = v; return result; }

            var next = segs[i + 1];
            bool stepDown = next.Y0 < s.Y1 - 1e-3f;
            float turn = MathF.Atan(next.Slope) - angle;
            if (stepDown || turn < -1e-3f)
            {
                var flight = Fly(profile, i, s.Z1, s.Y1, v, angle);
                if (flight is { } f)
                {
                    result.Flights.Add(f);
                    if (f.LandZ >= profile.FinishZ) { result.FinishSpeed = f.LandSpeed; return result; }
                    i = f.LandSegment;
                    z = f.LandZ;
                    v = f.LandSpeed;
                    continue;
                }
            }
            // Rolling over a corner keeps the speed along the new direction.
            v *= MathF.Cos(MathF.Min(MathF.Abs(turn), 1.2f));
            i++;
            z = next.Z0;
        }
        result.Stall = $"{model.Name} never reached the finish";
        return result;
    }

    /// <summary>The flight from a corner, or null when the car only rolls over it.</summary>
    public static Flight? Fly(TrackProfile profile, int fromSegment, float z0, float y0, float speed, float angle)
    {
        float vz = speed * MathF.Cos(angle), vy = speed * MathF.Sin(angle);
        float z = z0, y = y0, t = 0, highest = 0;
        var segs = profile.Segments;
        while (t < 10f)
        {
            t += AirStep;
            z += vz * AirStep;
            y += vy * AirStep - 0.5f * Gravity * AirStep * AirStep;
            vy -= Gravity * AirStep;
            if (z >= profile.EndZ) return new Flight(fromSegment, z0, y0, speed, Deg(angle), t, z, y, segs.Count - 1, 0, "flies off the end of the track");
            float h = profile.HeightAt(z);
            float clear = y - h;
            highest = MathF.Max(highest, clear);
            if (clear > 0) continue;
            if (highest < MinimumHop) return null;
            int seg = profile.SegmentAt(z);
            var s = segs[seg];
            float landAngle = MathF.Atan(s.Slope);
            float along = vz * MathF.Cos(landAngle) + vy * MathF.Sin(landAngle);
            return new Flight(fromSegment, z0, y0, speed, Deg(angle), t, z, h, seg, MathF.Max(0, along), Judge(profile, seg, z));
        }
        return new Flight(fromSegment, z0, y0, speed, Deg(angle), t, z, y, segs.Count - 1, 0, "never comes down");
    }

    /// <summary>Why a landing at z on segment <paramref name="seg"/> is a bad one, or null for a good landing
    /// (flat road or a downward slope, clear of a table's edge and of the finish).</summary>
    static string? Judge(TrackProfile profile, int seg, float z)
    {
        var s = profile.Segments[seg];
        if (s.Kind == SurfaceKind.Floor) return $"falls short into the gap at z {z:F1}";
        if (s.Kind != SurfaceKind.Bump && s.AngleDeg > LandableUpSlopeDeg) return $"lands against a {s.AngleDeg:F0}° up-slope ({s.Kind}) at z {z:F1}";
        for (int k = seg; k >= 0 && profile.Segments[k].Z1 > z - RearClearance; k--)
            if (profile.Segments[k].Kind == SurfaceKind.BackSlope && k != seg)
                return $"rear wheels catch the landing table's edge at z {z:F1}";
        if (z > profile.FinishZ - FinishClearance) return $"lands at z {z:F1}, too close to the finish at {profile.FinishZ:F0}";
        return null;
    }

    static float Deg(float rad) => rad * 180f / MathF.PI;
}
