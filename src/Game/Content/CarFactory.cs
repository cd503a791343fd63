using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Vehicles;
using Game.Driving.Props;

namespace Game.Content;

/// <summary>What a built car is made of, for the scene builder and the game components: its roster entry, the
/// meshes blinked during a respawn, the brake lights and the visible wheels.</summary>
public sealed class CarModel : Behaviour
{
    public int RosterIndex;
    public bool IsBot;
    public CarData? Data;
    /// <summary>Every mesh renderer of the car (body, lights, wheels, brake lights).</summary>
    public MeshRenderer[] Renderers = [];
    public GameObject? BrakeLightLeft;
    public GameObject? BrakeLightRight;
    public Transform[] Wheels = [];

    /// <summary>Shows or hides both brake lights.</summary>
    public void SetBrakeLights(bool on)
    {
        BrakeLightLeft?.SetActive(on);
        BrakeLightRight?.SetActive(on);
    }
}

/// <summary>Builds the nine roster cars from content/cars.json: a low-poly body of merged boxes, prisms and
/// cylinders in the car's colours (the bot's own colours for a bot), unlit head lights, four wheels that the
/// vehicle places and spins, two brake lights, and the vehicle itself (body, chassis collider, raycast wheels,
/// suspension tuned from the mass, drive, brake and top speed per car). The car's origin is on the ground
/// under its middle, +z forward: place it on a road point and it rests there.</summary>
public static class CarFactory
{
    /// <summary>The most an upgraded car's pedals may speed it up or slow it down on the road, m/s²: ten times the
    /// quickest car's own pull, which a long run of speed upgrades reaches; past it (upgrades bought on top of each
    /// other multiply) the car leapt to full speed in one step, stopped dead at a touch of the brake, and crept or
    /// tumbled through a level for minutes.</summary>
    public const float DriveAccelerationLimit = 120f;
    /// <summary>The same for the charge at the machine: above what a charge of many taps gives without upgrades
    /// (about 800 m/s², a strike far past the top of the scale), short of the force that threw the car through
    /// the machine and off the world.</summary>
    public const float ChargeAccelerationLimit = 1000f;

    public const string BrakeLightLeftName = "BrakeLightLeft";
    public const string BrakeLightRightName = "BrakeLightRight";
    /// <summary>Downforce at top speed, m/s²: enough that a hill's crest at full speed does not throw the car.</summary>
    public const float CarDownforce = 12f;

    static readonly string[] WheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
    static readonly Material BrakeMaterial = new("Brake Light", new Color(1f, 0.12f, 0.1f)) { Unlit = true };

    static readonly Dictionary<(int, bool), CarMeshes> meshes = [];
    static readonly object gate = new();

    /// <summary>The tap-tap camera anchor's pose relative to a car.</summary>
    public static CameraPose TapTapCameraPose => LevelInfo.TapTapAnchor;

    public static GameObject Build(int rosterIndex, bool isBot) => Build(CarCatalog.Shared, rosterIndex, isBot);

    public static GameObject Build(CarCatalog catalog, int rosterIndex, bool isBot)
    {
        rosterIndex = Math.Clamp(rosterIndex, 0, catalog.Cars.Count - 1);
        var data = catalog[rosterIndex];
        var p = data.Physics;
        var car = new GameObject(isBot ? "Bot" + data.Name : data.Name);

        var body = car.AddComponent<Rigidbody>();
        body.Mass = p.Mass;
        body.CenterOfMass = p.CenterOfMass;
        body.Interpolate = true;
        body.Friction = 0.35f;
        var chassis = car.AddComponent<BoxCollider>();
        chassis.Size = p.ChassisSize;
        chassis.Center = p.ChassisCenter;
        car.AddComponent<VehicleInput>();
        var controller = car.AddComponent<VehicleController>();
        controller.MaxForwardSpeed = p.TopSpeed;
        controller.MaxReverseSpeed = p.MaxReverseSpeed;
        controller.MaxDriveForce = p.MaxDriveForce;
        controller.MaxBrakeForce = p.MaxBrakeForce;
        controller.LateralGrip = p.LateralGrip;
        controller.TractionHeight = p.TractionHeight;

        var m = MeshesFor(catalog, rosterIndex, isBot);
        var renderers = new List<MeshRenderer>();
        var bodyObject = new GameObject("Body", car);
        renderers.Add(bodyObject.AddComponent(new MeshRenderer(m.Body, ContentMaterials.Lit)));
        if (m.Lamps is not null)
        {
            var lamps = new GameObject("Lamps", car);
            renderers.Add(lamps.AddComponent(new MeshRenderer(m.Lamps, ContentMaterials.Glow)));
        }

        var wheels = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2, right = i % 2 == 1;
            var mount = new Vector3(right ? p.WheelX : -p.WheelX, p.MountY, front ? p.FrontAxleZ : p.RearAxleZ);
            var wheel = controller.AddWheel(mount, p.WheelRadius, front ? p.FrontDriven : p.RearDriven);
            wheel.SuspensionRestLength = p.SuspensionRest;
            var visual = new GameObject(WheelNames[i], car);
            visual.Transform.LocalPosition = new Vector3(mount.X, p.WheelRadius, mount.Z);
            renderers.Add(visual.AddComponent(new MeshRenderer(right ? m.WheelRight : m.WheelLeft, ContentMaterials.Lit)));
            wheel.Visual = visual.Transform;
            wheels[i] = visual.Transform;
            visual.AddComponent<VornWheel>().isFrontWheel = front;
            if (!front) AddTrail(car, visual.Transform, p.WheelRadius, right);
        }
        controller.TuneSuspension(p.SuspensionHz, p.SuspensionDamping);
        controller.Downforce = CarDownforce;

        GameObject BrakeLight(string name, float side)
        {
            var light = new GameObject(name, car);
            var at = data.Body.BrakeLight;
            light.Transform.LocalPosition = new Vector3(side * MathF.Abs(at.X), at.Y, at.Z);
            renderers.Add(light.AddComponent(new MeshRenderer(m.BrakeLight, BrakeMaterial)));
            return light;
        }
        var left = BrakeLight(BrakeLightLeftName, -1);
        var rightLight = BrakeLight(BrakeLightRightName, 1);

        // The engine sits under the music and the effects; the bot's, beside and behind, quieter still.
        var engineSound = car.AddComponent<EngineSound>();
        engineSound.MinVolume = isBot ? 0.06f : 0.12f;
        engineSound.MaxVolume = isBot ? 0.22f : 0.38f;
        var model = car.AddComponent<CarModel>();
        model.RosterIndex = rosterIndex;
        model.IsBot = isBot;
        model.Data = data;
        model.Renderers = [.. renderers];
        model.BrakeLightLeft = left;
        model.BrakeLightRight = rightLight;
        model.Wheels = wheels;
        return car;
    }

    /// <summary>The look of a roster car without its vehicle: body, lamps and wheels at rest on the ground (origin
    /// under its middle, +z forward), for showing it off. Its renderers come in <paramref name="renderers"/>.</summary>
    public static GameObject BuildModel(int rosterIndex, List<MeshRenderer> renderers)
    {
        var catalog = CarCatalog.Shared;
        rosterIndex = Math.Clamp(rosterIndex, 0, catalog.Cars.Count - 1);
        var data = catalog[rosterIndex];
        var p = data.Physics;
        var m = MeshesFor(catalog, rosterIndex, isBot: false);
        var car = new GameObject(data.Name + " Model");
        renderers.Add(new GameObject("Body", car).AddComponent(new MeshRenderer(m.Body, ContentMaterials.Lit)));
        if (m.Lamps is not null) renderers.Add(new GameObject("Lamps", car).AddComponent(new MeshRenderer(m.Lamps, ContentMaterials.Glow)));
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2, right = i % 2 == 1;
            var wheel = new GameObject(WheelNames[i], car);
            wheel.Transform.LocalPosition = new Vector3(right ? p.WheelX : -p.WheelX, p.WheelRadius, front ? p.FrontAxleZ : p.RearAxleZ);
            renderers.Add(wheel.AddComponent(new MeshRenderer(right ? m.WheelRight : m.WheelLeft, ContentMaterials.Lit)));
        }
        return car;
    }

    /// <summary>Tyre marks behind a rear wheel: a ribbon the tyre's width that fades over a second and a half.</summary>
    static void AddTrail(GameObject car, Transform tyre, float radius, bool right)
    {
        var emitter = new GameObject(right ? "TrailRR" : "TrailRL", car);
        var trail = emitter.AddComponent<TrailRenderer>();
        trail.Capacity = TrailPoints;
        trail.Lifetime = 1.5f;
        trail.Width = 0.32f;
        trail.MinVertexDistance = 0.5f;
        var tireTrail = emitter.AddComponent<TireTrail>();
        tireTrail.myTire = tyre;
        tireTrail.drop = radius;
    }

    /// <summary>Points a tyre trail keeps: at 0.5 m apart, 32 m of marks, more than the car covers in its lifetime.</summary>
    public const int TrailPoints = 64;

    static CarMeshes MeshesFor(CarCatalog catalog, int index, bool isBot)
    {
        lock (gate)
        {
            if (CarCatalog.IsShared(catalog) && meshes.TryGetValue((index, isBot), out var cached)) return cached;
            var built = new CarMeshes(catalog[index], isBot);
            if (CarCatalog.IsShared(catalog)) meshes[(index, isBot)] = built;
            return built;
        }
    }

    /// <summary>The colour of a part: a palette key (the bot's own colours first) or a literal.</summary>
    public static Color PartColor(CarBody body, string key, bool isBot)
    {
        if (isBot && body.BotColors.TryGetValue(key, out var bot)) return bot;
        if (body.Colors.TryGetValue(key, out var c)) return c;
        return key.StartsWith('#') ? Color.FromHex(key) : Color.White;
    }

    sealed class CarMeshes
    {
        public Mesh Body { get; }
        public Mesh? Lamps { get; }
        public Mesh WheelLeft { get; }
        public Mesh WheelRight { get; }
        public Mesh BrakeLight { get; }

        public CarMeshes(CarData car, bool isBot)
        {
            var b = new MeshBuilder();
            var lamps = new MeshBuilder();
            var g = new Geometry();
            var lampGeo = new Geometry();
            foreach (var part in car.Body.Parts)
            {
                var color = PartColor(car.Body, part.Color, isBot);
                Add(part, part.Center, part.Glow ? lamps : b, part.Glow ? lampGeo : g, color);
                if (part.Mirror) Add(part, part.Center with { X = -part.Center.X }, part.Glow ? lamps : b, part.Glow ? lampGeo : g, color);
            }
            g.FlushInto(b);
            lampGeo.FlushInto(lamps);
            Body = b.Build(car.Name + (isBot ? " bot body" : " body"));
            Lamps = lamps.VertexCount > 0 ? lamps.Build(car.Name + " lamps") : null;

            WheelLeft = Wheel(car, -1);
            WheelRight = Wheel(car, 1);
            BrakeLight = new MeshBuilder().AddBox(car.Body.BrakeLightSize, Color.White).Build("Brake light");
        }

        static void Add(CarPart part, Vector3 center, MeshBuilder b, Geometry g, Color color)
        {
            var rotation = Rotations.Euler(part.Rotation);
            switch (part.Shape)
            {
                case CarPartShape.Box:
                    b.AddBox(part.Size, color, MeshBuilder.Transform(center, rotation));
                    break;
                case CarPartShape.Prism:
                    g.Prism(center, part.Size, part.Top, part.TopShift, rotation, color);
                    break;
                case CarPartShape.Cylinder:
                    // Size: diameter across, length along the cylinder's own axis, diameter again.
                    b.AddCylinder(0.5f, 1f, color, MeshBuilder.Transform(center, rotation, new Vector3(part.Size.X, part.Size.Y, part.Size.Z)), 10);
                    break;
            }
        }

        /// <summary>A tyre along x with a lighter hub and spokes on its outer face (side −1 left, +1 right), so its
        /// turning shows.</summary>
        static Mesh Wheel(CarData car, float side)
        {
            var p = car.Physics;
            var b = new MeshBuilder();
            var axis = Rotations.Euler(0, 0, 90);
            b.AddCylinder(p.WheelRadius, p.WheelWidth, car.Body.WheelColor, MeshBuilder.Transform(Vector3.Zero, axis), 12);
            float face = side * (p.WheelWidth / 2 + 0.01f);
            b.AddCylinder(p.WheelRadius * 0.55f, 0.04f, car.Body.HubColor, MeshBuilder.Transform(new(face, 0, 0), axis), 10);
            for (int k = 0; k < 2; k++)
                b.AddBox(new Vector3(0.05f, p.WheelRadius * 1.5f, 0.12f), TrackMeshes.Shade(car.Body.HubColor, 0.7f),
                    MeshBuilder.Transform(new(face + side * 0.02f, 0, 0), Rotations.Euler(k * 90, 0, 0)));
            return b.Build(car.Name + (side < 0 ? " wheel left" : " wheel right"));
        }
    }
}
