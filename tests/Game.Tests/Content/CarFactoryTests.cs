using Engine.Testing;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Vehicles;
using Game.Content;

namespace Game.Tests.Content;

public class CarFactoryTests
{
    public static TheoryData<int, bool> Roster()
    {
        var data = new TheoryData<int, bool>();
        for (int i = 0; i < CarCatalog.RosterSize; i++) { data.Add(i, false); data.Add(i, true); }
        return data;
    }

    public static TheoryData<int> Cars() => [0, 1, 2, 3, 4, 5, 6, 7, 8];

    [Theory]
    [MemberData(nameof(Roster))]
    public void Build_EveryRosterCar_HasTheVehicleFourWheelsAndBrakeLights(int index, bool isBot)
    {
        using var host = new HeadlessHost();
        var car = CarFactory.Build(index, isBot);
        var data = CarCatalog.Shared[index];

        Assert.Equal(CarCatalog.RosterNames[index], data.Name);
        Assert.Equal(data.Physics.Mass, car.GetComponent<Rigidbody>()!.Mass);
        Assert.NotNull(car.GetComponent<BoxCollider>());
        Assert.NotNull(car.GetComponent<VehicleInput>());
        Assert.NotNull(car.GetComponent<EngineSound>());
        var controller = car.GetComponent<VehicleController>()!;
        Assert.Equal(data.Physics.TopSpeed, controller.MaxForwardSpeed);
        Assert.Equal(data.Physics.MaxDriveForce, controller.MaxDriveForce);
        Assert.Equal(4, controller.Wheels.Count);
        Assert.All(controller.Wheels, w => Assert.Same(car.Transform, w.Visual!.Parent));
        Assert.Equal(4, controller.Wheels.Select(w => w.Visual).Distinct().Count());
        Assert.All(controller.Wheels, w => Assert.NotNull(w.Visual!.GameObject.GetComponent<MeshRenderer>()));

        var model = car.GetComponent<CarModel>()!;
        Assert.Equal(isBot, model.IsBot);
        Assert.Equal(car.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Length, model.Renderers.Length);
        var left = car.Transform.Find(CarFactory.BrakeLightLeftName)!.GameObject;
        var right = car.Transform.Find(CarFactory.BrakeLightRightName)!.GameObject;
        Assert.True(left.Transform.LocalPosition.X < 0 && right.Transform.LocalPosition.X > 0);
        Assert.True(left.Transform.LocalPosition.Z < 0, "brake lights sit at the back");
        model.SetBrakeLights(false);
        Assert.False(left.ActiveSelf || right.ActiveSelf);
    }

    [Fact]
    public void Roster_CarsDifferInSizeColourAndFeel_AndBotsWearOtherColours()
    {
        var cars = CarCatalog.Shared.Cars;
        Assert.Equal(9, cars.Select(c => c.Physics.ChassisSize).Distinct().Count());
        Assert.Equal(9, cars.Select(c => c.Body.Colors.First().Value).Distinct().Count());
        Assert.Equal(9, cars.Select(c => (c.Physics.TopSpeed, c.Physics.Acceleration, c.Physics.SuspensionHz)).Distinct().Count());
        foreach (var c in cars)
        {
            var key = c.Body.Colors.First().Key;
            Assert.NotEqual(CarFactory.PartColor(c.Body, key, false), CarFactory.PartColor(c.Body, key, true));
        }
        var tank = cars[5].Physics;
        var lambo = cars[6].Physics;
        Assert.Equal(cars.Min(c => c.Physics.TopSpeed), tank.TopSpeed);
        Assert.Equal(cars.Max(c => c.Physics.TopSpeed), lambo.TopSpeed);
        Assert.True(tank.Acceleration < cars[0].Physics.Acceleration && lambo.Acceleration > cars[0].Physics.Acceleration);
        Assert.Equal(new[] { 0, 3, 6, 9, 12, 15, 18, 21, 24 }, cars.Select(c => c.UnlockLevel));
        Assert.Equal(9, cars.Select(c => c.UnlockKey).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Car_OnAFlatRoad_RestsOnItsOrigin_PullsAsTheValidatorAssumes_AndSpinsItsWheels(int index)
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Build(new PhysicsTestSceneOptions { RampStarts = [], RoadLength = 1200 });
        var car = CarFactory.Build(index, isBot: false);
        var physics = CarCatalog.Shared[index].Physics;
        var controller = car.GetComponent<VehicleController>()!;
        host.StepSeconds(1.5);
        Assert.InRange(car.Transform.Position.Y, -0.04f, 0.04f);
        Assert.Equal(4, controller.GroundedWheelCount);
        var wheel = controller.Wheels[0].Visual!;
        Assert.InRange(wheel.LocalPosition.Y, physics.WheelRadius - 0.04f, physics.WheelRadius + 0.04f);
        var still = wheel.LocalRotation;

        car.GetComponent<VehicleInput>()!.ForwardInput = 1;
        // The validator's ride model pulls with this share of drive force over mass; the real car must do as well.
        double seconds = 0;
        while (controller.Speed < 20) { host.Step(); seconds += host.FrameTime; }
        double modelSeconds = 20 / (physics.Acceleration * LayoutValidator.PullShare);
        Assert.True(seconds <= modelSeconds + 0.1, $"0-20 m/s in {seconds:F2} s, the model assumes {modelSeconds:F2} s");
        host.StepSeconds(5);
        Assert.InRange(controller.Speed, physics.TopSpeed * 0.98f, physics.TopSpeed * 1.01f);
        Assert.NotEqual(still, wheel.LocalRotation);
    }

    /// <summary>The slowest car, flat out over the first layout: the flight off its flip kicker is long enough for
    /// a full flip in the real physics, and the validator's ride model is not far from it.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(6)]
    public void FlipKicker_RealFlight_IsLongEnoughAndCloseToTheModel(int car)
    {
        using var host = new HeadlessHost();
        Physics.Gravity = new Vector3(0, -20, 0);
        var library = LevelLibrary.Shared;
        library.Template(0).Instantiate();
        var info = library.Info(0);
        var root = CarFactory.Build(car, isBot: false);
        root.Transform.Position = info.PlayerStart;
        var controller = root.GetComponent<VehicleController>()!;
        host.StepSeconds(0.5);
        root.GetComponent<VehicleInput>()!.ForwardInput = 1;

        double longest = 0, since = 0, t = 0;
        bool flying = false;
        while (root.Transform.Position.Z < info.FinishZ && t < 40)
        {
            host.Step();
            t += host.FrameTime;
            if (!controller.IsGrounded && !flying) { flying = true; since = t; }
            if (controller.IsGrounded && flying) { flying = false; longest = Math.Max(longest, t - since); }
        }

        var report = LayoutValidator.Validate(library.Layout(0), CarCatalog.Shared);
        var model = report.Runs[car].Flights.Max(f => f.Airtime);
        Assert.True(longest >= LayoutValidator.FlipAirtime, $"{CarCatalog.RosterNames[car]} flew {longest:F2} s");
        Assert.InRange(longest, model * 0.88, model * 1.2);
    }

    public static TheoryData<int, int, bool> Strikes()
    {
        var data = new TheoryData<int, int, bool>();
        for (int i = 0; i < CarCatalog.RosterSize; i++) { data.Add(i, 2, false); data.Add(i, 18, true); }
        return data;
    }

    /// <summary>The run-out: a car crossing the finish flat out, then (after the slow motion's 0.175 s of game
    /// time) driven by the tap force with no top speed, strikes the machine at a low multiplier with no taps and
    /// at 4× with a quick player's taps.</summary>
    [Theory]
    [MemberData(nameof(Strikes))]
    public void RunOut_TapForce_SetsTheStrike(int car, int taps, bool reachesFour)
    {
        using var host = new HeadlessHost();
        Physics.Gravity = new Vector3(0, -20, 0);
        var library = LevelLibrary.Shared;
        library.Template(2).Instantiate();
        var info = library.Info(2);
        var root = CarFactory.Build(car, isBot: false);
        root.Transform.Position = new Vector3(-1.6f, info.FinishY, info.FinishZ - 90);
        var controller = root.GetComponent<VehicleController>()!;
        var body = root.GetComponent<Rigidbody>()!;
        host.StepSeconds(0.5);
        root.GetComponent<VehicleInput>()!.ForwardInput = 1;
        host.StepUntil(() => root.Transform.Position.Z >= info.FinishZ, 15, "the finish");
        host.StepSeconds(0.175);
        controller.MaxForwardSpeed = 5000;
        controller.MaxDriveForce = taps * 2000;

        float front = CarCatalog.Shared[car].Physics.ChassisCenter.Z + CarCatalog.Shared[car].Physics.ChassisSize.Z / 2;
        float impact = 0;
        host.StepUntil(() =>
        {
            if (root.Transform.Position.Z + front < info.MachineZ - 0.3f) { impact = body.Velocity.Z; return false; }
            return true;
        }, 10, "the strike");
        float indicator = impact * 0.6f;
        float multiplier = indicator >= PowerMachineBuilder.Travel ? 4 : indicator / 2.55f * 0.1f + 1;
        if (reachesFour) Assert.True(multiplier >= 4, $"{taps} taps strike at {indicator:F1} ({multiplier:F2}×)");
        else Assert.InRange(multiplier, 1.8f, 2.6f);
    }
}
