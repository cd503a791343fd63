using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Content;
using Game.Garage;

namespace Game.Tests.Garage;

/// <summary>The garage's 3D display: the highlighted car on a turntable, framed by its own camera at any window shape.</summary>
public class GarageDisplayTests
{
    static GarageDisplay Display() => EngineObject.FindObjectOfType<GarageDisplay>()!;

    static GameHost OpenGarage(int width, int height, Action<Engine.Prefs.PrefsStore>? prefs = null)
    {
        var game = GameHost.Start(prefs: prefs);
        game.Runtime.Screen.Width = width;
        game.Runtime.Screen.Height = height;
        game.UI.OpenGaragePanel();
        game.StepSeconds(0.7);
        return game;
    }

    /// <summary>How far out of the middle a world point shows, as a share of the half view (1 = on an edge), across and up.</summary>
    static Vector2 InView(Engine.Rendering.Camera cam, Vector3 world)
    {
        var p = Vector3.Transform(world, cam.WorldToCameraMatrix);
        float tanV = MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad / 2), tanH = tanV * cam.Aspect;
        Assert.True(p.Z > cam.Near, "in front of the camera");
        return new Vector2(MathF.Abs(p.X) / (p.Z * tanH), MathF.Abs(p.Y) / (p.Z * tanV));
    }

    static IEnumerable<Vector3> Corners(Bounds b)
    {
        for (int i = 0; i < 8; i++)
            yield return b.Center + b.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
    }

    [Theory]
    [InlineData(540, 1260)]    // 9:21
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2520, 1080)]   // 21:9
    public void EveryCar_TurningOnTheTurntable_StaysWhollyInView_AtEveryWindowShapeAndFieldOfView(int width, int height)
    {
        using var game = OpenGarage(width, height, p =>
        {
            foreach (var name in CarCatalog.RosterNames) p.SetInt(name + "Unlocked", 1);
            p.SetInt("LorrySelectedItem", 1);
            p.SetInt("MinibusAntenna", 3);
        });
        var display = Display();
        var cam = display.cam!;
        var garage = game.UI.garageManager!;
        var rect = display.view!.RectTransform.Rect;
        foreach (float fov in new[] { 20f, 30f, 60f })
        {
            cam.FieldOfView = fov;
            for (int c = 0; c < CarCatalog.RosterSize; c++)
            {
                if (c > 0) garage.NextCar();
                game.Step();
                Assert.Equal(c, display.ShownCar);
                // The picture has the display's shape, so what fits the camera fits the display.
                Assert.Equal(rect.Width / rect.Height, cam.Aspect, 0.02f);
                for (int turn = 0; turn < 5; turn++)
                {
                    game.StepSeconds(1.3);
                    int drawn = 0;
                    foreach (var r in display.models[c].GetComponentsInChildren<MeshRenderer>())
                    {
                        drawn++;
                        foreach (var corner in Corners(r.WorldBounds))
                        {
                            var v = InView(cam, corner);
                            Assert.True(v.X <= 1 && v.Y <= 1, $"{CarCatalog.RosterNames[c]}: {r.GameObject.Name} leaves the view at {width}x{height}, fov {fov}: {v}");
                        }
                    }
                    Assert.True(drawn >= 5, "body and wheels");
                }
                // Tight: the turntable's sweep reaches an edge of the view (with the padding), so the car is not lost in it.
                float reach = 0;
                foreach (var corner in Corners(display.WorldSweep))
                {
                    var v = InView(cam, corner);
                    reach = MathF.Max(reach, MathF.Max(v.X, v.Y));
                }
                Assert.InRange(reach, 0.9f, 1.001f);
            }
            while (garage.currentSelectedCarGarage > 0) garage.PreviousCar();
        }
    }

    [Fact]
    public void TheTurntable_ShowsTheHighlightedCar_DarkWhileLocked_WearingItsItems_AndStopsWhenTheGarageCloses()
    {
        using var game = OpenGarage(540, 1170, p =>
        {
            p.SetInt(CosmeticItems.All[1].UnlockKey, 1);
            p.SetInt("BuggySelectedItem", 1);
        });
        var display = Display();
        var garage = game.UI.garageManager!;
        Assert.True(display.cam!.Enabled);
        Assert.Equal(0, display.ShownCar);
        Assert.False(display.ShownLocked);
        Assert.Single(display.models, m => m.ActiveSelf);
        Assert.True(display.itemHolders[0].GetChild(1).GameObject.ActiveSelf, "the worn hat");
        Assert.False(display.itemHolders[0].GetChild(0).GameObject.ActiveSelf);
        Assert.All(display.modelRenderers[0], r => Assert.Same(ContentMaterials.Lit, r.Material));
        var main = Engine.Rendering.Camera.Main!;
        Assert.NotSame(display.cam, main);
        Assert.False(main.Draws(display.models[0]), "the level's camera never draws the turntable");

        float before = display.angle;
        game.StepSeconds(1);
        Assert.NotEqual(before, display.angle);

        garage.NextCar();
        game.Step();
        Assert.Equal(1, display.ShownCar);
        Assert.True(display.ShownLocked);
        Assert.True(display.models[1].ActiveSelf && !display.models[0].ActiveSelf);
        Assert.All(display.modelRenderers[1], r => Assert.Same(display.lockedMaterial, r.Material));

        game.UI.CloseGaragePanel();
        game.StepSeconds(0.7);
        Assert.False(display.cam.Enabled);
        Assert.Equal(-1, display.ShownCar);

        // A reload builds a new stage but draws into the same picture (each one holds a GPU target).
        var picture = display.view!.Texture;
        game.Level.RestartLevel();
        game.StepUntil(() => Display() is { } d && d != display, 3, "the reloaded scene");
        Assert.Same(picture, Display().view!.Texture);
    }

    [Theory]
    [InlineData(540, 1260)]
    [InlineData(1280, 720)]
    [InlineData(2520, 1080)]
    public void WithTheBannerShown_EveryGarageControl_AndTheDisplay_LieInsideTheWindow(int width, int height)
    {
        using var game = OpenGarage(width, height);
        Game.Services.BannerBGEnabler.Instance.bg!.SetActive(true);
        game.Step(2);
        var garage = game.UI.garageManager!;
        var shown = new List<Engine.UI.RectTransform> { Display().view!.RectTransform };
        foreach (var button in garage.GetComponentsInChildren<Engine.UI.Button>())
            if (button.GameObject.ActiveInHierarchy) shown.Add(button.GetComponent<Engine.UI.RectTransform>()!);
        Assert.True(shown.Count >= 6, "back, arrows, customize, OK and the display");
        foreach (var rt in shown)
        {
            var b = rt.ScreenBounds;
            Assert.True(b.XMin >= -0.5f && b.YMin >= -0.5f && b.XMax <= width + 0.5f && b.YMax <= height + 0.5f,
                $"{rt.GameObject.Name} at {b} leaves the {width}x{height} window");
        }
    }
}
