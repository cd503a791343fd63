using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using Game.Garage;

namespace Game.Scene;

/// <summary>The garage display's 3D stage, far below the level: a turntable, one model of every roster car with
/// its items, a studio light and the camera that draws them into the display's picture.</summary>
public static class GarageStageBuilder
{
    static readonly Vector3 StagePosition = new(0, -300, 0);
    /// <summary>The display's backdrop shows through the picture; its edges fade into this colour.</summary>
    static readonly Color Backdrop = Color.FromHex("#3A2C7C");
    static readonly Color LockedTint = new(0.15f, 0.16f, 0.26f);
    static readonly CameraLighting Studio = new(Vector3.Normalize(new Vector3(0.45f, -0.7f, 0.55f)), Color.FromHex("#FFF4E0"), 1.05f, Color.FromHex("#A8B4D6"));

    public static GarageDisplay Build(GarageManager garage, RawImage view)
    {
        var root = new GameObject("GarageStage");
        root.Transform.Position = StagePosition;
        var display = root.AddComponent<GarageDisplay>();
        display.garage = garage;
        display.view = view;
        // One picture for the run: every load of the scene builds a stage, and each picture holds a GPU target.
        view.Texture = picture ??= new RenderTexture(16, 16, "Garage display");

        var turntable = new GameObject("Turntable", root);
        display.turntable = turntable.Transform;
        var disc = new GameObject("Disc", turntable);
        disc.AddComponent(new MeshRenderer(DiscMesh(), ContentMaterials.Lit));
        display.disc = disc.Transform;

        int count = CarCatalog.RosterSize;
        display.models = new GameObject[count];
        display.itemHolders = new Transform[count];
        display.modelRenderers = new MeshRenderer[count][];
        var renderers = new List<MeshRenderer>();
        for (int c = 0; c < count; c++)
        {
            renderers.Clear();
            var model = CarFactory.BuildModel(c, renderers);
            model.Transform.SetParent(turntable.Transform, false);
            var items = new GameObject("Items", model);
            CosmeticItems.AddModels(items, c);
            model.SetActive(false);
            display.models[c] = model;
            display.itemHolders[c] = items.Transform;
            display.modelRenderers[c] = [.. renderers];
        }
        display.lockedMaterial = new Material("Locked car", LockedTint);

        var camObject = new GameObject("GarageCamera", root);
        var cam = camObject.AddComponent<Engine.Rendering.Camera>();
        cam.FieldOfView = 30;
        cam.Near = 0.5f;
        cam.Far = 80;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.ClearColor = Backdrop.WithAlpha(0);
        cam.CullingMask = 1 << GarageDisplay.LAYER;
        cam.Lighting = Studio;
        cam.Enabled = false;
        display.cam = cam;

        SetLayer(root.Transform, GarageDisplay.LAYER);
        return display;
    }

    static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    static Mesh? disc;
    static RenderTexture? picture;

    /// <summary>A unit turntable (radius 1, top at 0): a dark slate with a lighter rim and spokes that show it turning;
    /// scaled to each car's sweep.</summary>
    static Mesh DiscMesh()
    {
        if (disc is not null) return disc;
        var b = new MeshBuilder();
        var slate = Color.FromHex("#2A2F45");
        b.AddCylinder(1f, 0.1f, Color.FromHex("#8A93B8"), MeshBuilder.Transform(new Vector3(0, -0.07f, 0)), 40);
        b.AddCylinder(0.94f, 0.1f, slate, MeshBuilder.Transform(new Vector3(0, -0.045f, 0)), 40);
        for (int k = 0; k < 3; k++)
            b.AddBox(new Vector3(1.8f, 0.02f, 0.05f), Color.FromHex("#454C6B"), MeshBuilder.Transform(new Vector3(0, 0.006f, 0), Rotations.Euler(0, k * 60, 0)));
        return disc = b.Build("Turntable");
    }
}
