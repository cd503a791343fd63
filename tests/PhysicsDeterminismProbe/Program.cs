using Engine.Testing;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Vehicles;

// Drives two cars over the physics test scene (ramps, a wall, loose boxes) with scripted pedals and air
// rotation, on the deterministic solver, and prints the final state with the float bits, so that runs in
// separate processes can be compared exactly. The argument seeds the pedal script.
int seed = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;

using var host = new HeadlessHost();
var world = (PhysicsWorld)host.Runtime.Physics!;
world.Deterministic = true;
PhysicsTestScene.Build(new PhysicsTestSceneOptions { RampStarts = [60f, 170f], WallZ = 330f, RoadSegments = 24, Barriers = 24 });
var cars = new[] { PhysicsTestScene.BuildCar(new Vector3(-2.5f, 1, 0), "Player"), PhysicsTestScene.BuildCar(new Vector3(2.5f, 1, 0), "Bot") };
var boxes = new List<Rigidbody>();
for (int i = 0; i < 6; i++)
{
    var box = new GameObject($"Crate {i}");
    box.Transform.Position = new Vector3(-4 + 1.6f * i, 0.5f, 120 + 7 * i);
    box.AddComponent<BoxCollider>();
    var rb = box.AddComponent<Rigidbody>();
    rb.Mass = 40;
    boxes.Add(rb);
}
var contacts = cars.Select(c => c.AddComponent<ContactCounter>()).ToArray();
world.WarmUp();

var random = new Random(seed);
var player = cars[0].GetComponent<VehicleController>()!;
var playerInput = cars[0].GetComponent<VehicleInput>()!;
var bot = cars[1].GetComponent<VehicleController>()!;
var botInput = cars[1].GetComponent<VehicleInput>()!;
bool gas = true;
int nextSwitch = 60 * 2;
for (int frame = 0; frame < 60 * 16; frame++)
{
    if (frame == nextSwitch)
    {
        gas = !gas;
        nextSwitch += gas ? random.Next(60, 240) : random.Next(10, 40);
    }
    playerInput.ForwardInput = gas ? 1 : 0;
    playerInput.ReverseInput = gas ? 0 : 1;
    // The pedals turn the car directly while it is airborne, as the game does.
    if (!player.IsGrounded) cars[0].Transform.Rotate(new Vector3((gas ? 1 : -1) * 3.5f * 60 * (float)host.FrameTime, 0, 0));
    float pitch = bot.Transform.EulerAngles.X;
    if (bot.IsGrounded) botInput.ForwardInput = pitch > 15 && pitch < 350 ? 0.65f : 0.75f;
    host.Step();
}

foreach (var car in cars) Print(car.Name, car.GetComponent<Rigidbody>()!);
foreach (var box in boxes) Print(box.Name, box);
for (int i = 0; i < cars.Length; i++) Console.WriteLine($"{cars[i].Name} contacts {contacts[i].Enters}/{contacts[i].Exits}");
Console.WriteLine($"steps {world.StepCount}");

static void Print(string name, Rigidbody rb)
{
    var p = rb.Position;
    var q = rb.Rotation;
    var v = rb.Velocity;
    var w = rb.AngularVelocity;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} pos {p.X:F3} {p.Y:F3} {p.Z:F3} vel {v.X:F3} {v.Y:F3} {v.Z:F3}"));
    Console.WriteLine($"{name} bits {Bits(p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z, w.X, w.Y, w.Z)}");
}

static string Bits(params float[] values) => string.Join(' ', values.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture)));

sealed class ContactCounter : Behaviour
{
    public int Enters, Exits;
    protected override void OnCollisionEnter(Collision collision) => Enters++;
    protected override void OnCollisionExit(Collision collision) => Exits++;
}
