/*
 * Builds one vertex-coloured gate mesh for a given road width, then places it in a level as a
 * scene object. The constructor does the geometry: boxes go straight into the mesh builder, while
 * chequers gather in a Geometry that is flushed into it before the build. BuildGate takes that
 * finished mesh and adds the trigger, renderer and text. The mesh takes its width from the
 * constructor and the trigger from the profile, so both must be given the same road width.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Content;

/// <summary>The finish: two posts, a chequered banner over the road and a chequered line across it, around a
/// trigger volume tagged "Finish" that spans the road and rises well above it (a car flying over still
/// crosses). The gate is the trigger object's child, so scaling the finish object away takes the gate too.</summary>
public sealed class FinishMeshes
{
    public const float TriggerHeight = 14f;
    public Mesh Gate { get; }

    public FinishMeshes(float roadWidth, Palette palette)
    {
        var b = new MeshBuilder();
        var g = new Geometry();
        // Post centres stand 0.9 outside the road edge, so their inner faces clear it by 0.65.
        float half = roadWidth / 2, px = half + 0.9f;
        var post = TrackMeshes.Shade(palette.RailPost, 0.95f);
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
        {
            b.AddBox(new Vector3(0.5f, 7.4f, 0.5f), post, MeshBuilder.Transform(new(side * px, 3.7f, 0)));
            b.AddBox(new Vector3(0.9f, 0.4f, 0.9f), palette.Rail, MeshBuilder.Transform(new(side * px, 0.2f, 0)));
        }
        const float bannerBottom = 5.4f, bannerHeight = 1.8f, cell = 0.6f;
        b.AddBox(new Vector3(px * 2 + 0.5f, 0.25f, 0.3f), post, MeshBuilder.Transform(new(0, bannerBottom + bannerHeight + 0.12f, 0)));
        // Three rows of 0.6 fill the 1.8 banner height. The 1e-3 margin stops accumulated float
        // steps from adding a sliver column at the far post.
        for (int row = 0; row < 3; row++)
            for (float x = -px + 0.25f; x < px - 0.25f - 1e-3f; x += cell)
            {
                // Rounding gives a steady column number despite float drift: x + px runs 0.25,
                // 0.85, 1.45, which yields 0, 1, 2.
                int col = (int)MathF.Round((x + px) / cell);
                var c = (row + col) % 2 == 0 ? new Color(0.08f, 0.08f, 0.09f) : new Color(0.97f, 0.97f, 0.97f);
                // The last cell is cut at the post's inner face.
                float y = bannerBottom + row * cell, x1 = MathF.Min(x + cell, px - 0.25f);
                foreach (float face in (ReadOnlySpan<float>)[-0.12f, 0.12f])
                    g.Quad(new(x, y, face), new(x1, y, face), new(x1, y + cell, face), new(x, y + cell, face), c, new(0, 0, MathF.Sign(face)));
            }
        // The line on the road.
        for (int row = 0; row < 2; row++)
            for (float x = -half; x < half - 1e-3f; x += cell)
            {
                int col = (int)MathF.Round((x + half) / cell);
                var c = (row + col) % 2 == 0 ? new Color(0.08f, 0.08f, 0.09f) : new Color(0.97f, 0.97f, 0.97f);
                float z = -cell + row * cell, x1 = MathF.Min(x + cell, half);
                // Raised 0.03 so the line does not flicker against a road surface at y = 0.
                g.Quad(new(x, 0.03f, z), new(x1, 0.03f, z), new(x1, 0.03f, z + cell), new(x, 0.03f, z + cell), c, Vector3.UnitY);
            }
        // The chequers reach the mesh only through this call, so it must precede Build.
        g.FlushInto(b);
        Gate = b.Build("FinishGate");
    }

    public static GameObject BuildGate(GameObject parent, TrackProfile profile, FinishMeshes meshes)
    {
        var finish = new GameObject("FinishLine", parent) { Tag = LevelBuilder.FinishTag };
        finish.Transform.LocalPosition = new Vector3(0, profile.FinishY, profile.FinishZ);
        var trigger = finish.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(profile.RoadWidth + 1, TriggerHeight, 1.5f);
        // Spans y from -0.5 to 13.5 about the finish point, so the volume starts slightly below
        // it.
        trigger.Center = new Vector3(0, TriggerHeight / 2 - 0.5f, 0);
        var gate = new GameObject("Gate", finish);
        gate.AddComponent(new MeshRenderer(meshes.Gate, ContentMaterials.Lit));
        var label = new GameObject("FinishText", gate);
        label.Transform.LocalPosition = new Vector3(0, 8.1f, 0);
        var text = label.AddComponent<TextMesh>();
        text.Text = "FINISH";
        text.Size = 1.1f;
        text.FaceCamera = false;
        text.Color = Color.FromHex("#FFD23F");
        return finish;
    }
}
