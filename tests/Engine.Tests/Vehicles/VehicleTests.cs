using Engine.Testing;
using System.Numerics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Physics;
using Engine.Tests.Physics;
using Engine.Vehicles;

namespace Engine.Tests.Vehicles;

[Collection(Engine.Tests.Physics.AllocationCollection.Name)]
public class VehicleTests
{
    sealed class Car(GameObject root)
    {
        public readonly GameObject Root = root;
        public readonly VehicleController Controller = root.GetComponent<VehicleController>()!;
        public readonly VehicleInput Input = root.GetComponent<VehicleInput>()!;
        public readonly Rigidbody Body = root.GetComponent<Rigidbody>()!;
        public Vector3 Position => Root.Transform.Position;
        public static Car At(Vector3 position) => new(PhysicsTestScene.BuildCar(position));
    }

    static float Pitch(Car car)
    {
        float x = car.Root.Transform.EulerAngles.X;
        return x > 180 ? x - 360 : x;
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(20f)]
    [InlineData(32f)]
    public void OnAFlatRoad_TheCarReachesItsTopSpeed_AndNotBeyond_KeepingItsLine(float top)
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Build(new PhysicsTestSceneOptions { RampStarts = [], RoadLength = 1000 });
        var car = Car.At(new Vector3(0, 1, 0));
        car.Controller.MaxForwardSpeed = top;
        host.StepSeconds(0.5);

        car.Input.ForwardInput = 1;
        float fastest = 0, widest = 0;
        for (int i = 0; i < 60 * 8; i++)
        {
            host.Step();
            fastest = MathF.Max(fastest, car.Controller.Speed);
            widest = MathF.Max(widest, MathF.Abs(car.Position.X));
        }

        Assert.True(fastest <= top * 1.005f, $"reached {fastest} m/s against a top speed of {top}");
        Assert.InRange(car.Controller.Speed, top * 0.99f, top * 1.005f);
        Assert.True(widest < 0.01f, $"drifted {widest} m sideways");
        Assert.InRange(car.Root.Transform.EulerAngles.Y, -0.01f, 0.01f);
        Assert.All(car.Controller.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Theory]
    [InlineData(false, 1e7f, 20f, 20f)]     // a drive force thousands of times the car's weight pulls at the limit
    [InlineData(false, 1e7f, 60f, 60f)]
    [InlineData(false, 4000f, 1000f, 0f)]   // a force below the limit pulls as it always did
    [InlineData(true, 1e7f, 20f, 20f)]      // a brake as strong slows the car at the limit instead of stopping it dead
    public void Pedals_NeverSpeedUpOrSlowDownPastTheirLimit(bool braking, float force, float limit, float expected)
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Build(new PhysicsTestSceneOptions { RampStarts = [], RoadLength = 1000 });
        var car = Car.At(new Vector3(0, 1, 0));
        car.Controller.MaxForwardSpeed = 500;
        host.StepSeconds(0.5);
        if (braking)
        {
            car.Input.ForwardInput = 1;
            host.StepSeconds(4);
            car.Input.ForwardInput = 0;
            car.Input.ReverseInput = 1;
            car.Controller.MaxBrakeForce = force;
        }
        else
        {
            car.Controller.MaxDriveForce = force;
            car.Input.ForwardInput = 1;
        }
        car.Controller.MaxPedalAcceleration = limit;
        host.StepSeconds(0.1);
        float before = car.Controller.Speed;
        host.StepSeconds(0.5);
        float change = MathF.Abs(car.Controller.Speed - before) / 0.5f;
        Assert.True(car.Controller.Speed > 0, "the brake stopped the car");
        if (expected > 0) Assert.InRange(change, expected * 0.9f, expected);
        else Assert.InRange(change, force / car.Body.Mass * 0.8f, force / car.Body.Mass);
    }

    [Fact]
    public void ReverseInput_FirstBrakes_ThenDrivesBackwards()
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Build(new PhysicsTestSceneOptions { RampStarts = [] });
        var car = Car.At(new Vector3(0, 1, 0));
        host.StepSeconds(0.5);
        car.Input.ForwardInput = 1;
        host.StepSeconds(3);
        float cruising = car.Controller.Speed;
        Assert.True(cruising > 15);

        car.Input.ForwardInput = 0;
        car.Input.ReverseInput = 1;
        var speeds = new List<float>();
        var braking = new List<bool>();
        for (int i = 0; i < 60 * 5; i++)
        {
            host.Step();
            speeds.Add(car.Controller.Speed);
            braking.Add(car.Controller.Brake > 0);
        }

        int stopped = speeds.FindIndex(s => s <= 0);
        Assert.True(stopped > 0, "it never came to a stop");
        // Braking: the speed falls at about the brake's deceleration, never rising, and no drive meanwhile.
        float seconds = stopped / 60f;
        float deceleration = cruising / seconds;
        float expected = car.Controller.MaxBrakeForce / car.Body.Mass;
        Assert.InRange(deceleration, expected * 0.85f, expected * 1.15f);
        for (int i = 1; i < stopped; i++) Assert.True(speeds[i] <= speeds[i - 1] + 1e-3f, $"speed rose while braking at step {i}");
        // (The first frame runs no physics step; the last ones before the stop drive backwards already.)
        int rolling = speeds.FindIndex(s => s < car.Controller.BrakeToReverseSpeed);
        Assert.True(braking.Skip(1).Take(rolling - 1).All(b => b), "reverse input did not brake while rolling forwards");
        // Then backwards, up to the reverse top speed and no further.
        Assert.InRange(speeds[^1], -car.Controller.MaxReverseSpeed * 1.005f, -car.Controller.MaxReverseSpeed * 0.98f);
        Assert.True(speeds.Min() >= -car.Controller.MaxReverseSpeed * 1.005f);
        Assert.True(car.Controller.Drive < 0 && car.Controller.Brake == 0);
    }

    [Fact]
    public void OverARamp_TheCarLeavesTheLip_IsAirborne_AndLandsOnce_WithoutBouncing()
    {
        using var host = new HeadlessHost();
        var layout = PhysicsTestScene.Build();
        var car = Car.At(new Vector3(0, 1, 0));
        host.StepSeconds(0.5);
        car.Input.ForwardInput = 1;

        var changes = new List<(bool Grounded, float Z)>();
        bool last = car.Controller.IsGrounded;
        changes.Add((last, car.Position.Z));
        float rampStart = layout.Options.RampStarts[0], lip = layout.FirstLipZ;
        float landedAt = float.NaN, highest = 0, steepest = 0;
        bool onRampAllWheels = true;
        for (int i = 0; i < 60 * 8; i++)
        {
            host.Step();
            var c = car.Controller;
            if (c.IsGrounded != last) { last = c.IsGrounded; changes.Add((last, car.Position.Z)); }
            if (changes.Count == 3 && float.IsNaN(landedAt)) landedAt = car.Position.Z;
            float z = car.Position.Z;
            if (z > rampStart + 5 && z < lip - 3) onRampAllWheels &= c.GroundedWheelCount == 4;
            if (!c.IsGrounded) highest = MathF.Max(highest, car.Position.Y);
            steepest = MathF.Max(steepest, MathF.Abs(Pitch(car)));
        }

        // Grounded, airborne from the lip, grounded again: one change each way, no flicker.
        Assert.Equal([true, false, true], changes.Select(c => c.Grounded));
        Assert.InRange(changes[1].Z, lip - 1f, lip + 3f);   // the rear wheels leave it 1.35 m behind the centre
        Assert.True(changes[2].Z > lip + 10, $"landed at z = {changes[2].Z}, barely past the lip at {lip}");
        Assert.True(highest > layout.Options.RampHeight, "it flew off the lip rather than rolling over it");
        Assert.True(onRampAllWheels, "a wheel lost the ramp while climbing it");
        Assert.True(steepest < 30, $"pitched {steepest} degrees");
        // After the landing it settles on its springs and stays down.
        Assert.True(MathF.Abs(car.Body.Velocity.Y) < 0.05f, $"still bouncing at {car.Body.Velocity.Y} m/s");
        Assert.Equal(4, car.Controller.GroundedWheelCount);
        Assert.InRange(car.Position.Y, 0.8f, 0.95f);
    }

    [Fact]
    public void TurningTheCarInTheAir_IsKept_AndItDoesNotSpinOnAfterwards()
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Build(new PhysicsTestSceneOptions { RampStarts = [] });
        var car = Car.At(new Vector3(0, 40, 0));
        car.Body.Velocity = new Vector3(0, 5, 15);
        host.Step();
        Assert.False(car.Controller.IsGrounded);

        // What the pedals do in the air: pitch the car directly, 210 degrees per second, for half a second.
        for (int i = 0; i < 30; i++)
        {
            car.Root.Transform.Rotate(new Vector3(210f / 60f, 0, 0));
            host.Step();
        }
        var turned = car.Root.Transform.Rotation;
        host.StepSeconds(0.5);

        float drift = Rotations.Angle(turned, car.Root.Transform.Rotation);
        Assert.InRange(Rotations.Angle(Quaternion.Identity, turned), 100f, 110f);
        Assert.True(drift < 1f, $"kept turning by {drift} degrees after the pedal was let go");
        Assert.Equal(15, car.Body.Velocity.Z, 0.01f);
    }

    [Fact]
    public void CrossingATrigger_GivesOneEnterAndOneExit_AndLeavesTheVelocityUnchanged()
    {
        using var plain = new HeadlessHost();
        var plainCar = DriveScene(withTrigger: false);
        using var gated = new HeadlessHost();
        var gatedCar = DriveScene(withTrigger: true);
        var events = gatedCar.Root.AddComponent<EventRecorder>();

        for (int i = 0; i < 60 * 5; i++)
        {
            plain.Step();
            gated.Step();
            Assert.Equal(plainCar.Body.Velocity, gatedCar.Body.Velocity, new VectorNear(1e-4f));
        }

        Assert.Equal(["trigger-enter Mud", "trigger-exit Mud"], events.Kinds());
        Assert.True(gatedCar.Position.Z > 50, "the car drove through the volume");

        static Car DriveScene(bool withTrigger)
        {
            PhysicsTestScene.Build(new PhysicsTestSceneOptions { RampStarts = [] });
            ((PhysicsWorld)EngineRuntime.Current.Physics!).Deterministic = true;
            if (withTrigger) PhysicsTestScene.BuildTrigger(new Vector3(0, 1, 30), new Vector3(12, 3, 6), "Mud", "Mud");
            var car = Car.At(new Vector3(0, 1, 0));
            car.Input.ForwardInput = 1;
            return car;
        }
    }

    [Fact]
    public void WheelsRollAtTheRoadSpeed_AndTheirVisualsSitOnTheRoad()
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Build(new PhysicsTestSceneOptions { RampStarts = [] });
        var car = Car.At(new Vector3(0, 1, 0));
        car.Input.ForwardInput = 1;
        host.StepSeconds(4);

        var wheel = car.Controller.Wheels[0];
        float expectedRpm = car.Controller.MaxForwardSpeed / wheel.Radius * 60 / (2 * MathF.PI);
        Assert.Equal(expectedRpm, wheel.Rpm, expectedRpm * 0.01f);
        Assert.Equal(expectedRpm, car.Controller.EngineRpm, expectedRpm * 0.01f);
        var world = (PhysicsWorld)host.Runtime.Physics!;
        float angle = wheel.SpinAngle;
        long from = world.StepCount;
        host.StepUntil(() => world.StepCount == from + 4, 1, "four physics steps");
        float turned = (wheel.SpinAngle - angle + 360) % 360;
        Assert.Equal(expectedRpm * 6 * 4 * Time.FixedDeltaTime, turned, 1f);   // rpm × 6 is degrees per second
        foreach (var w in car.Controller.Wheels)
            Assert.Equal(w.Radius, w.Visual!.Position.Y, 0.02f);
    }

    [Fact]
    public void EngineSound_PitchFollowsTheRpm_AndFallsSilentWhenDisabled()
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Build(new PhysicsTestSceneOptions { RampStarts = [] });
        var car = Car.At(new Vector3(0, 1, 0));
        var source = car.Root.AddComponent<AudioSource>();
        source.Clip = new AudioClip("engine", new float[4410], 44100);
        var sound = car.Root.GetComponent<EngineSound>()!;
        float lastVolume = -1;
        sound.Apply = (_, volume) => lastVolume = volume;
        host.StepSeconds(0.5);
        Assert.Equal(sound.MinPitch, sound.Pitch, 0.02f);
        Assert.True(source.IsPlaying && source.Loop);

        car.Input.ForwardInput = 1;
        var pitches = new List<float>();
        for (int i = 0; i < 60 * 4; i++) { host.Step(); pitches.Add(sound.Pitch); }
        Assert.Equal(sound.MaxPitch, sound.Pitch, 0.05f);
        Assert.True(pitches.Zip(pitches.Skip(1)).All(p => p.Second >= p.First - 1e-4f), "pitch fell while speeding up");
        Assert.Equal(sound.Pitch, source.Pitch, 1e-4f);
        Assert.True(sound.IsPlaying);

        sound.Enabled = false;
        host.Step();
        Assert.False(sound.IsPlaying);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, lastVolume);
        sound.Enabled = true;
        host.StepSeconds(0.5);
        Assert.True(sound.IsPlaying && source.IsPlaying);
        Assert.True(lastVolume > 0.5f);
    }

    [Fact]
    public void SteadyDriving_AllocatesNothingPerStep()
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Build(new PhysicsTestSceneOptions { RampStarts = [], RoadSegments = 40, Barriers = 40 });
        var cars = new[] { Car.At(new Vector3(-2.5f, 1, 0)), Car.At(new Vector3(2.5f, 1, 0)) };
        foreach (var c in cars) c.Input.ForwardInput = 1;
        host.StepSeconds(2);
        var world = (PhysicsWorld)host.Runtime.Physics!;

        host.Runtime.Clock.InFixedStep = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            foreach (var c in cars) c.Controller.FixedUpdate();
            world.Step(Time.FixedDeltaTime);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Runtime.Clock.InFixedStep = false;

        Assert.True(cars.All(c => c.Controller.IsGrounded && c.Controller.Speed > 15), "the cars were driving");
        Assert.Equal(0, allocated);
    }
}
