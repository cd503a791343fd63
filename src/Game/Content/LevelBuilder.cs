using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Content;

/// <summary>The shared materials of built content: lit vertex colours, and unlit glow for lamps, neon and lights.</summary>
public static class ContentMaterials
{
    public static readonly Material Lit = new("Content Lit");
    public static readonly Material Glow = new("Content Glow") { Unlit = true };
    public static readonly Material Text = new("Content Text") { Unlit = true, DoubleSided = true };
}

/// <summary>Everything about one layout that does not change between instances: its profile, meshes and info.
/// Made once per layout and shared by every instantiation of its template.</summary>
public sealed class LevelContent
{
    public required LevelLayout Layout { get; init; }
    public required GroupLook Look { get; init; }
    public required TrackProfile Profile { get; init; }
    public required TrackMeshes Track { get; init; }
    public required SceneryMeshes Scenery { get; init; }
    public required PowerMachineMeshes Machine { get; init; }
    public required FinishMeshes Finish { get; init; }
    public required LevelInfo Info { get; init; }
    /// <summary>The trains, bridges and runners of the layout, placed (content/props.json).</summary>
    public IReadOnlyList<PlacedProp> Props { get; init; } = [];

    public static LevelContent Create(LevelLayout layout, GroupLook look, float flipLipZ, IReadOnlyList<LevelPropSpot>? props = null)
    {
        var profile = new TrackProfile(layout);
        var track = new TrackMeshes(profile, look.Palette);
        return new LevelContent
        {
            Layout = layout,
            Look = look,
            Profile = profile,
            Track = track,
            Scenery = new SceneryMeshes(profile, look, layout.Seed, track.GroundY),
            Machine = new PowerMachineMeshes(profile.RoadWidth),
            Finish = new FinishMeshes(profile.RoadWidth, look.Palette),
            Info = LevelBuilder.Describe(layout, profile, flipLipZ),
            Props = props is { Count: > 0 } ? LevelPropBuilder.Place(profile, props, track.GroundY, look, layout.Index) : [],
        };
    }
}

/// <summary>Turns a layout into its scene objects: road colliders tagged "Ground" (one box per straight stretch
/// of the profile), invisible rail walls, the ground, mud triggers, loose and low obstacles, the finish gate
/// with its trigger, and the power machine; the static look comes from the shared chunk meshes.</summary>
public static class LevelBuilder
{
    public const string GroundTag = "Ground";
    public const string FinishTag = "Finish";
    public const string MudTag = "Mud";
    public const string StartWallName = "Start Wall";
    /// <summary>Invisible walls along both road edges, far higher than the visible rail: a car drifting sideways
    /// in the air over a jump comes down on the road, never beside it.</summary>
    public const float WallHeight = 30f;

    public static GameObject Build(LevelContent content)
    {
        var profile = content.Profile;
        var layout = content.Layout;
        var root = new GameObject($"Level {layout.Index:D2} {layout.Name}");
        float half = profile.RoadWidth / 2;

        var track = new GameObject("Track", root);
        var road = new GameObject("Road", track) { Tag = GroundTag };
        var (roadVertices, roadIndices) = RoadMesh(profile);
        road.AddComponent<MeshCollider>().SetMesh(roadVertices, roadIndices);
        var segs = profile.Segments;

        var walls = new GameObject("Walls", track);
        var (wallVertices, wallIndices) = WallMesh(profile);
        walls.AddComponent<MeshCollider>().SetMesh(wallVertices, wallIndices);
        // Behind the smooth wall faces, thick slabs: a tumbling car that pushes through a face still stays in.
        const float backstopLength = 150f, backstopThickness = 3f;
        for (float z = profile.StartZ; z < profile.EndZ; z += backstopLength)
        {
            float z1 = MathF.Min(z + backstopLength, profile.EndZ);
            float low = float.MaxValue, high = float.MinValue;
            foreach (var s in segs)
                if (s.Z1 >= z && s.Z0 <= z1) { low = MathF.Min(low, MathF.Min(s.Y0, s.Y1)); high = MathF.Max(high, MathF.Max(s.Y0, s.Y1)); }
            foreach (float side in (ReadOnlySpan<float>)[-1, 1])
            {
                var slab = new GameObject("Backstop", walls);
                float bottom = low - 3, top = high + WallHeight;
                slab.Transform.LocalPosition = new Vector3(side * (half + 0.5f + backstopThickness / 2), (bottom + top) / 2, (z + z1) / 2);
                slab.AddComponent<BoxCollider>().Size = new Vector3(backstopThickness, top - bottom, z1 - z);
            }
        }
        foreach (var (z, y, sign) in new[] { (profile.StartZ, segs[0].Y0, -1f), (profile.EndZ, segs[^1].Y1, 1f) })
        {
            // Thick and tall, so nothing at tap-tap speed passes it.
            var end = new GameObject("End Wall", track);
            end.Transform.LocalPosition = new Vector3(0, y + 6, z + sign * 3);
            end.AddComponent<BoxCollider>().Size = new Vector3(profile.RoadWidth + 1, 12, 6);
        }

        float groundY = content.Track.GroundY;
        var ground = new GameObject("Ground", root) { Tag = GroundTag };
        ground.Transform.LocalPosition = new Vector3(0, groundY - 1, (profile.StartZ + profile.EndZ) / 2);
        ground.AddComponent<BoxCollider>().Size = new Vector3(640, 2, profile.EndZ - profile.StartZ + 240);
        var groundLook = new GameObject("Ground Mesh", root);
        groundLook.AddComponent(new MeshRenderer(content.Scenery.Ground, ContentMaterials.Lit));

        AddMeshes(track, "Track Mesh", content.Track.Lit, ContentMaterials.Lit);
        AddMeshes(track, "Track Glow", content.Track.Glow, ContentMaterials.Glow);
        var startWall = new GameObject(StartWallName, track);
        startWall.AddComponent(new MeshRenderer(content.Track.StartWall, ContentMaterials.Lit));
        startWall.AddComponent<Game.Camera.SeeThroughWall>();
        var scenery = new GameObject("Scenery", root);
        AddMeshes(scenery, "Scenery Mesh", content.Scenery.Lit, ContentMaterials.Lit);
        AddMeshes(scenery, "Scenery Glow", content.Scenery.Glow, ContentMaterials.Glow);

        for (int i = 0; i < profile.Mud.Count; i++)
        {
            var m = profile.Mud[i];
            var mud = new GameObject($"Mud {i}", root) { Tag = MudTag };
            mud.Transform.LocalPosition = new Vector3(0, m.Y + 1.5f, (m.Z0 + m.Z1) / 2);
            var trigger = mud.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(profile.RoadWidth, 3, m.Z1 - m.Z0);
        }

        if (profile.Obstacles.Count > 0)
        {
            var obstacles = new GameObject("Obstacles", root);
            for (int i = 0; i < profile.Obstacles.Count; i++) ObstacleBuilder.Build(obstacles, profile.Obstacles[i], i, content.Look.Palette);
        }

        LevelPropBuilder.Build(root, profile, content.Props);
        FinishMeshes.BuildGate(root, profile, content.Finish);
        PowerMachineBuilder.Build(root, profile.FinishY, profile.MachineZ, profile.RoadWidth, content.Machine);
        return root;
    }

    static void AddMeshes(GameObject parent, string name, List<Mesh> meshes, Material material)
    {
        for (int i = 0; i < meshes.Count; i++)
        {
            var go = new GameObject($"{name} {i}", parent);
            go.AddComponent(new MeshRenderer(meshes[i], material));
        }
    }

    /// <summary>The road surface as one triangle mesh, faces up: the physics filters its inner seams, so the
    /// chassis of a car bottoming out on a kicker's curve slides over them instead of catching an edge.</summary>
    static (Vector3[] Vertices, int[] Indices) RoadMesh(TrackProfile profile)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        float half = profile.RoadWidth / 2;
        foreach (var s in profile.Segments)
        {
            // Neighbouring segments share their end points, so the mesh is connected wherever the road is.
            int b = v.Count;
            v.Add(new(-half, s.Y0, s.Z0));
            v.Add(new(half, s.Y0, s.Z0));
            v.Add(new(-half, s.Y1, s.Z1));
            v.Add(new(half, s.Y1, s.Z1));
            idx.AddRange([b, b + 2, b + 1, b + 1, b + 2, b + 3]);
        }
        return Weld(v, idx);
    }

    /// <summary>Merges coincident vertices so shared edges are known to the seam filter.</summary>
    static (Vector3[] Vertices, int[] Indices) Weld(List<Vector3> vertices, List<int> indices)
    {
        var map = new Dictionary<(int, int, int), int>();
        var welded = new List<Vector3>();
        var remap = new int[vertices.Count];
        for (int i = 0; i < vertices.Count; i++)
        {
            var p = vertices[i];
            var key = ((int)MathF.Round(p.X * 1000), (int)MathF.Round(p.Y * 1000), (int)MathF.Round(p.Z * 1000));
            if (!map.TryGetValue(key, out int at))
            {
                at = welded.Count;
                welded.Add(p);
                map[key] = at;
            }
            remap[i] = at;
        }
        return (welded.ToArray(), indices.Select(i => remap[i]).ToArray());
    }

    /// <summary>Wall quads along both road edges over every segment, faces towards the road.</summary>
    static (Vector3[] Vertices, int[] Indices) WallMesh(TrackProfile profile)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        float half = profile.RoadWidth / 2 + 0.1f;
        foreach (var s in profile.Segments)
            foreach (float side in (ReadOnlySpan<float>)[-1, 1])
            {
                int b = v.Count;
                float x = side * half;
                v.Add(new(x, s.Y0 - 0.5f, s.Z0));
                v.Add(new(x, s.Y1 - 0.5f, s.Z1));
                v.Add(new(x, s.Y1 + WallHeight, s.Z1));
                v.Add(new(x, s.Y0 + WallHeight, s.Z0));
                // The front (where cross(v1 - v0, v2 - v0) points) faces the road.
                if (side > 0) idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
                else idx.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
            }
        return Weld(v, idx);
    }

    /// <summary>The layout's positions and authored camera poses.</summary>
    public static LevelInfo Describe(LevelLayout layout, TrackProfile profile, float flipLipZ)
    {
        const float startZ = 6f;
        // A lead puts the leading car further up the road; the other keeps the line.
        float playerZ = startZ + MathF.Max(-layout.BotLead, 0), botZ = startZ + MathF.Max(layout.BotLead, 0);
        float startY = profile.HeightAt(playerZ);
        var player = new Vector3(-1.6f, startY, playerZ);
        var bot = new Vector3(1.6f, profile.HeightAt(botZ), botZ);
        // Behind and above the player's car, pitched as the follow camera pitches at this height, so the view does
        // not jump when following starts.
        float pitch = (startY - 15) * 0.5f + 15;
        var gameplay = new CameraPose(player + new Vector3(0, 5.2f, -11.5f), new Vector3(pitch, 0, 0));
        var high = new CameraPose(player + new Vector3(0, 8.5f, -13f), new Vector3(18, 0, 0));
        var side = new CameraPose(player + new Vector3(7.5f, 5.5f, -9.5f), new Vector3(14, 330, 0));
        var menu = new CameraPose(player + new Vector3(7.5f, 2.6f, 8.5f), Look(player + new Vector3(7.5f, 2.6f, 8.5f), player + new Vector3(0.8f, 0.6f, 0)));
        var anchor = LevelInfo.TapTapAnchor;
        var finishCar = new Vector3(-1.6f, profile.FinishY, profile.FinishZ);
        return new LevelInfo
        {
            LayoutIndex = layout.Index,
            Group = layout.Group,
            Name = layout.Name,
            PlayerStart = player,
            BotStart = bot,
            FinishZ = profile.FinishZ,
            FinishY = profile.FinishY,
            MachineZ = profile.MachineZ,
            IndicatorBase = PowerMachineBuilder.IndicatorBase(profile.FinishY, profile.MachineZ),
            RaceLength = profile.RaceLength,
            FlipRampZ = flipLipZ,
            GameplayCameraPoses = [gameplay, high, side],
            MenuCameraPose = menu,
            TapTapCameraLocal = anchor,
            TapTapCameraAtFinish = new CameraPose(finishCar + anchor.Position, anchor.Euler),
        };
    }

    /// <summary>Euler angles of a camera at <paramref name="from"/> looking at <paramref name="to"/>.</summary>
    static Vector3 Look(Vector3 from, Vector3 to) => Rotations.ToEuler(Rotations.LookRotation(to - from, Vector3.UnitY));
}
