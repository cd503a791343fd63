using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Content;

/// <summary>The strength tester at the end of the run-out: a padded striking face across the road (tagged
/// "PowerMachine", carrying the <see cref="Game.Driving.PowerMachine"/>), a frame over it, and behind it a
/// 84 m tower with a scale marked ×1 to ×4 and the indicator (tagged "PowerMachineIndicator") whose local y is
/// the impact speed. The tower stands where the strike's fixed camera (x 3.43, 5 m above the indicator,
/// looking a little left along +z) looks from behind a car that hit the face.</summary>
public static class PowerMachineBuilder
{
    public const string RootName = "PowerMachine";
    public const string FaceTag = "PowerMachine";
    public const string IndicatorTag = "PowerMachineIndicator";
    /// <summary>The indicator rises this far for the hardest strike.</summary>
    public const float Travel = 74.5f;
    public const float TowerX = 1.5f;
    /// <summary>The tower's front stands this far behind the striking face.</summary>
    public const float TowerBehind = 2.4f;
    public const float TowerHeight = 84f;
    /// <summary>Top of the frame over the striking face.</summary>
    public const float FrameTop = 5.4f;
    /// <summary>The scale's zero (the indicator at rest) above the road: over the frame, so the strike's camera
    /// (5 m above the indicator) sees it from the first moment.</summary>
    public const float ScaleBase = FrameTop + 0.8f;
    const float FaceHeight = 2.6f, ColliderDepth = 8f;

    static readonly (float Speed, string Label, bool Major)[] Marks =
    [
        (0, "×1", true), (12.75f, "×1.5", false), (25.5f, "×2", true), (38.25f, "×2.5", false),
        (51, "×3", true), (63.75f, "×3.5", false), (74.5f, "×4", true),
    ];

    /// <summary>World position of the indicator at rest for a machine whose face is at <paramref name="faceZ"/>.</summary>
    public static Vector3 IndicatorBase(float roadY, float faceZ) => new(TowerX, roadY + ScaleBase, faceZ + TowerBehind - 0.35f);

    public static GameObject Build(GameObject parent, float roadY, float faceZ, float roadWidth, PowerMachineMeshes meshes)
    {
        var root = new GameObject(RootName, parent);
        root.Transform.LocalPosition = new Vector3(0, roadY, faceZ);

        // The face's collider runs deep behind the visible pad, so a car charging at over 120 m/s meets it
        // within a physics step and cannot pass it.
        var face = new GameObject("StrikeFace", root) { Tag = FaceTag };
        var box = face.AddComponent<BoxCollider>();
        box.Size = new Vector3(roadWidth + 0.4f, FaceHeight, ColliderDepth);
        box.Center = new Vector3(0, FaceHeight / 2, ColliderDepth / 2);
        face.AddComponent(new MeshRenderer(meshes.Face, ContentMaterials.Lit));

        var frame = new GameObject("Frame", root);
        frame.AddComponent(new MeshRenderer(meshes.Frame, ContentMaterials.Lit));
        var glow = new GameObject("Lights", root);
        glow.AddComponent(new MeshRenderer(meshes.Glow, ContentMaterials.Glow));
        // The frame's pillars and the tower are solid, so a car that flies wide still stops.
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
        {
            var pillar = new GameObject("Pillar", root);
            pillar.Transform.LocalPosition = new Vector3(side * (roadWidth / 2 + 0.8f), 2.6f, 0.8f);
            pillar.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 5.2f, 1.4f);
        }
        var tower = new GameObject("Tower", root);
        tower.Transform.LocalPosition = new Vector3(TowerX, TowerHeight / 2, TowerBehind + 0.8f);
        tower.AddComponent<BoxCollider>().Size = new Vector3(2.2f, TowerHeight, 1.6f);

        var meter = new GameObject("Meter", root);
        meter.Transform.LocalPosition = IndicatorBase(0, 0);
        var indicator = new GameObject("Indicator", meter) { Tag = IndicatorTag };
        indicator.AddComponent(new MeshRenderer(meshes.Indicator, ContentMaterials.Glow));

        var labels = new GameObject("Labels", root);
        foreach (var (speed, label, major) in Marks)
        {
            var text = new GameObject("Mark " + label, labels);
            // Right of the tower: the strike's camera looks a little left of it, so the right side stays in view.
            float size = major ? 1.3f : 0.8f;
            text.Transform.LocalPosition = new Vector3(TowerX + 1.25f + label.Length * size * 0.3f, ScaleBase + speed, TowerBehind - 0.4f);
            var t = text.AddComponent<TextMesh>();
            t.Text = label;
            t.Size = size;
            t.FaceCamera = false;
            t.Color = major ? Color.White : new Color(1f, 0.93f, 0.7f);
        }
        var title = new GameObject("Title", root);
        title.Transform.LocalPosition = new Vector3(0, 4.7f, -0.35f);
        var tt = title.AddComponent<TextMesh>();
        tt.Text = "POWER";
        tt.Size = 1.1f;
        tt.FaceCamera = false;
        tt.Color = Color.FromHex("#FFD23F");

        face.AddComponent(new Game.Driving.PowerMachine { indicator = indicator, labels = labels });
        return root;
    }
}

/// <summary>The machine's meshes, built once per road width.</summary>
public sealed class PowerMachineMeshes
{
    public Mesh Face { get; }
    public Mesh Frame { get; }
    public Mesh Glow { get; }
    public Mesh Indicator { get; }

    static readonly Color Red = Color.FromHex("#E0352B"), White = Color.FromHex("#F7F7F2"), Yellow = Color.FromHex("#FFCC1A"),
        Dark = Color.FromHex("#23232A"), Steel = Color.FromHex("#8E96A3");

    public PowerMachineMeshes(float roadWidth)
    {
        float w = roadWidth + 0.4f;
        const float h = 2.6f, d = 1.6f;
        var face = new MeshBuilder();
        face.AddBox(new Vector3(w, h, d), Dark, MeshBuilder.Transform(new(0, h / 2, d / 2)));
        // A red padded panel with a hazard-striped rim.
        face.AddBox(new Vector3(w - 0.8f, h - 0.7f, 0.3f), Red, MeshBuilder.Transform(new(0, h / 2, -0.1f)));
        face.AddBox(new Vector3(2.2f, 1.2f, 0.1f), White, MeshBuilder.Transform(new(0, h / 2, -0.28f)));
        face.AddBox(new Vector3(1.2f, 0.55f, 0.1f), Red, MeshBuilder.Transform(new(0, h / 2, -0.33f)));
        for (float x = -w / 2 + 0.3f; x < w / 2; x += 0.8f)
            face.AddBox(new Vector3(0.35f, 0.25f, 0.06f), Yellow, MeshBuilder.Transform(new(x, 0.14f, -0.02f), Rotations.Euler(0, 0, 35)));
        Face = face.Build("StrikeFace");

        var frame = new MeshBuilder();
        float px = roadWidth / 2 + 0.8f;
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
        {
            frame.AddBox(new Vector3(0.9f, 5.2f, 1.4f), Steel, MeshBuilder.Transform(new(side * px, 2.6f, 0.8f)));
            for (float y = 0.4f; y < 5f; y += 0.9f)
                frame.AddBox(new Vector3(0.95f, 0.35f, 1.45f), Yellow, MeshBuilder.Transform(new(side * px, y, 0.8f)));
        }
        frame.AddBox(new Vector3(px * 2 + 0.9f, 1.3f, 1.4f), Dark, MeshBuilder.Transform(new(0, 4.75f, 0.8f)));
        // The tower and its coloured bands, ×1 to ×4.
        var (tx, tz) = (PowerMachineBuilder.TowerX, PowerMachineBuilder.TowerBehind + 0.8f);
        float baseY = PowerMachineBuilder.ScaleBase;
        frame.AddBox(new Vector3(2.2f, PowerMachineBuilder.TowerHeight, 1.6f), Dark, MeshBuilder.Transform(new(tx, PowerMachineBuilder.TowerHeight / 2, tz)));
        (float From, float To, Color C)[] bands =
        [
            (0, 25.5f, Color.FromHex("#3DBE5A")), (25.5f, 51f, Color.FromHex("#F2C230")),
            (51f, 74.5f, Color.FromHex("#F07A2A")), (74.5f, PowerMachineBuilder.TowerHeight - baseY, Color.FromHex("#E0352B")),
        ];
        foreach (var (from, to, c) in bands)
            frame.AddBox(new Vector3(1.3f, to - from, 0.1f), c, MeshBuilder.Transform(new(tx, baseY + (from + to) / 2, tz - 0.83f)));
        for (float s = 0; s <= PowerMachineBuilder.Travel + 0.01f; s += 2.55f)
        {
            bool major = MathF.Abs(s % 25.5f) < 0.01f || MathF.Abs(s - 74.5f) < 0.01f;
            frame.AddBox(new Vector3(major ? 2.4f : 1.7f, major ? 0.28f : 0.1f, 0.12f), White, MeshBuilder.Transform(new(tx, baseY + s, tz - 0.86f)));
        }
        frame.AddBox(new Vector3(2.4f, 0.28f, 0.12f), White, MeshBuilder.Transform(new(tx, baseY + 74.5f, tz - 0.86f)));
        frame.AddBox(new Vector3(3.4f, 1.2f, 2.4f), Red, MeshBuilder.Transform(new(tx, PowerMachineBuilder.TowerHeight + 0.6f, tz)));
        frame.AddBox(new Vector3(3.6f, 0.6f, 2.6f), Steel, MeshBuilder.Transform(new(tx, 0.3f, tz)));
        Frame = frame.Build("MachineFrame");

        var glow = new MeshBuilder();
        glow.AddSphere(0.9f, Yellow, MeshBuilder.Transform(new(tx, PowerMachineBuilder.TowerHeight + 1.9f, tz)), 8, 6);
        for (float x = -px + 0.8f; x < px; x += 1.1f)
            glow.AddSphere(0.18f, Color.FromHex("#FFF3B0"), MeshBuilder.Transform(new(x, 5.45f, 0.05f)), 6, 4);
        Glow = glow.Build("MachineLights");

        // The indicator: a bright collar round the tower with a pointer towards the labels.
        var ind = new MeshBuilder();
        ind.AddBox(new Vector3(3.1f, 0.55f, 0.35f), Color.FromHex("#FFF6C8"), MeshBuilder.Transform(new(0, 0, 0)));
        var g = new Geometry();
        g.Triangle(new(-1.55f, 0.45f, -0.18f), new(-1.55f, -0.45f, -0.18f), new(-2.2f, 0, -0.18f), Color.FromHex("#FFD23F"), -Vector3.UnitZ);
        g.Triangle(new(1.55f, 0.45f, -0.18f), new(1.55f, -0.45f, -0.18f), new(2.2f, 0, -0.18f), Color.FromHex("#FFD23F"), -Vector3.UnitZ);
        g.FlushInto(ind);
        Indicator = ind.Build("Indicator");
    }
}
