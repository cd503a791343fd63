namespace Game.Content;

/// <summary>What a stretch of road is; decides its look and whether a landing on it is a good one.</summary>
public enum SurfaceKind { Road, Ramp, Kicker, Floor, BackSlope, Landing, Bump, Mud, RunOut }

/// <summary>A straight stretch of road surface in the track's side view (z along the track, y up).</summary>
public readonly record struct Segment(SurfaceKind Kind, float Z0, float Y0, float Z1, float Y1, int Piece)
{
    public float Length => MathF.Sqrt((Z1 - Z0) * (Z1 - Z0) + (Y1 - Y0) * (Y1 - Y0));
    public float Slope => (Y1 - Y0) / (Z1 - Z0);
    /// <summary>Signed incline in degrees, positive uphill.</summary>
    public float AngleDeg => MathF.Atan2(Y1 - Y0, Z1 - Z0) * 180f / MathF.PI;
    public float HeightAt(float z) => Y0 + (Y1 - Y0) * (z - Z0) / (Z1 - Z0);
}

public readonly record struct PlacedObstacle(ObstacleData Data, float Z, float Y, int Piece);

public readonly record struct MudPatch(float Z0, float Z1, float Y, int Piece);

/// <summary>The side view of a layout: the road surface as a chain of straight segments (with vertical steps at
/// kicker lips), plus where the finish, the machine, obstacles and mud lie. The builder turns it into colliders
/// and meshes; the validator flies cars over it. Both read the same profile, so what is checked is what is built.</summary>
public sealed class TrackProfile
{
    public const float DefaultRoadWidth = 8f;
    /// <summary>Road laid behind the start line so the camera behind the car sees road.</summary>
    public const float LeadIn = 30f;
    /// <summary>Road beyond the striking face, under the machine.</summary>
    public const float BeyondMachine = 14f;
    /// <summary>Kickers are curved (up to the whole height) so the suspension follows them at speed; a sharp
    /// foot lets the chassis dig into the face.</summary>
    const float KickerFootRadius = 24f;
    /// <summary>Hills never launch a car (only kickers do): a hill's top is rounded wide enough that a car at top
    /// speed stays on it (at 31.5 m/s, more downhill, and a gravity of 20 the road may bend down no tighter than
    /// v² / g ≈ 50 m, and the springs want a margin), and its foot is a wide bend too, since a tight one squeezes
    /// the springs at speed and they throw the car off the top.</summary>
    const float CrestRadius = 90f;
    const float RampFootRadius = 50f;
    /// <summary>Share of a hill's height its two bends may take: most of it, so low hills keep wide bends.</summary>
    const float HillArcShare = 0.9f;
    const float LandingFootRadius = 16f;
    public const float BackSlopeAngle = 22f;

    readonly List<Segment> segments = [];
    readonly List<PlacedObstacle> obstacles = [];
    readonly List<MudPatch> mud = [];
    readonly List<(int Piece, float Z, float Y, float Angle)> lips = [];

    public IReadOnlyList<Segment> Segments => segments;
    public IReadOnlyList<PlacedObstacle> Obstacles => obstacles;
    public IReadOnlyList<MudPatch> Mud => mud;
    /// <summary>Launch points of the layout's jump pieces.</summary>
    public IReadOnlyList<(int Piece, float Z, float Y, float Angle)> Lips => lips;

    public float RoadWidth { get; }
    public float StartZ => -LeadIn;
    public float FinishZ { get; private set; }
    public float FinishY { get; private set; }
    /// <summary>z of the striking face of the power machine.</summary>
    public float MachineZ { get; private set; }
    public float EndZ { get; private set; }
    public float MinY { get; private set; }
    public float MaxY { get; private set; }
    /// <summary>Length of the race itself, start line to finish line.</summary>
    public float RaceLength => FinishZ;

    float z, y;

    public TrackProfile(LevelLayout layout)
    {
        RoadWidth = layout.RoadWidth;
        z = -LeadIn;
        Line(SurfaceKind.Road, LeadIn, 0, -1);
        pieces = layout.Pieces;
        for (int i = 0; i < layout.Pieces.Count; i++) Add(layout.Pieces[i], i);
        FinishZ = z;
        FinishY = y;
        Line(SurfaceKind.RunOut, layout.RunOut, 0, -1);
        MachineZ = z;
        Line(SurfaceKind.RunOut, BeyondMachine, 0, -1);
        EndZ = z;
        MinY = segments.Min(s => MathF.Min(s.Y0, s.Y1));
        MaxY = segments.Max(s => MathF.Max(s.Y0, s.Y1));
    }

    void Add(Piece piece, int index)
    {
        switch (piece)
        {
            case FlatPiece f:
                // A hill laid with wide bends ran longer; the flat after it gives the length back.
                float give = MathF.Min(owed, f.Length * 0.5f);
                owed = 0;
                Line(SurfaceKind.Road, f.Length - give, 0, index);
                break;
            case MudPiece m:
                mud.Add(new MudPatch(z, z + m.Length, y, index));
                Line(SurfaceKind.Mud, m.Length, 0, index);
                break;
            case ObstaclesPiece o:
                foreach (var item in o.Items) obstacles.Add(new PlacedObstacle(item, z + item.Z, y, index));
                Line(SurfaceKind.Road, o.Length, 0, index);
                break;
            case RampUpPiece r:
                Hill(r.Angle, r.Height, index);
                break;
            case RampDownPiece r:
                Hill(-r.Angle, r.Height, index);
                break;
            case BumpsPiece b:
                for (int n = 0; n < b.Count; n++)
                {
                    if (n > 0) Line(SurfaceKind.Road, b.Spacing, 0, index);
                    Hump(b.Length, b.Height, index);
                }
                break;
            case JumpPiece j:
                Jump(j, index);
                break;
            default:
                throw new ArgumentException($"unknown piece {piece.GetType().Name}");
        }
    }

    /// <summary>A climb (angle above 0) or descent. A low hill too steep for its bends to keep their radii is laid
    /// less steep instead: it keeps its height and its crest still holds a car at top speed. A tall one keeps its
    /// steepness and rounds what it can. The length either gains is taken from the flat that follows.</summary>
    void Hill(float angle, float height, int index)
    {
        float authored = MathF.Abs(angle), a = authored;
        float rise = HillArcShare * height / (RampFootRadius + CrestRadius);
        float widest = MathF.Acos(Math.Clamp(1 - rise, -1, 1)) * 180f / MathF.PI;
        if (height <= LowHill && widest < a) a = widest;
        float from = z;
        // Hill pieces that run on in the same direction are one hill: no bend between them.
        int dir = MathF.Sign(angle);
        float startRadius = Climb(index - 1) == dir ? 0 : dir > 0 ? RampFootRadius : CrestRadius;
        float endRadius = Climb(index + 1) == dir ? 0 : dir > 0 ? CrestRadius : RampFootRadius;
        Incline(SurfaceKind.Ramp, dir * a, height, startRadius, endRadius, index, HillArcShare);
        // Wide bends and a gentler slope run longer than the authored hill's sharp corners would.
        owed += MathF.Max(0, z - from - height / MathF.Tan(authored * MathF.PI / 180f));
    }

    /// <summary>Hills up to this height (metres) are laid less steep rather than with tighter bends.</summary>
    const float LowHill = 4f;
    float owed;
    IReadOnlyList<Piece> pieces = [];

    /// <summary>Whether piece <paramref name="i"/> climbs (1), descends (−1) or neither (0).</summary>
    int Climb(int i) => i < 0 || i >= pieces.Count ? 0 : pieces[i] switch { RampUpPiece => 1, RampDownPiece => -1, _ => 0 };

    void Jump(JumpPiece j, int index)
    {
        float baseY = y;
        Incline(SurfaceKind.Kicker, j.KickerAngle, j.KickerHeight, KickerFootRadius, 0, index, arcShare: 1f);
        lips.Add((index, z, y, j.KickerAngle));
        float bottom = baseY - j.Drop;
        if (j.Gap <= 0)
        {
            Incline(SurfaceKind.Landing, -j.LandingAngle, y - bottom, 0, LandingFootRadius, index);
            return;
        }
        // Off the lip the surface steps down to the floor road the kicker stands on; the landing table's back
        // climbs gently from the floor, so a car that comes up short drives on instead of hitting a wall.
        float apexZ = z + j.Gap;
        float backRun = j.LandingHeight / MathF.Tan(BackSlopeAngle * MathF.PI / 180f);
        y = baseY;
        Line(SurfaceKind.Floor, apexZ - backRun - z, 0, index);
        Line(SurfaceKind.BackSlope, backRun, j.LandingHeight, index);
        Incline(SurfaceKind.Landing, -j.LandingAngle, y - bottom, 0, LandingFootRadius, index);
    }

    /// <summary>Climbs (angle above 0) or descends by <paramref name="height"/>, rounding the start and the end
    /// with arcs of the given radii (0 keeps the corner sharp).</summary>
    void Incline(SurfaceKind kind, float angle, float height, float startRadius, float endRadius, int index, float arcShare = 0.7f)
    {
        float a = MathF.Abs(angle) * MathF.PI / 180f;
        float sign = MathF.Sign(angle);
        // An arc turning by a rises R(1 - cos a); keep both arcs within their share of the height.
        float arcRise = 1 - MathF.Cos(a);
        float want = (startRadius + endRadius) * arcRise;
        float scale = want > arcShare * height && want > 0 ? arcShare * height / want : 1f;
        float r0 = startRadius * scale, r1 = endRadius * scale;
        float straight = height - (r0 + r1) * arcRise;
        Arc(kind, 0, angle, r0, index);
        Line(kind, straight / MathF.Tan(a), sign * straight, index);
        Arc(kind, angle, 0, r1, index);
    }

    void Arc(SurfaceKind kind, float fromDeg, float toDeg, float radius, int index)
    {
        if (radius <= 0.01f || fromDeg == toDeg) return;
        // About one segment per 2.5° of turn keeps the chassis off the seams.
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(toDeg - fromDeg) / 2.5f), 4, 14);
        float from = fromDeg * MathF.PI / 180f, to = toDeg * MathF.PI / 180f;
        float chord = radius * MathF.Abs(to - from) / steps;
        for (int s = 0; s < steps; s++)
        {
            float mid = from + (to - from) * (s + 0.5f) / steps;
            Line(kind, chord * MathF.Cos(mid), chord * MathF.Sin(mid), index);
        }
    }

    void Hump(float length, float height, int index)
    {
        const int Steps = 6;
        float prev = 0;
        for (int s = 1; s <= Steps; s++)
        {
            float h = height * 0.5f * (1 - MathF.Cos(2 * MathF.PI * s / Steps));
            Line(SurfaceKind.Bump, length / Steps, h - prev, index);
            prev = h;
        }
    }

    void Line(SurfaceKind kind, float dz, float dy, int index)
    {
        if (dz <= 1e-4f) { y += dy; return; }
        segments.Add(new Segment(kind, z, y, z + dz, y + dy, index));
        z += dz;
        y += dy;
    }

    /// <summary>Index of the segment under z; at a step, the higher one.</summary>
    public int SegmentAt(float at)
    {
        int lo = 0, hi = segments.Count - 1;
        if (at <= segments[0].Z0) return 0;
        if (at >= segments[hi].Z1) return hi;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (segments[mid].Z1 < at) lo = mid + 1; else hi = mid;
        }
        // lo is the first segment ending at or after z; at a shared end point prefer the higher surface.
        if (lo + 1 < segments.Count && segments[lo].Z1 == at && segments[lo + 1].Y0 > segments[lo].Y1) return lo + 1;
        return lo;
    }

    public float HeightAt(float at)
    {
        var s = segments[SegmentAt(at)];
        return s.HeightAt(Math.Clamp(at, s.Z0, s.Z1));
    }
}
