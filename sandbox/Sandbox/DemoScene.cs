using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;

namespace Sandbox;

/// <summary>A small scene built from engine objects for developing the desktop backend against: a lit road
/// with crates and a ramp, a car that hops and flips, sky, fog, smoke, a floating label and a canvas with a
/// title and a button. Tall markers stand at +x (yellow, right of the camera) and −x (blue, left).</summary>
public static class DemoScene
{
    public const int BuildIndex = 0;

    public static void Register(EngineRuntime runtime, bool autoplay) =>
        runtime.RegisterScene(BuildIndex, () => Build(autoplay));

    public static void Build(bool autoplay)
    {
        Environment();
        Track();
        var car = Car(autoplay);
        CameraRig(car.Transform);
        Interface(car);
    }

    static void Environment()
    {
        RenderSettings.Sky = new SkyMaterial("Demo Sky", new Color(0.22f, 0.46f, 0.86f), new Color(0.78f, 0.88f, 0.97f), new Color(0.5f, 0.56f, 0.6f))
        {
            SunEnabled = true,
        };
        RenderSettings.AmbientColor = new Color(0.42f, 0.47f, 0.58f);
        RenderSettings.AmbientIntensity = 1f;
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = new Color(0.78f, 0.88f, 0.97f);
        RenderSettings.FogStart = 30f;
        RenderSettings.FogEnd = 160f;

        var sun = new GameObject("Directional Light");
        sun.Transform.Rotation = Rotations.Euler(48, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.95f;
    }

    /// <summary>The static track, merged into a few meshes by material.</summary>
    static void Track()
    {
        var ground = new MeshBuilder();
        ground.AddBox(new Vector3(8, 0.2f, 420), new Color(0.32f, 0.33f, 0.36f), MeshBuilder.Transform(new Vector3(0, -0.1f, 185)));
        for (float z = -10; z < 380; z += 8)
            ground.AddBox(new Vector3(0.25f, 0.02f, 3.5f), new Color(0.95f, 0.95f, 0.9f), MeshBuilder.Transform(new Vector3(0, 0.01f, z)));
        foreach (float side in new[] { -1f, 1f })
        {
            ground.AddBox(new Vector3(60, 0.2f, 420), new Color(0.36f, 0.62f, 0.3f), MeshBuilder.Transform(new Vector3(side * 34, -0.16f, 185)));
            ground.AddBox(new Vector3(0.4f, 0.3f, 420), new Color(0.9f, 0.3f, 0.25f), MeshBuilder.Transform(new Vector3(side * 4.2f, 0.05f, 185)));
        }
        ground.AddWedge(new Vector3(5f, 2.2f, 8f), new Color(0.95f, 0.45f, 0.1f), MeshBuilder.Transform(new Vector3(0, 1.1f, 56f)));

        var props = new MeshBuilder();
        var rng = new Random(3);
        for (int i = 0; i < 26; i++)
        {
            float side = i % 2 == 0 ? 1 : -1;
            float z = 10 + i * 13 + rng.NextSingle() * 5;
            float x = side * (7 + rng.NextSingle() * 10);
            float h = 2.5f + rng.NextSingle() * 2;
            props.AddCylinder(0.25f, h, new Color(0.45f, 0.3f, 0.18f), MeshBuilder.Transform(new Vector3(x, h * 0.5f, z)), 8);
            props.AddSphere(1.3f + rng.NextSingle() * 0.6f, new Color(0.2f, 0.5f + rng.NextSingle() * 0.2f, 0.22f), MeshBuilder.Transform(new Vector3(x, h + 0.6f, z)), 10, 7);
        }
        var crateColors = new[] { new Color(0.85f, 0.35f, 0.3f), new Color(0.3f, 0.55f, 0.9f), new Color(0.95f, 0.8f, 0.3f), new Color(0.6f, 0.4f, 0.8f) };
        for (int i = 0; i < 8; i++)
        {
            float z = 20 + i * 30;
            float x = (i % 2 == 0 ? 1 : -1) * 5.5f;
            props.AddBox(new Vector3(1.2f, 1.2f, 1.2f), crateColors[i % crateColors.Length], MeshBuilder.Transform(new Vector3(x, 0.6f, z), Rotations.Euler(0, i * 17, 0)));
            props.AddBox(new Vector3(0.9f, 0.9f, 0.9f), crateColors[(i + 1) % crateColors.Length], MeshBuilder.Transform(new Vector3(x, 1.65f, z), Rotations.Euler(0, i * 17 + 25, 0)));
        }
        // Orientation markers: yellow at +x, blue at −x, just ahead of the start.
        props.AddBox(new Vector3(0.8f, 5f, 0.8f), new Color(1f, 0.85f, 0.1f), MeshBuilder.Transform(new Vector3(6.5f, 2.5f, 14)));
        props.AddBox(new Vector3(0.8f, 5f, 0.8f), new Color(0.15f, 0.35f, 1f), MeshBuilder.Transform(new Vector3(-6.5f, 2.5f, 14)));

        Static("Track", ground.Build("Track"));
        Static("Props", props.Build("Props"));
        Label("+X", new Vector3(6.5f, 5.8f, 14), new Color(1f, 0.9f, 0.3f));
        Label("-X", new Vector3(-6.5f, 5.8f, 14), new Color(0.5f, 0.7f, 1f));
    }

    static DemoCar Car(bool autoplay)
    {
        var root = new GameObject("Car");
        root.Transform.Position = new Vector3(0, 0, 0);
        var bodyObject = new GameObject("Body", root);
        var body = new MeshBuilder()
            .AddBox(new Vector3(1.8f, 0.6f, 3.6f), new Color(0.9f, 0.18f, 0.2f), MeshBuilder.Transform(new Vector3(0, 0.7f, 0)))
            .AddBox(new Vector3(1.5f, 0.55f, 1.7f), new Color(0.95f, 0.95f, 0.98f), MeshBuilder.Transform(new Vector3(0, 1.27f, -0.25f)))
            .AddBox(new Vector3(1.52f, 0.35f, 0.05f), new Color(0.2f, 0.35f, 0.5f), MeshBuilder.Transform(new Vector3(0, 1.27f, 0.61f)))
            .AddBox(new Vector3(0.3f, 0.15f, 0.05f), new Color(1f, 0.95f, 0.6f), MeshBuilder.Transform(new Vector3(0.6f, 0.75f, 1.81f)))
            .AddBox(new Vector3(0.3f, 0.15f, 0.05f), new Color(1f, 0.95f, 0.6f), MeshBuilder.Transform(new Vector3(-0.6f, 0.75f, 1.81f)));
        bodyObject.AddComponent(new MeshRenderer(body.Build("Car Body"), new Material("Car Paint")));

        var wheelMesh = new MeshBuilder()
            .AddCylinder(0.42f, 0.3f, new Color(0.12f, 0.12f, 0.14f), MeshBuilder.Transform(Vector3.Zero, Rotations.Euler(0, 0, 90)), 14)
            .AddCylinder(0.2f, 0.32f, new Color(0.75f, 0.75f, 0.78f), MeshBuilder.Transform(Vector3.Zero, Rotations.Euler(0, 0, 90)), 8)
            .Build("Wheel");
        var wheels = new List<Transform>();
        foreach (var (x, z) in new[] { (0.95f, 1.15f), (-0.95f, 1.15f), (0.95f, -1.15f), (-0.95f, -1.15f) })
        {
            var w = new GameObject("Wheel", bodyObject);
            w.Transform.LocalPosition = new Vector3(x, 0.42f, z);
            w.AddComponent(new MeshRenderer(wheelMesh));
            wheels.Add(w.Transform);
        }

        var exhaust = new GameObject("Exhaust", bodyObject);
        exhaust.Transform.LocalPosition = new Vector3(0.5f, 0.45f, -1.85f);
        exhaust.Transform.LocalRotation = Rotations.Euler(-60, 0, 0);
        var smoke = exhaust.AddComponent<ParticleSystem>();
        smoke.SimulationSpace = ParticleSpace.World;
        smoke.RateOverTime = 14;
        smoke.RateOverDistance = 1.5f;
        smoke.StartLifetime = new FloatRange(0.8f, 1.4f);
        smoke.StartSpeed = new FloatRange(0.6f, 1.4f);
        smoke.StartSize = new FloatRange(0.35f, 0.6f);
        smoke.StartColor = new ColorRange(new Color(0.85f, 0.85f, 0.88f, 0.7f), new Color(0.65f, 0.65f, 0.7f, 0.6f));
        smoke.ColorOverLifetime = new ColorRange(Color.White, new Color(1, 1, 1, 0));
        smoke.SizeOverLifetime = new FloatRange(1f, 2.6f);
        smoke.GravityModifier = -0.05f;
        smoke.ShapeAngle = 12;
        smoke.ShapeRadius = 0.08f;
        smoke.MaxParticles = 120;

        var dustObject = new GameObject("Landing Dust", root);
        var dust = dustObject.AddComponent<ParticleSystem>();
        dust.SimulationSpace = ParticleSpace.World;
        dust.PlayOnAwake = false;
        dust.Shape = ParticleShape.Cone;
        dust.ShapeRadius = 1.4f;
        dust.ShapeAngle = 70;
        dust.StartSpeed = new FloatRange(1.5f, 4f);
        dust.StartLifetime = new FloatRange(0.5f, 1f);
        dust.StartSize = new FloatRange(0.4f, 0.9f);
        dust.StartColor = new Color(0.8f, 0.72f, 0.55f, 0.8f);
        dust.ColorOverLifetime = new ColorRange(Color.White, new Color(1, 1, 1, 0));
        dust.SizeOverLifetime = new FloatRange(1f, 2f);
        dust.GravityModifier = 0.4f;
        dust.MaxParticles = 60;

        var nameObject = new GameObject("Name", root);
        var name = nameObject.AddComponent<TextMesh>();
        name.Text = "DEMO DRIVER";
        name.Size = 0.45f;
        name.Offset = new Vector3(0, 2.3f, 0);
        name.Color = new Color(1f, 0.95f, 0.5f);

        var engine = root.AddComponent<AudioSource>();
        engine.Clip = Synth.EngineLoop();
        engine.Loop = true;
        engine.Volume = 0.35f;
        engine.PlayOnAwake = true;

        var car = root.AddComponent<DemoCar>();
        car.Autoplay = autoplay;
        car.Body = bodyObject.Transform;
        car.Wheels = [.. wheels];
        car.Exhaust = smoke;
        car.Dust = dust;
        car.EngineSound = engine;
        return car;
    }

    static void CameraRig(Transform target)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.AddComponent<Camera>().FieldOfView = 60;
        go.AddComponent<AudioListener>();
        var follow = go.AddComponent<DemoFollowCamera>();
        follow.Target = target;
        go.Transform.Position = new Vector3(0, 3.6f, -9f);
        go.Transform.LookAt(new Vector3(0, 1.2f, 6f));
    }

    static void Interface(DemoCar car)
    {
        var canvas = Ui.Canvas("Demo Canvas");
        var title = Ui.Label("Title", canvas, "PEDAL FLIP", 150, Color.White);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(1000, 200));
        title.OutlineSize = 6;
        title.ShadowOffset = new Vector2(0, -8);
        var subtitle = Ui.Label("Subtitle", canvas, "engine demo - hold right to drive, left to brake", 48, new Color(1, 1, 1, 0.92f), bold: false);
        subtitle.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -470), new Vector2(1040, 90));
        subtitle.OutlineSize = 3;

        var boost = Ui.Button("Boost Button", canvas, SpriteFactory.RoundedRect(48), new Color(0.98f, 0.74f, 0.12f), "HONK", 80, new Color(0.2f, 0.12f, 0.02f));
        boost.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(560, 180));
        var horn = canvas.GameObject.AddComponent<AudioSource>();
        boost.OnClick.AddListener(() => horn.PlayOneShot(Synth.Money()));

        var pause = PausePanel();
        var pauseButton = Ui.Button("Pause Button", canvas, SpriteFactory.Circle(128), new Color(0, 0, 0, 0.35f));
        pauseButton.RectTransform.Place(new Vector2(1, 1), new Vector2(-110, -110), new Vector2(140, 140));
        var icon = Ui.Image("Icon", pauseButton, SpriteFactory.IconSprite(Icon.Pause), Color.White);
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(30, 30, 30, 30);
        pauseButton.OnClick.AddListener(pause.Pause);
    }

    static DemoPausePanel PausePanel()
    {
        var canvas = Ui.Canvas("Pause Canvas", sortOrder: 10);
        var controller = canvas.GameObject.AddComponent<DemoPausePanel>();
        var dim = Ui.Image("Pause Panel", canvas, null, new Color(0.02f, 0.03f, 0.06f, 0.6f));
        dim.RectTransform.Stretch();
        var card = Ui.Image("Card", dim, SpriteFactory.RoundedRect(56), new Color(0.13f, 0.15f, 0.22f, 0.96f));
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 1100));
        var heading = Ui.Label("Heading", card, "PAUSED", 110);
        heading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(700, 150));

        float y = 250;
        Button Add(string text, Color color, Action onClick)
        {
            var b = Ui.Button(text, card, SpriteFactory.RoundedRect(40), color, text, 64);
            b.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -y - 80), new Vector2(620, 150));
            b.OnClick.AddListener(onClick);
            y += 190;
            return b;
        }
        Add("RESUME", new Color(0.2f, 0.7f, 0.35f), controller.Resume);
        Add("RESTART", new Color(0.25f, 0.45f, 0.85f), controller.Restart);
        var sound = Add("SOUND: ON", new Color(0.45f, 0.45f, 0.55f), controller.ToggleSound);
        Add("QUIT", new Color(0.85f, 0.28f, 0.25f), controller.Quit);
        controller.SoundLabel = sound.GetComponentInChildren<Label>();
        controller.Panel = dim.GameObject;
        dim.GameObject.SetActive(false);
        return controller;
    }

    static void Static(string name, Mesh mesh) => new GameObject(name).AddComponent(new MeshRenderer(mesh));

    static void Label(string text, Vector3 position, Color color)
    {
        var go = new GameObject(text + " Label");
        go.Transform.Position = position;
        var label = go.AddComponent<TextMesh>();
        label.Text = text;
        label.Size = 0.9f;
        label.Color = color;
    }
}
