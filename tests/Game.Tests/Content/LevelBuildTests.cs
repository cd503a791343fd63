using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Game.Content;

namespace Game.Tests.Content;

/// <summary>What a built level holds: tagged road under every wheel, the finish trigger across the road, the
/// power machine where the strike's camera sees it, few draw calls.</summary>
public class LevelBuildTests
{
    static readonly LevelLibrary Library = LevelLibrary.Shared;

    public static TheoryData<int> Sample() => [0, 4, 9, 13, 21, 27, 33, 38, 44, 48, 54];

    static GameObject Build(HeadlessHost host, int index)
    {
        Physics.Gravity = new Vector3(0, -20, 0);
        var level = Library.Template(index).Instantiate();
        host.Step();
        return level;
    }

    [Theory]
    [MemberData(nameof(Sample))]
    public void BuiltLevel_EveryRoadPointUnderTheWheels_IsAGroundCollider(int index)
    {
        using var host = new HeadlessHost();
        Build(host, index);
        var profile = Library.Content(index).Profile;
        int probes = 0;
        for (float z = profile.StartZ + 1; z < profile.MachineZ - 0.5f; z += 1.7f)
        {
            if (profile.Obstacles.Any(o => MathF.Abs(o.Z - z) < 1.5f)) continue;
            float expected = profile.HeightAt(z);
            foreach (float x in (ReadOnlySpan<float>)[-2.8f, 0, 2.8f])
            {
                Assert.True(Physics.Raycast(new Vector3(x, expected + 3, z), -Vector3.UnitY, 6, out var hit), $"nothing under ({x}, {z})");
                Assert.Equal("Ground", hit.GameObject.Tag);
                Assert.InRange(hit.Point.Y, expected - 0.05f, expected + 0.05f);
                probes++;
            }
        }
        Assert.True(probes > 300);
    }

    [Theory]
    [MemberData(nameof(Sample))]
    public void BuiltLevel_HasOneFinishTriggerAcrossTheRoad_AndTheMachineBehindIt(int index)
    {
        using var host = new HeadlessHost();
        Build(host, index);
        var info = Library.Info(index);

        var finishes = GameObject.FindGameObjectsWithTag("Finish");
        var finish = Assert.Single(finishes);
        var trigger = finish.GetComponent<BoxCollider>()!;
        Assert.True(trigger.IsTrigger);
        Assert.True(trigger.Size.X >= Library.Layout(index).RoadWidth);
        Assert.InRange(finish.Transform.Position.Z, info.FinishZ - 0.01f, info.FinishZ + 0.01f);

        var face = Assert.Single(GameObject.FindGameObjectsWithTag("PowerMachine"));
        var faceBox = face.GetComponent<BoxCollider>()!;
        Assert.False(faceBox.IsTrigger);
        Assert.True(faceBox.Size.X >= Library.Layout(index).RoadWidth);
        Assert.InRange(face.Transform.Position.Z + faceBox.Center.Z - faceBox.Size.Z / 2, info.MachineZ - 0.01f, info.MachineZ + 0.01f);
        Assert.InRange(info.MachineZ - info.FinishZ, LayoutValidator.MinRunOut, LayoutValidator.MaxRunOut);
        Assert.NotNull(face.GetComponent<Game.Driving.PowerMachine>()?.indicator);

        // Switching the machine off is deactivating the face's parent: it must take the whole machine.
        var machine = face.Transform.Parent!.GameObject;
        var indicator = Assert.Single(GameObject.FindGameObjectsWithTag("PowerMachineIndicator"));
        Assert.Same(indicator, face.GetComponent<Game.Driving.PowerMachine>()!.indicator);
        Assert.Same(machine.Transform, indicator.Transform.Parent!.Parent);
        machine.SetActive(false);
        Assert.Null(GameObject.FindWithTag("PowerMachineIndicator"));
        Assert.NotNull(GameObject.FindWithTag("Finish"));
    }

    [Theory]
    [MemberData(nameof(Sample))]
    public void StrikeView_FramesTheIndicator_AllTheWayUpTheScale(int index)
    {
        using var host = new HeadlessHost(width: 540, height: 1170);
        Build(host, index);
        var info = Library.Info(index);
        var indicator = GameObject.FindWithTag("PowerMachineIndicator")!;
        Assert.True(Vector3.Distance(info.IndicatorBase, indicator.Transform.Position) < 1e-3f);

        // The camera rides in the tap-tap pose behind the car until the strike; then it hovers at x 3.43,
        // 5 above the indicator, at the z it had.
        var camera = new GameObject("Camera").AddComponent<Engine.Rendering.Camera>();
        foreach (var car in CarCatalog.Shared.Cars)
        {
            float front = car.Physics.ChassisCenter.Z + car.Physics.ChassisSize.Z / 2;
            float cameraZ = info.MachineZ - front + info.TapTapCameraLocal.Position.Z;
            foreach (float speed in (ReadOnlySpan<float>)[0, 40, PowerMachineBuilder.Travel])
            {
                var at = info.IndicatorBase + new Vector3(0, speed, 0);
                camera.Transform.Position = new Vector3(3.43f, at.Y + 5, cameraZ);
                camera.Transform.EulerAngles = new Vector3(3.25f, 351.2019f, 359.47464f);
                var p = camera.WorldToScreenPoint(at);
                Assert.True(p.Z > 3, $"{car.Name}: indicator {p.Z:F1} m ahead");
                Assert.InRange(p.X, 0.2f * 540, 0.8f * 540);
                Assert.InRange(p.Y, 0.5f * 1170, 0.92f * 1170);
                // Nothing of the machine's frame stands in the line of sight.
                var eye = camera.Transform.Position;
                float beamZ = info.MachineZ + 1.4f;
                float sight = eye.Y + (at.Y - eye.Y) * (beamZ - eye.Z) / (at.Z - eye.Z);
                Assert.True(sight > info.FinishY + PowerMachineBuilder.FrameTop + 0.3f, $"{car.Name}: the frame hides the indicator at {speed}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Sample))]
    public void BuiltLevel_DrawsInFewCalls_AndBuildsTheSameEveryTime(int index)
    {
        using var host = new HeadlessHost();
        var first = Build(host, index);
        int renderers = first.GetComponentsInChildren<MeshRenderer>().Length;
        int texts = first.GetComponentsInChildren<TextMesh>().Length;
        Assert.True(renderers + texts <= 70, $"{renderers} mesh renderers and {texts} labels");

        var second = Library.Template(index).Instantiate();
        var a = first.GetComponentsInChildren<Collider>().Select(c => (c.GameObject.Name, c.Transform.Position)).ToList();
        var b = second.GetComponentsInChildren<Collider>().Select(c => (c.GameObject.Name, c.Transform.Position)).ToList();
        Assert.Equal(a, b);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(21, -1f)]
    [InlineData(47, 1f)]
    public void CarDriftingSidewaysHighOverAJump_ComesDownOnTheRoad(int index, float side)
    {
        using var host = new HeadlessHost();
        Build(host, index);
        var info = Library.Info(index);
        var profile = Library.Content(index).Profile;
        var car = CarFactory.Build(3, isBot: false);
        car.Transform.Position = new Vector3(side * 1.5f, profile.HeightAt(info.FlipRampZ) + 7, info.FlipRampZ);
        host.Step();
        var body = car.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(side * 6, 5, 26);
        float widest = 0;
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            car.Transform.Rotate(new Vector3(-3.5f, 0, 0), Space.Self);
            widest = MathF.Max(widest, MathF.Abs(car.Transform.Position.X));
        }
        Assert.True(widest < Library.Layout(index).RoadWidth / 2, $"the car's middle got {widest:F2} m off the centre line");
    }

    [Fact]
    public void LevelInfo_StartsOnTheRoad_AndTheFirstCameraPoseMatchesTheFollowPitch()
    {
        var info = Library.Info(0);
        var profile = Library.Content(0).Profile;
        Assert.Equal(profile.HeightAt(info.PlayerStart.Z), info.PlayerStart.Y);
        Assert.Equal(info.PlayerStart.Z, info.BotStart.Z);
        Assert.True(MathF.Abs(info.PlayerStart.X - info.BotStart.X) >= 3, "the two cars need room side by side");
        var pose = info.GameplayCameraPoses[0];
        Assert.True(pose.Position.Z < info.PlayerStart.Z && pose.Position.Y > info.PlayerStart.Y + 3);
        Assert.Equal((info.PlayerStart.Y - 15) * 0.5f + 15, pose.Euler.X, 3);
        Assert.InRange(info.FlipRampZ, 0, info.FinishZ);
    }
}
