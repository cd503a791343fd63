using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Game.Driving.Props;

namespace Game.Content;

/// <summary>A prop placed on a layout: its kind, the z of its centre, the road height there and, for runners, how
/// many; for a crossing, its rail bed.</summary>
public sealed record PlacedProp(LevelPropKind Kind, float Z, float Y, int Count, float RoadWidth)
{
    public Mesh? RailBed { get; init; }
}

/// <summary>Places a layout's props on stretches of road that suit them and builds their scene objects.
/// A crossing and a bridge need a level, obstacle-free stretch far enough from the start that their cue fires
/// after the level starts, and far enough from the finish that they are done before it; runners need room beside
/// the road.</summary>
public static class LevelPropBuilder
{
    /// <summary>Flat road a crossing needs around its centre, and how far it stands from the start and the finish.</summary>
    public const float CrossingRoom = 16f, CrossingFromStart = 120f, CrossingBeforeFinish = 30f;
    /// <summary>Flat road a bridge needs: a lead-in, both leaves with the gap between them, and the landing run after.</summary>
    public const float BridgeGap = 0.4f, BridgeLeadIn = 8f, BridgeRunOut = 34f, BridgeFromStart = 110f, BridgeBeforeFinish = 45f;
    public const float RunnersFromStart = 80f, RunnersBeforeFinish = 60f;
    const float RailReach = 150f;
    static readonly Material LampMaterial = new("Crossing Lamp", new Color(1f, 0.15f, 0.1f)) { Unlit = true };

    public static float BridgeRoom => BridgeLeadIn + 2 * LevelPropMeshes.LeafLength + BridgeGap + BridgeRunOut;

    public static List<PlacedProp> Place(TrackProfile profile, IReadOnlyList<LevelPropSpot> spots, float groundY, GroupLook look, int layoutIndex)
    {
        var placed = new List<PlacedProp>();
        foreach (var spot in spots)
        {
            float target = spot.At * profile.FinishZ;
            PlacedProp? prop = spot.Kind switch
            {
                LevelPropKind.Train => Flat(profile, target, CrossingRoom / 2, CrossingRoom / 2, CrossingFromStart, profile.FinishZ - CrossingBeforeFinish, placed) is { } z
                    ? new PlacedProp(LevelPropKind.Train, z, profile.HeightAt(z), 0, profile.RoadWidth)
                    {
                        RailBed = LevelPropMeshes.RailBed(profile.HeightAt(z), groundY, profile.RoadWidth, RailReach, look.Palette.Embankment),
                    }
                    : null,
                LevelPropKind.Bridges => Flat(profile, target, BridgeLeadIn + LevelPropMeshes.LeafLength + BridgeGap / 2,
                        LevelPropMeshes.LeafLength + BridgeGap / 2 + BridgeRunOut, BridgeFromStart, profile.FinishZ - BridgeBeforeFinish, placed) is { } bz
                    ? new PlacedProp(LevelPropKind.Bridges, bz, profile.HeightAt(bz), 0, profile.RoadWidth)
                    : null,
                _ => target >= RunnersFromStart && target <= profile.FinishZ - RunnersBeforeFinish
                    ? new PlacedProp(LevelPropKind.Runners, target, groundY, spot.Count, profile.RoadWidth)
                    : null,
            };
            if (prop is null) Log.Warning($"Layout {layoutIndex}: no stretch of road suits the {spot.Kind} prop near {spot.At:0.00} of the race; left out");
            else placed.Add(prop);
        }
        return placed;
    }

    /// <summary>The z nearest <paramref name="target"/> with level road from z − before to z + after, clear of
    /// obstacles and of the props already placed, inside [minZ, maxZ]; null when there is none.</summary>
    static float? Flat(TrackProfile profile, float target, float before, float after, float minZ, float maxZ, List<PlacedProp> taken)
    {
        float? best = null;
        foreach (var s in profile.Segments)
        {
            if (s.Kind != SurfaceKind.Road || MathF.Abs(s.Y1 - s.Y0) > 0.01f || s.Z1 - s.Z0 < before + after) continue;
            float lo = MathF.Max(s.Z0 + before, minZ), hi = MathF.Min(s.Z1 - after, maxZ);
            if (lo > hi) continue;
            float z = Math.Clamp(target, lo, hi);
            if (Blocked(profile, taken, z - before, z + after)) continue;
            if (best is null || MathF.Abs(z - target) < MathF.Abs(best.Value - target)) best = z;
        }
        return best;
    }

    static bool Blocked(TrackProfile profile, List<PlacedProp> taken, float z0, float z1)
    {
        foreach (var o in profile.Obstacles)
            if (o.Z > z0 - 3 && o.Z < z1 + 3) return true;
        foreach (var p in taken)
            if (p.Kind != LevelPropKind.Runners && MathF.Abs(p.Z - (z0 + z1) / 2) < (z1 - z0) / 2 + 30) return true;
        return false;
    }

    public static void Build(GameObject levelRoot, TrackProfile profile, IReadOnlyList<PlacedProp> props)
    {
        if (props.Count == 0) return;
        var root = new GameObject("Props", levelRoot);
        for (int i = 0; i < props.Count; i++)
        {
            var p = props[i];
            switch (p.Kind)
            {
                case LevelPropKind.Train: BuildCrossing(root, p, i); break;
                case LevelPropKind.Bridges: BuildBridges(root, p, i); break;
                default: BuildRunners(root, profile, p, i); break;
            }
        }
    }

    static GameObject Part(string name, GameObject parent, Mesh mesh, Material material, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent(new MeshRenderer(mesh, material));
        return go;
    }

    static void BuildCrossing(GameObject parent, PlacedProp p, int index)
    {
        float half = p.RoadWidth / 2;
        var site = new GameObject($"Level Crossing {index}", parent);
        site.Transform.LocalPosition = new Vector3(0, p.Y, p.Z);
        if (p.RailBed is { } bed) Part("Rail Bed", site, bed, ContentMaterials.Lit, new Vector3(0, -p.Y, 0));

        var crossing = site.AddComponent<LevelCrossing>();
        var barriers = new List<Transform>();
        var down = new List<Vector3>();
        var up = new List<Vector3>();
        var lamps = new List<MeshRenderer>();
        // The signs are in the rail bed's mesh; what moves is here: the lamps and the barrier arms, the near one
        // across the left half of the road, the far one across the right half.
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
        {
            var sign = new GameObject(side < 0 ? "Sign Near" : "Sign Far", site);
            sign.Transform.LocalPosition = LevelPropMeshes.SignAt(p.RoadWidth, side);
            if (side > 0) sign.Transform.LocalRotation = Rotations.Euler(0, 180, 0);
            var lamp = Part("Lamps", sign, LevelPropMeshes.Lamps, LampMaterial, new Vector3(0, LevelPropMeshes.LampY, -0.2f));
            lamps.Add(lamp.GetComponent<MeshRenderer>()!);
            var pivot = new GameObject("Barrier", sign);
            pivot.Transform.LocalPosition = new Vector3(0, LevelPropMeshes.BarrierY, -0.3f);
            // The arm lies along the sign's +x (towards the road); up, it points nearly straight up.
            var armUp = new Vector3(0, 0, 82f);
            pivot.Transform.LocalEulerAngles = armUp;
            Part("Arm", pivot, LevelPropMeshes.BarrierArm(p.RoadWidth), ContentMaterials.Lit, Vector3.Zero);
            barriers.Add(pivot.Transform);
            down.Add(Vector3.Zero);
            up.Add(armUp);
        }
        crossing.barriers = [.. barriers];
        crossing.barrierDown = [.. down];
        crossing.barrierUp = [.. up];
        crossing.lamps = [.. lamps];

        var train = new GameObject("Train", site);
        // Off stage until its cue.
        train.SetActive(false);
        var body = train.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Interpolate = true;
        body.Mass = 40000;
        var collider = train.AddComponent<BoxCollider>();
        collider.Size = new Vector3(LevelPropMeshes.TrainLength, LevelPropMeshes.TrainHeight - 0.5f, LevelPropMeshes.TrainWidth);
        collider.Center = new Vector3(0, 0.5f + (LevelPropMeshes.TrainHeight - 0.5f) / 2, 0);
        train.AddComponent(new MeshRenderer(LevelPropMeshes.Train, ContentMaterials.Lit));
        train.AddComponent<TrainMoveement>();
        crossing.train = train;
        float offRoad = half + 45f + LevelPropMeshes.TrainLength / 2;
        crossing.trainStart = new Vector3(-offRoad, 0.15f, 0);
        crossing.trainEndX = offRoad;
        train.Transform.LocalPosition = crossing.trainStart;
    }

    static void BuildBridges(GameObject parent, PlacedProp p, int index)
    {
        var site = new GameObject($"Bridges {index}", parent);
        site.Transform.LocalPosition = new Vector3(0, p.Y, p.Z);
        // A side's towers fade while they stand between the camera and the car (a flip beside them carries the view through one).
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
            Part(side < 0 ? "Towers Left" : "Towers Right", site, LevelPropMeshes.Towers, ContentMaterials.Lit, new Vector3(side * LevelPropMeshes.TowerX(p.RoadWidth), 0, 0))
                .AddComponent<Game.Camera.SeeThroughWall>();
        float hinge = LevelPropMeshes.LeafLength + BridgeGap / 2;
        GameObject Leaf(string name, float z, float yaw)
        {
            var leaf = new GameObject(name, site) { Tag = LevelBuilder.GroundTag };
            leaf.Transform.LocalPosition = new Vector3(0, 0, z);
            var body = leaf.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.Mass = 5000;
            var box = leaf.AddComponent<BoxCollider>();
            float w = p.RoadWidth - 0.4f;
            box.Size = new Vector3(w, LevelPropMeshes.LeafThickness, LevelPropMeshes.LeafLength);
            // The leaf runs from the hinge towards the gap: +z for the near leaf, −z for the far one.
            float dir = yaw == 0 ? 1 : -1;
            // Flat, the leaf's solid top is the road's own level: a car feels no step onto it.
            box.Center = new Vector3(0, -LevelPropMeshes.LeafThickness / 2, dir * LevelPropMeshes.LeafLength / 2);
            var look = Part("Deck", leaf, LevelPropMeshes.Leaf(p.RoadWidth), ContentMaterials.Lit, Vector3.Zero);
            look.Transform.LocalRotation = Rotations.Euler(0, yaw, 0);
            return leaf;
        }
        var control = site.AddComponent<BridgeControl>();
        control.leftBridge = Leaf("Left Bridge", -hinge, 0);
        control.rightBridge = Leaf("Right Bridge", hinge, 180);
        site.AddComponent<BridgeCue>().bridge = control;
    }

    static void BuildRunners(GameObject parent, TrackProfile profile, PlacedProp p, int index)
    {
        var group = new GameObject($"Runners {index}", parent);
        group.Transform.LocalPosition = new Vector3(0, p.Y, p.Z);
        // Beside the foot of the embankment on the right, over the stretch they will jog along.
        float high = float.MinValue;
        foreach (var s in profile.Segments)
            if (s.Z1 >= p.Z - 10 && s.Z0 <= p.Z + 140) high = MathF.Max(high, MathF.Max(s.Y0, s.Y1));
        float foot = TrackMeshes.FootHalfWidth(p.RoadWidth, high - 0.3f - p.Y);
        var runners = new CharacterMovement[p.Count];
        for (int i = 0; i < p.Count; i++)
        {
            var runner = new GameObject($"Runner {i}", group);
            runner.Transform.LocalPosition = new Vector3(foot + 2.2f + (i % 2) * 1.6f, 0, i * 2.6f - (i % 2) * 0.9f);
            runner.AddComponent(new MeshRenderer(LevelPropMeshes.RunnerBody(index + i), ContentMaterials.Lit));
            var stride = runner.AddComponent<RunnerStride>();
            Transform Limb(string name, Mesh mesh, float x, float y)
            {
                var limb = new GameObject(name, runner);
                limb.Transform.LocalPosition = new Vector3(x, y, 0);
                limb.AddComponent(new MeshRenderer(mesh, ContentMaterials.Lit));
                return limb.Transform;
            }
            stride.leftLeg = Limb("Left Leg", LevelPropMeshes.RunnerLeg, -0.1f, LevelPropMeshes.RunnerHipY);
            stride.rightLeg = Limb("Right Leg", LevelPropMeshes.RunnerLeg, 0.1f, LevelPropMeshes.RunnerHipY);
            stride.movement = runners[i] = runner.AddComponent<CharacterMovement>();
        }
        group.AddComponent<RunnerGroup>().runners = runners;
    }
}
