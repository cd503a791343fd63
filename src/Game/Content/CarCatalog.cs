using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Logging;

namespace Game.Content;

/// <summary>The nine cars of content/cars.json, by roster index: their garage data, their vehicle tuning and
/// their low-poly model. The level validator reads the same file, so ramps are checked against the real top
/// speeds and pulls.</summary>
public sealed class CarCatalog
{
    public const int RosterSize = 9;
    public static readonly string[] RosterNames = ["Buggy", "Truck", "Normal", "Lorry", "Jeep", "Tank", "Lambo", "OldCar", "Minibus"];

    public List<CarData> Cars { get; set; } = [];

    public CarData this[int rosterIndex] => Cars[rosterIndex];

    public float MinTopSpeed => Cars.Min(c => c.Physics.TopSpeed);
    public float MaxTopSpeed => Cars.Max(c => c.Physics.TopSpeed);

    static readonly Lazy<CarCatalog> shared = new(() => Load(ContentPaths.Cars()));

    /// <summary>content/cars.json, loaded once per process (on whichever thread asks first; others wait for it).</summary>
    public static CarCatalog Shared => shared.Value;

    /// <summary>True for the process-wide catalogue (whose meshes may be cached), without loading it.</summary>
    internal static bool IsShared(CarCatalog catalog) => shared.IsValueCreated && ReferenceEquals(shared.Value, catalog);

    /// <summary>Reads a catalogue. A missing or broken file is logged as an error and the tunings the game
    /// shipped with (built into the assembly) are used instead, so the game still starts.</summary>
    public static CarCatalog Load(string path)
    {
        try
        {
            return Checked(File.ReadAllText(path), new ContentNumbers(path), BuiltIn());
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"Car catalogue '{path}' could not be loaded ({e.Message}); using the built-in cars");
            return BuiltIn();
        }
    }

    static CarCatalog Checked(string json, ContentNumbers numbers, CarCatalog? defaults)
    {
        var catalog = Parse(json);
        catalog.CheckNumbers(numbers, defaults);
        var problems = catalog.Check();
        if (problems.Count > 0) throw new InvalidDataException(string.Join("; ", problems));
        return catalog;
    }

    /// <summary>The catalogue shipped inside the game.</summary>
    public static CarCatalog BuiltIn()
    {
        using var stream = typeof(CarCatalog).Assembly.GetManifestResourceStream("BuiltIn.cars.json")
            ?? throw new InvalidOperationException("The built-in car catalogue is missing from the build");
        using var reader = new StreamReader(stream);
        return Checked(reader.ReadToEnd(), new ContentNumbers("built-in cars.json"), null);
    }

    public static CarCatalog Parse(string json) =>
        ContentJson.Parse<CarCatalog>(json, "cars");

    public string ToJson() => ContentJson.Write(this);

    /// <summary>Puts every number inside the range the vehicle and the garage can use. A bad value falls back to
    /// the same car's value in <paramref name="defaults"/> (the shipped catalogue), or to the type's own default.</summary>
    public void CheckNumbers(ContentNumbers n, CarCatalog? defaults)
    {
        for (int i = 0; i < Cars.Count; i++)
        {
            var c = Cars[i];
            var d = defaults is not null && i < defaults.Cars.Count ? defaults.Cars[i] : new CarData();
            string entry = string.IsNullOrEmpty(c.Name) ? $"car {i}" : $"car {c.Name}";
            c.UnlockLevel = n.Whole(entry, "unlockLevel", c.UnlockLevel, 0, 100_000, d.UnlockLevel);
            c.UnlockPrice = n.Whole(entry, "unlockPrice", c.UnlockPrice, 0, 1_000_000_000, d.UnlockPrice);
            CheckPhysics(n, entry, c.Physics, d.Physics);
            CheckBody(n, entry, c.Body, d.Body);
        }
    }

    // Ranges wide enough for any car an author might make, narrow enough that the solver stays stable at its
    // 1/100 s substeps (a spring of 8 Hz, a pull of 100 m/s² at most) and the car fits on a road.
    static void CheckPhysics(ContentNumbers n, string entry, CarPhysics p, CarPhysics d)
    {
        p.Mass = n.Number(entry, "mass", p.Mass, 50, 3000, d.Mass);
        p.TopSpeed = n.Number(entry, "topSpeed", p.TopSpeed, 5, 60, d.TopSpeed);
        p.MaxReverseSpeed = n.Number(entry, "maxReverseSpeed", p.MaxReverseSpeed, 0, 30, d.MaxReverseSpeed);
        p.MaxDriveForce = n.Number(entry, "maxDriveForce", p.MaxDriveForce, 100, 100 * p.Mass, d.MaxDriveForce);
        p.MaxBrakeForce = n.Number(entry, "maxBrakeForce", p.MaxBrakeForce, 100, 100 * p.Mass, d.MaxBrakeForce);
        p.CenterOfMass = n.Vector(entry, "centerOfMass", p.CenterOfMass, -3, 3, d.CenterOfMass);
        p.ChassisCenter = n.Vector(entry, "chassisCenter", p.ChassisCenter, -3, 3, d.ChassisCenter);
        p.ChassisSize = n.Vector(entry, "chassisSize", p.ChassisSize, 0.1f, 10, d.ChassisSize);
        p.WheelRadius = n.Number(entry, "wheelRadius", p.WheelRadius, 0.15f, 1.5f, d.WheelRadius);
        p.WheelWidth = n.Number(entry, "wheelWidth", p.WheelWidth, 0.05f, 1.5f, d.WheelWidth);
        p.WheelX = n.Number(entry, "wheelX", p.WheelX, 0.2f, 3, d.WheelX);
        p.FrontAxleZ = n.Number(entry, "frontAxleZ", p.FrontAxleZ, 0.2f, 4, d.FrontAxleZ);
        p.RearAxleZ = n.Number(entry, "rearAxleZ", p.RearAxleZ, -4, -0.2f, d.RearAxleZ);
        p.SuspensionRest = n.Number(entry, "suspensionRest", p.SuspensionRest, 0.05f, 1.5f, d.SuspensionRest);
        p.SuspensionHz = n.Number(entry, "suspensionHz", p.SuspensionHz, 0.5f, 8, d.SuspensionHz);
        p.SuspensionDamping = n.Number(entry, "suspensionDamping", p.SuspensionDamping, 0, 3, d.SuspensionDamping);
        p.LateralGrip = n.Number(entry, "lateralGrip", p.LateralGrip, 0, 4, d.LateralGrip);
        p.TractionHeight = n.Number(entry, "tractionHeight", p.TractionHeight, 0, 1, d.TractionHeight);
    }

    static void CheckBody(ContentNumbers n, string entry, CarBody b, CarBody d)
    {
        b.BrakeLight = n.Vector(entry, "brakeLight", b.BrakeLight, -10, 10, d.BrakeLight);
        b.BrakeLightSize = n.Vector(entry, "brakeLightSize", b.BrakeLightSize, 0, 3, d.BrakeLightSize);
        b.WheelColor = n.Colour(entry, "wheelColor", b.WheelColor, d.WheelColor);
        b.HubColor = n.Colour(entry, "hubColor", b.HubColor, d.HubColor);
        foreach (var key in b.Colors.Keys.ToList()) b.Colors[key] = n.Colour(entry, $"colors.{key}", b.Colors[key], Color.Gray);
        foreach (var key in b.BotColors.Keys.ToList()) b.BotColors[key] = n.Colour(entry, $"botColors.{key}", b.BotColors[key], Color.Gray);
        var plain = new CarPart();
        for (int i = 0; i < b.Parts.Count; i++)
        {
            var part = b.Parts[i];
            string at = $"{entry} part {i}";
            part.Center = n.Vector(at, "center", part.Center, -10, 10, plain.Center);
            part.Size = n.Vector(at, "size", part.Size, 0, 20, plain.Size);
            part.Top = n.Pair(at, "top", part.Top, 0, 4, plain.Top);
            part.TopShift = n.Number(at, "topShift", part.TopShift, -10, 10, plain.TopShift);
            part.Rotation = n.Vector(at, "rotation", part.Rotation, -360, 360, plain.Rotation);
        }
    }

    /// <summary>What is wrong with the catalogue: the roster order and names, and tunings the vehicle cannot use.</summary>
    public List<string> Check()
    {
        var problems = new List<string>();
        if (Cars.Count != RosterSize) problems.Add($"expected {RosterSize} cars, found {Cars.Count}");
        for (int i = 0; i < Cars.Count && i < RosterSize; i++)
        {
            var c = Cars[i];
            if (c.Name != RosterNames[i]) problems.Add($"car {i} is '{c.Name}', the roster has '{RosterNames[i]}' there");
            var p = c.Physics;
            if (!(p.Mass > 0)) problems.Add($"{c.Name}: mass must be positive");
            if (!(p.TopSpeed > 5)) problems.Add($"{c.Name}: top speed too low");
            if (!(p.MaxDriveForce > 0) || !(p.MaxBrakeForce > 0)) problems.Add($"{c.Name}: drive and brake forces must be positive");
            if (!(p.WheelRadius > 0.1f) || !(p.SuspensionRest > 0.05f)) problems.Add($"{c.Name}: wheel radius or suspension too small");
            if (c.Body.Parts.Count == 0) problems.Add($"{c.Name}: the model has no parts");
            foreach (var part in c.Body.Parts)
                if (!c.Body.Colors.ContainsKey(part.Color) && !part.Color.StartsWith('#'))
                    problems.Add($"{c.Name}: part colour '{part.Color}' is neither a palette key nor #RRGGBB");
        }
        return problems;
    }
}

public sealed class CarData
{
    public string Name { get; set; } = "";
    /// <summary>Completed levels from which the garage offers the car.</summary>
    public int UnlockLevel { get; set; }
    public int UnlockPrice { get; set; }
    /// <summary>Prefs key recording that the car is owned (1).</summary>
    public string UnlockKey { get; set; } = "";
    public CarPhysics Physics { get; set; } = new();
    public CarBody Body { get; set; } = new();
}

/// <summary>The vehicle set-up. The car's own frame has y = 0 on the ground with the car at rest, +z forward.</summary>
public sealed class CarPhysics
{
    public float Mass { get; set; } = 180;
    /// <summary>Metres per second.</summary>
    public float TopSpeed { get; set; } = 32;
    public float MaxReverseSpeed { get; set; } = 10;
    public float MaxDriveForce { get; set; } = 1900;
    public float MaxBrakeForce { get; set; } = 2800;
    public Vector3 CenterOfMass { get; set; } = new(0, 0.45f, 0);
    public Vector3 ChassisCenter { get; set; } = new(0, 0.9f, 0);
    public Vector3 ChassisSize { get; set; } = new(1.8f, 0.8f, 3.6f);
    public float WheelRadius { get; set; } = 0.42f;
    public float WheelWidth { get; set; } = 0.35f;
    /// <summary>Wheel centres across (±), and along for the front and rear axles.</summary>
    public float WheelX { get; set; } = 0.9f;
    public float FrontAxleZ { get; set; } = 1.3f;
    public float RearAxleZ { get; set; } = -1.25f;
    public float SuspensionRest { get; set; } = 0.4f;
    public float SuspensionHz { get; set; } = 2f;
    public float SuspensionDamping { get; set; } = 0.6f;
    public float LateralGrip { get; set; } = 0.8f;
    /// <summary>Where drive and brake act, 0 at the tyres to 1 at the centre of mass: at 1 the pull does not
    /// pitch the car, which keeps all four wheels on the road when the tap-tap force charges it at the machine.</summary>
    public float TractionHeight { get; set; } = 1f;
    public bool FrontDriven { get; set; } = true;
    public bool RearDriven { get; set; } = true;

    /// <summary>Gravity the rest pose is computed for (the game's default).</summary>
    public const float DesignGravity = 20f;

    /// <summary>Suspension mount height in the car's frame, so that under its own weight each wheel's bottom
    /// rests at y = 0: centre at the radius, spring compressed by g / ω².</summary>
    public float MountY
    {
        get
        {
            float omega = 2 * MathF.PI * SuspensionHz;
            return WheelRadius + SuspensionRest - DesignGravity / (omega * omega);
        }
    }

    public float Acceleration => MaxDriveForce / Mass;
}

public sealed class CarBody
{
    /// <summary>Named colours the parts use; the bot's version swaps in <see cref="BotColors"/>.</summary>
    public Dictionary<string, Color> Colors { get; set; } = [];
    public Dictionary<string, Color> BotColors { get; set; } = [];
    public List<CarPart> Parts { get; set; } = [];
    /// <summary>Centre of the right brake light; the left one mirrors it.</summary>
    public Vector3 BrakeLight { get; set; } = new(0.6f, 0.8f, -1.8f);
    public Vector3 BrakeLightSize { get; set; } = new(0.34f, 0.16f, 0.06f);
    public Color WheelColor { get; set; } = new(0.12f, 0.12f, 0.13f);
    public Color HubColor { get; set; } = new(0.75f, 0.75f, 0.78f);
}

[System.Text.Json.Serialization.JsonConverter(typeof(EnumNameConverter<CarPartShape>))]
public enum CarPartShape { Box, Prism, Cylinder }

/// <summary>One low-poly piece of a car model. A prism is a box whose top face is scaled by <see cref="Top"/>
/// (across, along) and shifted along z by <see cref="TopShift"/>: windscreens, bonnets, wedges.</summary>
public sealed class CarPart
{
    public CarPartShape Shape { get; set; }
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector2 Top { get; set; } = Vector2.One;
    public float TopShift { get; set; }
    /// <summary>Rotation in degrees (engine Euler order); a cylinder's axis is its local y.</summary>
    public Vector3 Rotation { get; set; }
    /// <summary>A palette key of <see cref="CarBody.Colors"/> or a literal "#RRGGBB".</summary>
    public string Color { get; set; } = "body";
    /// <summary>Also placed mirrored at −x.</summary>
    public bool Mirror { get; set; }
    /// <summary>Drawn unlit (head lights, lamps) on the car's glow mesh.</summary>
    public bool Glow { get; set; }
}
