using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Vehicles;
using Game.Content;
using Game.Driving.Props;

namespace Game.Tests.Driving;

public class LevelPropsTests
{
    static TrackProfile FlatProfile() => new(new LevelLayout { Index = 3, Pieces = [new FlatPiece { Length = 400 }] });

    static void Ground()
    {
        var ground = new GameObject("Ground") { Tag = LevelBuilder.GroundTag };
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(600, 2, 600);
    }

    static GameObject BuildProp(LevelPropKind kind, float z, int count = 3)
    {
        var root = new GameObject("Level");
        var props = new[] { new PlacedProp(kind, z, 0, count, 8f) { RailBed = kind == LevelPropKind.Train ? LevelPropMeshes.RailBed(0, -0.35f, 8, 150, Color.White) : null } };
        LevelPropBuilder.Build(root, FlatProfile(), props);
        return root;
    }

    static GameObject Car(Vector3 at)
    {
        var car = CarFactory.Build(2, isBot: false);
        car.Transform.Position = at;
        return car;
    }

    [Fact]
    public void Train_CrossesAt55AlongItsRight_ThenIsPutAwayAndTheBarriersLift()
    {
        using var host = new HeadlessHost();
        var root = BuildProp(LevelPropKind.Train, 50);
        var crossing = root.GetComponentInChildren<LevelCrossing>()!;
        host.Step();
        var train = crossing.train!;
        Assert.False(train.ActiveSelf, "the train waits off-stage until its cue");
        crossing.Cue();
        host.Step();
        float x0 = train.Transform.Position.X;
        host.StepSeconds(1);
        Assert.Equal(TrainMoveement.SPEED, train.Transform.Position.X - x0, 0);
        Assert.Equal(50f, train.Transform.Position.Z, 3);
        Assert.All(crossing.barriers, b => Assert.True(MathF.Abs(Vector3.Dot(b.Right, Vector3.UnitY)) < 0.1f, "barrier arms are down while the train runs"));
        host.StepUntil(() => crossing.HasPassed, 5, "the train to pass");
        Assert.False(train.ActiveSelf);
        host.StepSeconds(1);
        Assert.All(crossing.barriers, b => Assert.True(Vector3.Dot(b.Right, Vector3.UnitY) > 0.9f, "barrier arms are up again"));
    }

    [Fact]
    public void Train_ThrowsACarStandingOnTheRails()
    {
        using var host = new HeadlessHost();
        Ground();
        var root = BuildProp(LevelPropKind.Train, 50);
        var crossing = root.GetComponentInChildren<LevelCrossing>()!;
        var car = Car(new Vector3(0, 0, 50));
        var body = car.GetComponent<Rigidbody>()!;
        host.StepSeconds(1);
        float x0 = car.Transform.Position.X;
        crossing.Cue();
        host.StepUntil(() => crossing.HasPassed, 5, "the train to pass");
        Assert.True(car.Transform.Position.X - x0 > 5f, $"the car was pushed along the rails ({car.Transform.Position.X - x0:0.0} m)");
        Assert.True(body.Velocity.X > 5f || car.Transform.Position.X - x0 > 20f);
    }

    [Fact]
    public void Runners_JogAt15_SprintAsideAt35_AndPassThroughCars()
    {
        using var host = new HeadlessHost();
        var root = BuildProp(LevelPropKind.Runners, 100, count: 3);
        var group = root.GetComponentInChildren<RunnerGroup>()!;
        Assert.Equal(3, group.runners.Length);
        Assert.Empty(root.GetComponentsInChildren<Collider>(includeInactive: true));
        host.Step();
        var runner = group.runners[0];
        Assert.False(runner.Enabled, "runners stand until a car comes");
        runner.Enabled = true;
        var p0 = runner.Transform.Position;
        host.StepSeconds(1);
        Assert.Equal(CharacterMovement.JOG_SPEED, runner.Transform.Position.Z - p0.Z, 0);
        Assert.Equal(p0.X, runner.Transform.Position.X, 3);
        runner.TurnToSide();
        host.StepSeconds(1.1);
        Assert.Equal(78f, runner.Transform.EulerAngles.Y, 0);
        var p1 = runner.Transform.Position;
        host.StepSeconds(1);
        var moved = runner.Transform.Position - p1;
        Assert.Equal(CharacterMovement.SPRINT_SPEED, moved.Length(), 0);
        Assert.True(moved.X > 30f, "it runs off to the side, away from the road");
    }

    [Fact]
    public void Bridges_RiseTo28DegreesInThreeSeconds_OnQ_AndLaunchACarDrivingOverThem()
    {
        using var host = new HeadlessHost();
        Ground();
        var root = BuildProp(LevelPropKind.Bridges, 60);
        var control = root.GetComponentInChildren<BridgeControl>()!;
        var near = control.leftBridge!.Transform;
        var far = control.rightBridge!.Transform;
        host.Step();
        Assert.False(control.IsSolid, "flat, the leaves leave the cars to the road");
        host.PressKey(Key.Q);
        host.StepSeconds(1.5);
        Assert.True(control.IsSolid);
        Assert.InRange(Pitch(near), -27f, -1f);
        host.StepSeconds(1.6);
        Assert.Equal(-28f, Pitch(near), 1);
        Assert.Equal(28f, Pitch(far), 1);
        // The near leaf's tip is up, and so is the far leaf's near tip: a kicker and a landing.
        Assert.True(near.TransformPoint(new Vector3(0, 0, LevelPropMeshes.LeafLength)).Y > 2.5f);
        Assert.True(far.TransformPoint(new Vector3(0, 0, -LevelPropMeshes.LeafLength)).Y > 2.5f);

        var car = Car(new Vector3(-1.6f, 0.1f, 10));
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 18);
        car.GetComponent<VehicleInput>()!.ForwardInput = 1;
        float highest = 0;
        host.StepUntil(() =>
        {
            highest = MathF.Max(highest, car.Transform.Position.Y);
            return car.Transform.Position.Z > far.Position.Z + 25;
        }, 8, "the car to clear the bridge");
        Assert.True(highest > 3f, $"the risen leaf threw the car into the air (highest {highest:0.0} m)");
        host.StepUntil(() => car.Transform.Position.Y < 1f, 6, "the car to come down");
        Assert.True(car.Transform.Position.Z > far.Position.Z, "it comes down beyond the far leaf");
    }

    [Fact]
    public void Bridges_W_RaisesOnlyTheFarLeafTo30()
    {
        using var host = new HeadlessHost();
        var root = BuildProp(LevelPropKind.Bridges, 60);
        var control = root.GetComponentInChildren<BridgeControl>()!;
        host.Step();
        host.PressKey(Key.W);
        host.StepSeconds(3.2);
        Assert.Equal(0f, Pitch(control.leftBridge!.Transform), 1);
        Assert.Equal(30f, Pitch(control.rightBridge!.Transform), 1);
    }

    /// <summary>Signed x angle in degrees (positive pitches the nose down).</summary>
    static float Pitch(Transform t)
    {
        float x = t.LocalEulerAngles.X;
        return x > 180 ? x - 360 : x;
    }

    [Fact]
    public void EveryGroupOfFiveLayouts_HasProps_OnLevelRoadClearOfObstacles()
    {
        var library = LevelLibrary.Shared;
        for (int group = 0; group < LevelLibrary.LayoutCount / 5; group++)
        {
            var kinds = new HashSet<LevelPropKind>();
            for (int i = group * 5; i < group * 5 + 5; i++)
            {
                var content = library.Content(i);
                foreach (var p in content.Props)
                {
                    kinds.Add(p.Kind);
                    Assert.InRange(p.Z, LevelPropBuilder.RunnersFromStart, content.Profile.FinishZ);
                    if (p.Kind == LevelPropKind.Runners) continue;
                    Assert.Equal(content.Profile.HeightAt(p.Z), p.Y, 2);
                    // The stretch the car drives over the prop: the crossing's width, or the bridge's lead-in, leaves and landing run.
                    float before = p.Kind == LevelPropKind.Train ? LevelPropBuilder.CrossingRoom / 2 : LevelPropBuilder.BridgeLeadIn + LevelPropMeshes.LeafLength;
                    float after = p.Kind == LevelPropKind.Train ? LevelPropBuilder.CrossingRoom / 2 : LevelPropMeshes.LeafLength + LevelPropBuilder.BridgeRunOut;
                    Assert.DoesNotContain(content.Profile.Obstacles, o => o.Z > p.Z - before && o.Z < p.Z + after);
                    Assert.All(content.Profile.Segments.Where(s => s.Z1 > p.Z - before && s.Z0 < p.Z + after), s => Assert.Equal(s.Y0, s.Y1, 2));
                }
            }
            Assert.True(kinds.Count >= 2, $"layouts {group * 5}-{group * 5 + 4} have trains, bridges or runners ({kinds.Count} kinds)");
        }
    }

    [Theory]
    [InlineData("""{ "3": [ { "kind": "train", "at": 0.5 } ] }""", 1)]
    [InlineData("""{ "3": [ { "kind": "rocket", "at": 0.5 }, { "kind": "bridges", "at": 0.5 } ] }""", 1)]
    [InlineData("""{ "3": [ { "kind": "train", "at": 1.5 } ] }""", 0)]
    [InlineData("""{ "3": [ { "kind": "runners", "at": 0.5, "count": 40 } ] }""", 0)]
    [InlineData("""{ "99": [ { "kind": "train", "at": 0.5 } ] }""", 0)]
    [InlineData("""{ "3": { "kind": "train" } }""", 0)]
    public void PropsFile_BadEntriesAreSkipped_GoodOnesKept(string json, int kept)
    {
        using var host = new HeadlessHost();
        var props = LevelProps.Parse(json);
        Assert.Equal(kept, props.For(3).Count);
        if (kept == 0 || json.Contains("rocket")) Assert.Contains(host.Log.Entries, e => e.Message.Contains("skipped"));
    }

    [Fact]
    public void VisibleWheels_TurnWithThePhysicsWheel_ForwardsAndInReverse_AndNotAtAllWithNoSkid()
    {
        using var host = new HeadlessHost();
        Ground();
        var car = Car(new Vector3(0, 0.1f, 0));
        var wheels = car.GetComponentsInChildren<VornWheel>();
        Assert.Equal(4, wheels.Length);
        Assert.Equal(2, wheels.Count(w => w.isFrontWheel));
        var input = car.GetComponent<VehicleInput>()!;
        var rear = wheels.First(w => !w.isFrontWheel);
        var still = wheels.First(w => w.isFrontWheel);
        still.skidAmount = 0;
        host.StepSeconds(0.5);
        input.ForwardInput = 1;
        host.StepSeconds(1.5);
        Assert.True(rear.wc!.Rpm > 100);
        // Both integrate the same spin per step; they may differ by one step's turn.
        float stepTurn = MathF.Abs(rear.wc.Rpm) * 6 * Time.FixedDeltaTime + 1;
        Assert.InRange(CircularGap(rear.SpinAngle, rear.wc.SpinAngle), 0, stepTurn);
        Assert.Equal(0f, still.SpinAngle);
        var spinAxis = Vector3.Transform(Vector3.UnitY, rear.Transform.LocalRotation);
        Assert.True(MathF.Abs(spinAxis.X) < 0.05f, "the wheel turns about its axle");

        input.ForwardInput = 0;
        input.ReverseInput = 1;
        host.StepUntil(() => car.GetComponent<VehicleController>()!.Speed < -2, 6, "the car to reverse");
        float a = rear.SpinAngle;
        host.Step(3);
        float turned = Mathf.DeltaAngle(a, rear.SpinAngle);
        Assert.True(rear.wc.Rpm < 0 && turned < 0, $"reversing turns the wheel backwards ({turned:0.0}°)");
    }

    [Fact]
    public void TyreTrails_FollowTheRearWheels_StayBounded_AndStopInTheAir()
    {
        using var host = new HeadlessHost();
        Ground();
        var car = Car(new Vector3(0, 0.1f, -200));
        var trails = car.GetComponentsInChildren<TrailRenderer>();
        Assert.Equal(2, trails.Length);
        host.StepSeconds(0.5);
        car.GetComponent<VehicleInput>()!.ForwardInput = 1;
        for (int i = 0; i < 8 * 60; i++)
        {
            host.Step();
            foreach (var t in trails) Assert.InRange(t.PointCount, 0, CarFactory.TrailPoints);
        }
        foreach (var t in trails)
        {
            Assert.True(t.PointCount > 10);
            Assert.All(Enumerable.Range(0, t.PointCount), i => Assert.True(t.AgeOf(i) <= t.Lifetime + 1e-4f));
            var newest = t.Point(t.PointCount - 1).Position;
            Assert.InRange(newest.Y, 0f, 0.1f);
            Assert.True(newest.Z < car.Transform.Position.Z, "marks are laid behind the car's middle");
        }
        car.GetComponent<Rigidbody>()!.Position += new Vector3(0, 30, 0);
        host.Step(3);
        int count = trails[0].PointCount;
        host.StepSeconds(0.5);
        Assert.True(trails[0].PointCount < count, "no marks are laid in the air and old ones fade");
    }

    static float CircularGap(float a, float b)
    {
        float d = MathF.Abs(a - b) % 360;
        return d > 180 ? 360 - d : d;
    }
}

[Collection(Game.Tests.Autoplay.AutopilotCollection.Name)]
public class BridgeCueTests
{
    [Fact]
    public void InARace_TheBridgeRisesAhead_AndIsFlatBeforeEitherCarGetsThere()
    {
        using var game = GameHost.Start(prefs: p =>
        {
            p.SetInt("CurrentLevel", 12);
            p.SetInt("CurrentEventLevel", 12);
        }, options: new GameApp.Options(Autoplay: true));
        game.StepUntil(() => game.Level.isLevelStarted, 10, "the autopilot to start the level");
        var cue = Engine.EngineObject.FindObjectOfType<BridgeCue>()!;
        var control = cue.bridge!;
        float z = cue.Transform.Position.Z;
        float Lead() => MathF.Max(game.PlayerCar.Transform.Position.Z, game.Level.botCarManager?.Transform.Position.Z ?? float.MinValue);
        game.StepUntil(() => cue.HasRisen, 30, "the bridge to rise");
        Assert.True(z - Lead() > 60, $"it rises well ahead of the cars ({z - Lead():0} m)");
        game.StepUntil(() => Lead() > z - LevelPropMeshes.LeafLength - 8, 30, "a car to reach the bridge");
        Assert.True(cue.HasLowered);
        Assert.False(control.IsSolid, "the leaves lie flat as the first car comes onto them");
    }
}

[Collection(Game.Tests.Autoplay.AutopilotCollection.Name)]
public class LevelCrossingCueTests
{
    [Fact]
    public void InARace_TheTrainCrossesAhead_AndIsOffTheRoadWhenTheCarsGetThere()
    {
        using var game = GameHost.Start(prefs: p =>
        {
            p.SetInt("CurrentLevel", 1);
            p.SetInt("CurrentEventLevel", 1);
        }, options: new GameApp.Options(Autoplay: true));
        game.StepUntil(() => game.Level.isLevelStarted, 10, "the autopilot to start the level");
        var crossing = Engine.EngineObject.FindObjectOfType<LevelCrossing>()!;
        float z = crossing.Transform.Position.Z;
        game.StepUntil(() => crossing.IsCued, 40, "the train to be sent");
        float Lead() => MathF.Max(game.PlayerCar.Transform.Position.Z, game.Level.botCarManager?.Transform.Position.Z ?? float.MinValue);
        Assert.True(z - Lead() > 30, "the train is sent well ahead of the cars");
        game.StepUntil(() => Lead() > z - 6, 20, "a car to reach the crossing");
        var train = crossing.train!;
        Assert.True(!train.ActiveSelf || MathF.Abs(train.Transform.Position.X) > LevelPropMeshes.TrainLength / 2 + 5, "the train is clear of the road");
    }
}
