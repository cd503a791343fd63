using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Content;

/// <summary>The low-poly models of the level props, made once and shared: the train (locomotive and two carriages,
/// running along +x), the crossing's road panel, signs, lamps and barrier arm, a bridge leaf and its towers, and a
/// runner's body and limbs. The rail bed is per crossing (it reaches down to that layout's ground).</summary>
public static class LevelPropMeshes
{
    public const float LocoLength = 13f, CarriageLength = 15f, CoachGap = 0.8f;
    public const float TrainLength = LocoLength + 2 * (CoachGap + CarriageLength);
    public const float TrainWidth = 3.0f, TrainHeight = 4.3f;
    public const float RailSpacing = 1.5f;
    public const float LeafLength = 6f, LeafThickness = 0.25f, LeafLift = 0.03f;
    public const float RunnerHipY = 0.92f, RunnerShoulderY = 1.5f;

    static readonly Color Steel = new(0.55f, 0.57f, 0.6f), Dark = new(0.12f, 0.12f, 0.14f), Rubber = new(0.2f, 0.2f, 0.22f);
    static readonly Color Sleeper = new(0.42f, 0.3f, 0.2f), Ballast = new(0.5f, 0.48f, 0.45f), Stone = new(0.7f, 0.66f, 0.58f);
    static readonly Color Red = new(0.85f, 0.12f, 0.1f), White = new(0.95f, 0.95f, 0.93f), Hazard = new(0.98f, 0.78f, 0.1f);
    static readonly Color LocoColor = new(0.78f, 0.16f, 0.14f), CoachColor = new(0.93f, 0.88f, 0.74f), Window = new(0.16f, 0.22f, 0.32f);
    static readonly Color Skin = new(0.93f, 0.74f, 0.58f), Shorts = new(0.15f, 0.2f, 0.42f), Shoe = new(0.95f, 0.95f, 0.95f);
    static readonly Color[] Shirts = [new(0.95f, 0.3f, 0.25f), new(0.2f, 0.6f, 0.95f), new(1f, 0.8f, 0.15f), new(0.35f, 0.8f, 0.4f), new(0.8f, 0.4f, 0.9f)];

    static Mesh? train, lamp, runnerLimbLeg, towers;
    static readonly Dictionary<(string, float), Mesh> byWidth = [];
    static Mesh[]? runnerBodies;
    static readonly object gate = new();

    static Matrix4x4 At(float x, float y, float z) => MeshBuilder.Transform(new Vector3(x, y, z));
    static Matrix4x4 At(Vector3 p, Quaternion r) => MeshBuilder.Transform(p, r);

    public static Mesh Train { get { lock (gate) return train ??= BuildTrain(); } }
    /// <summary>The two red lamps of a crossing sign, side by side.</summary>
    public static Mesh Lamps { get { lock (gate) return lamp ??= new MeshBuilder().AddSphere(0.13f, Color.White, At(-0.3f, 0, 0), 10, 6).AddSphere(0.13f, Color.White, At(0.3f, 0, 0), 10, 6).Build("Crossing lamps"); } }
    public static Mesh BarrierArm(float roadWidth) => ForWidth("arm", roadWidth, BuildBarrierArm);
    public static Mesh Leaf(float roadWidth) => ForWidth("leaf", roadWidth, BuildLeaf);
    /// <summary>The two towers on one side of the road, about x = 0; they stand at ± <see cref="TowerX"/>.</summary>
    public static Mesh Towers { get { lock (gate) return towers ??= BuildTowers(); } }
    public static float TowerX(float roadWidth) => roadWidth / 2 + 1.1f;
    public static Mesh RunnerLeg { get { lock (gate) return runnerLimbLeg ??= BuildLimb(0.16f, RunnerHipY - 0.06f, Skin, Shoe); } }

    /// <summary>A runner's torso, hips and head; the shirt colour by index.</summary>
    public static Mesh RunnerBody(int index)
    {
        lock (gate)
        {
            runnerBodies ??= new Mesh[Shirts.Length];
            int i = ((index % Shirts.Length) + Shirts.Length) % Shirts.Length;
            return runnerBodies[i] ??= BuildRunnerBody(Shirts[i]);
        }
    }

    static Mesh ForWidth(string what, float roadWidth, Func<float, Mesh> build)
    {
        lock (gate)
        {
            if (!byWidth.TryGetValue((what, roadWidth), out var mesh)) byWidth[(what, roadWidth)] = mesh = build(roadWidth);
            return mesh;
        }
    }

    static Mesh BuildTrain()
    {
        var b = new MeshBuilder();
        float x = TrainLength / 2;
        // Locomotive at the front (+x): body, roof, cab windows, nose, headlight, buffer beam.
        float lx = x - LocoLength / 2;
        b.AddBox(new Vector3(LocoLength, 2.9f, TrainWidth), LocoColor, At(lx, 0.9f + 1.45f, 0));
        b.AddBox(new Vector3(LocoLength - 1f, 0.5f, TrainWidth - 0.4f), Dark, At(lx - 0.3f, 3.8f + 0.25f, 0));
        b.AddBox(new Vector3(0.1f, 0.9f, TrainWidth - 0.6f), Window, At(x + 0.01f, 3.0f, 0));
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
        {
            b.AddBox(new Vector3(2.2f, 0.8f, 0.08f), Window, At(x - 2f, 3.0f, side * (TrainWidth / 2 + 0.01f)));
            b.AddBox(new Vector3(LocoLength - 0.4f, 0.25f, 0.06f), Hazard, At(lx, 1.6f, side * (TrainWidth / 2 + 0.02f)));
        }
        b.AddWedge(new Vector3(TrainWidth, 1.0f, 1.4f), LocoColor, At(new Vector3(x + 0.7f, 1.4f, 0), Rotations.Euler(0, 90, 0)));
        b.AddBox(new Vector3(0.3f, 0.5f, TrainWidth), Dark, At(x + 1.2f, 1.0f, 0));
        // Carriages behind it, with a band of windows on each side.
        float cx = x - LocoLength - CoachGap - CarriageLength / 2;
        for (int c = 0; c < 2; c++, cx -= CarriageLength + CoachGap)
        {
            b.AddBox(new Vector3(CarriageLength, 2.9f, TrainWidth), CoachColor, At(cx, 2.35f, 0));
            b.AddBox(new Vector3(CarriageLength - 0.4f, 0.35f, TrainWidth - 0.3f), Steel, At(cx, 3.97f, 0));
            foreach (float side in (ReadOnlySpan<float>)[-1, 1])
            {
                b.AddBox(new Vector3(CarriageLength - 0.2f, 0.2f, 0.06f), LocoColor, At(cx, 1.45f, side * (TrainWidth / 2 + 0.02f)));
                for (int w = 0; w < 6; w++)
                    b.AddBox(new Vector3(1.6f, 0.9f, 0.06f), Window, At(cx - CarriageLength / 2 + 1.5f + w * 2.4f, 2.9f, side * (TrainWidth / 2 + 0.02f)));
            }
            b.AddBox(new Vector3(CoachGap + 0.2f, 2.2f, 1.4f), Dark, At(cx + CarriageLength / 2 + CoachGap / 2, 2.3f, 0));
        }
        // Bogies: two per vehicle, two axles each, wheels on both sides.
        var wheelTurn = Rotations.Euler(90, 0, 0);
        float start = x;
        foreach (float length in (ReadOnlySpan<float>)[LocoLength, CarriageLength, CarriageLength])
        {
            float mid = start - length / 2;
            foreach (float end in (ReadOnlySpan<float>)[-1, 1])
            {
                float bogie = mid + end * (length / 2 - 2.2f);
                b.AddBox(new Vector3(2.6f, 0.35f, TrainWidth - 0.5f), Dark, At(bogie, 0.75f, 0));
                foreach (float axle in (ReadOnlySpan<float>)[-0.7f, 0.7f])
                    foreach (float side in (ReadOnlySpan<float>)[-1, 1])
                        b.AddCylinder(0.42f, 0.18f, Steel, At(new Vector3(bogie + axle, 0.45f, side * (RailSpacing / 2 + 0.05f)), wheelTurn), 10);
            }
            start -= length + CoachGap;
        }
        return b.Build("Train");
    }

    /// <summary>Where a crossing's two signs stand about its centre (the near one on the left before the rails, the
    /// far one on the right after them, turned to face the other way) and the height of their lamps.</summary>
    public static Vector3 SignAt(float roadWidth, float side) => new(side * (roadWidth / 2 + 0.9f), 0, -side * 3.2f);
    public const float LampY = 2.25f, BarrierY = 1.1f;

    /// <summary>Everything of a crossing that stays put, about its centre on a road at height <paramref name="roadY"/>
    /// over ground at <paramref name="groundY"/>: the rubber panel and rails across the road, both signs, and the
    /// rail bed either side (an embankment, ballast, sleepers and two rails out to ±<paramref name="reach"/>).</summary>
    public static Mesh RailBed(float roadY, float groundY, float roadWidth, float reach, Color embankment)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(roadWidth - 0.1f, 0.03f, 3.2f), Rubber, At(0, roadY + 0.015f, 0));
        foreach (float z in (ReadOnlySpan<float>)[-RailSpacing / 2, RailSpacing / 2])
            b.AddBox(new Vector3(roadWidth - 0.1f, 0.05f, 0.1f), Steel, At(0, roadY + 0.045f, z));
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
            AddSign(b, MeshBuilder.Transform(SignAt(roadWidth, side) + new Vector3(0, roadY, 0), side > 0 ? Rotations.Euler(0, 180, 0) : Quaternion.Identity));
        float inner = roadWidth / 2 + 0.5f;
        float length = reach - inner, h = MathF.Max(0.2f, roadY - 0.12f - groundY);
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
        {
            float mid = side * (inner + length / 2);
            b.AddBox(new Vector3(length, h, 5.5f), embankment, At(mid, groundY + h / 2, 0));
            b.AddBox(new Vector3(length, 0.1f, 4f), Ballast, At(mid, roadY - 0.07f, 0));
            for (float x = inner + 0.5f; x < reach; x += 1.1f)
                b.AddBox(new Vector3(0.28f, 0.1f, 2.5f), Sleeper, At(side * x, roadY, 0));
            foreach (float z in (ReadOnlySpan<float>)[-RailSpacing / 2, RailSpacing / 2])
                b.AddBox(new Vector3(length, 0.12f, 0.1f), Steel, At(mid, roadY + 0.1f, z));
        }
        return b.Build("Rail bed");
    }

    /// <summary>A crossing sign: striped post, cross-buck, lamp housing and the barrier's pivot box.</summary>
    static void AddSign(MeshBuilder b, Matrix4x4 place)
    {
        for (int i = 0; i < 6; i++) b.AddBox(new Vector3(0.14f, 0.5f, 0.14f), i % 2 == 0 ? White : Red, At(0, 0.25f + i * 0.5f, 0) * place);
        foreach (float a in (ReadOnlySpan<float>)[35, -35])
            b.AddBox(new Vector3(1.3f, 0.2f, 0.05f), White, At(new Vector3(0, 2.85f, -0.1f), Rotations.Euler(0, 0, a)) * place);
        b.AddBox(new Vector3(0.95f, 0.32f, 0.16f), Dark, At(0, LampY, -0.1f) * place);
        b.AddBox(new Vector3(0.4f, 0.4f, 0.5f), Dark, At(0, BarrierY, 0) * place);
    }

    /// <summary>A barrier arm along +x from its pivot, red and white.</summary>
    static Mesh BuildBarrierArm(float roadWidth)
    {
        var b = new MeshBuilder();
        float length = roadWidth / 2 + 0.3f;
        int n = 6;
        for (int i = 0; i < n; i++)
            b.AddBox(new Vector3(length / n, 0.14f, 0.08f), i % 2 == 0 ? Red : White, At((i + 0.5f) * length / n, 0, 0));
        return b.Build("Barrier arm");
    }

    /// <summary>A bridge leaf from its hinge (the origin, top face there) along +z: deck, hazard stripes at the tip,
    /// side girders.</summary>
    static Mesh BuildLeaf(float roadWidth)
    {
        var b = new MeshBuilder();
        float w = roadWidth - 0.4f, l = LeafLength;
        b.AddBox(new Vector3(w, LeafThickness, l), new Color(0.3f, 0.31f, 0.34f), At(0, LeafLift - LeafThickness / 2, l / 2));
        for (int i = 0; i < 5; i++)
            b.AddBox(new Vector3(w / 10, 0.01f, 0.5f), Hazard, At(-w / 2 + w / 10 * (2 * i + 0.5f) + w / 20, LeafLift + 0.005f, l - 0.35f));
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
            b.AddBox(new Vector3(0.22f, 0.55f, l), Steel, At(side * (w / 2 - 0.11f), LeafLift - 0.3f, l / 2));
        return b.Build("Bridge leaf");
    }

    /// <summary>Two stone towers at each hinge, beside the road, about the bridge's centre.</summary>
    static Mesh BuildTowers()
    {
        var b = new MeshBuilder();
        float reach = LeafLength + 0.2f;
        foreach (float z in (ReadOnlySpan<float>)[-reach, reach])
        {
            b.AddBox(new Vector3(1.2f, 4.2f, 1.4f), Stone, At(0, 1.6f, z));
            b.AddBox(new Vector3(1.5f, 0.35f, 1.7f), Shade(Stone, 0.8f), At(0, 3.85f, z));
            b.AddWedge(new Vector3(1.5f, 0.8f, 1.7f), Red, At(0, 4.4f, z));
        }
        return b.Build("Bridge towers");
    }

    static Mesh BuildRunnerBody(Color shirt)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0.36f, 0.2f, 0.22f), Shorts, At(0, RunnerHipY + 0.02f, 0));
        b.AddBox(new Vector3(0.44f, 0.6f, 0.24f), shirt, At(0, 1.28f, 0));
        b.AddBox(new Vector3(0.1f, 0.08f, 0.1f), Skin, At(0, 1.62f, 0));
        b.AddSphere(0.15f, Skin, At(0, 1.8f, 0), 10, 7);
        b.AddBox(new Vector3(0.3f, 0.08f, 0.3f), Shade(shirt, 0.7f), At(0, 1.93f, 0.02f));
        // Arms bent at the elbow, as runners carry them.
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
        {
            float lean = side * 25f;
            b.AddBox(new Vector3(0.11f, 0.32f, 0.11f), shirt, At(new Vector3(side * 0.28f, RunnerShoulderY - 0.14f, -side * 0.06f), Rotations.Euler(lean, 0, 0)));
            b.AddBox(new Vector3(0.1f, 0.3f, 0.1f), Skin, At(new Vector3(side * 0.28f, RunnerShoulderY - 0.3f, -side * 0.06f + 0.14f), Rotations.Euler(lean - 80f, 0, 0)));
        }
        return b.Build("Runner body");
    }

    /// <summary>A limb hanging from its joint (the origin) down −y, with a foot or hand of another colour.</summary>
    static Mesh BuildLimb(float thickness, float length, Color color, Color end)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(thickness, length - 0.1f, thickness), color, At(0, -(length - 0.1f) / 2, 0));
        b.AddBox(new Vector3(thickness + 0.02f, 0.1f, thickness + 0.1f), end, At(0, -length + 0.05f, 0.04f));
        return b.Build("Runner limb");
    }

    static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
