using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Camera;

namespace Game.Tests.Camera;

public class AlternateCameraTests
{
    [Fact]
    public void SideOn_KeepsTheCapturedOffset_RisesWithTheCar_AndLooksAcross()
    {
        using var host = new HeadlessHost();
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(-1.6f, 2, 50);
        var camObject = new GameObject("Camera");
        camObject.Transform.Position = new Vector3(12, 7, 49);
        var side = camObject.AddComponent<FollowPlayerOvik>();
        side.player = car.Transform;
        host.Step();
        // Captured on the first frame: (P − C) with the fifth of the height added in.
        Assert.Equal(new Vector3(-13.6f, 2 / 5f + 2 - 7, 1), side.offset);
        side.isGameStarted = true;
        host.Step();
        Assert.Equal(new Vector3(12, 7, 49), camObject.Transform.Position);
        car.Transform.Position += new Vector3(0, 10, 30);
        host.Step();
        Assert.Equal(new Vector3(12, 7 + 12, 79), camObject.Transform.Position);
        var e = camObject.Transform.EulerAngles;
        Assert.Equal(15.33f, e.X, 2);
        Assert.Equal(271.43f, e.Y, 2);
    }

    [Fact]
    public void SideOn_Pan_FliesToItsPose_ThenFollows()
    {
        using var host = new HeadlessHost();
        var car = new GameObject("Car");
        var pose = new GameObject("Pose");
        pose.Transform.Position = new Vector3(14, 4.6f, -0.4f);
        var camObject = new GameObject("Camera");
        var side = camObject.AddComponent<FollowPlayerOvik>();
        side.player = car.Transform;
        side.gameplayStartPos = pose.Transform;
        host.Step();
        side.DoCameraPan();
        host.StepSeconds(0.5);
        Assert.False(side.isGameStarted);
        host.StepSeconds(0.6);
        Assert.True(side.isGameStarted);
        Assert.Equal(pose.Transform.Position.X, camObject.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(540, 1170)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void SideOn_ChosenBeforeTheStart_FramesTheAcceleratingCarInTheMiddle(int width, int height)
    {
        using var game = GameHost.Start(prefs: p => p.SetInt(CameraSwitcher.SELECTED_CAM_ANGLE_KEY, 3));
        game.Runtime.Screen.Width = width;
        game.Runtime.Screen.Height = height;
        game.TapToPlay();
        var cam = Engine.Rendering.Camera.Main!;
        var side = cam.GetComponent<FollowPlayerOvik>()!;
        game.HoldPointer(game.RightHalf);
        game.StepUntil(() => side.isGameStarted, 3, "the side-on flight");
        var car = game.PlayerCar.Transform;
        for (int i = 0; i < 3; i++)
        {
            game.StepSeconds(0.5);
            var screen = cam.WorldToScreenPoint(car.Position);
            Assert.True(car.GetComponent<Engine.Physics.Rigidbody>()!.Velocity.Z > 3, "the car is under way");
            Assert.InRange(screen.X, width * 0.42f, width * 0.58f);
            Assert.InRange(screen.Y, height * 0.3f, height * 0.7f);
        }
    }

    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly GameObject Car = new("Car");
        public readonly GameObject Camera;
        public readonly CPICameraFollow Cpi;
        public readonly Engine.Rendering.Camera Cam;

        public Rig()
        {
            Camera = new GameObject("Camera");
            Cam = Camera.AddComponent<Engine.Rendering.Camera>();
            Cpi = Camera.AddComponent<CPICameraFollow>();
            Cpi.player = Car.Transform;
            Cpi.isGameStarted = true;
            Cpi.normalGameplayCamPos = Pose("Normal", new Vector3(0, 5, -10), new Vector3(12, 0, 0));
            Cpi.frontCamPos = Pose("Front", new Vector3(0, 2, 11), new Vector3(8, 180, 0));
            Cpi.flipCamPos = Pose("Flip", new Vector3(7, 2.4f, 16), new Vector3(6, 245, 0));
            Host.Step();
        }

        Transform Pose(string name, Vector3 local, Vector3 euler)
        {
            var go = new GameObject(name, Car);
            go.Transform.LocalPosition = local;
            go.Transform.LocalEulerAngles = euler;
            return go.Transform;
        }

        public void Press(Key key)
        {
            Host.PressKey(key);
            Host.StepSeconds(0.3);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Presentation_Q_GoesToTheNormalView_AndFollowsIt_W_ClearsItForTheFrontView()
    {
        using var rig = new Rig();
        rig.Press(Key.Q);
        Assert.Equal(0, rig.Cpi.SelectedCamera);
        Assert.True(rig.Cpi.isNormalCamReady);
        Assert.Equal(CPICameraFollow.NORMAL_FOV, rig.Cam.FieldOfView, 2);
        rig.Car.Transform.Position += new Vector3(0, 0, 20);
        rig.Host.Step();
        Assert.Equal(rig.Cpi.normalGameplayCamPos!.Position, rig.Camera.Transform.Position);

        rig.Press(Key.W);
        Assert.False(rig.Cpi.isNormalCamReady, "W clears the normal view's ready flag");
        Assert.Equal(1, rig.Cpi.SelectedCamera);
        Assert.True(rig.Cpi.isFrontCamReady);
        rig.Car.Transform.Position += new Vector3(0, 0, 10);
        rig.Host.Step();
        Assert.Equal(rig.Cpi.frontCamPos!.Position, rig.Camera.Transform.Position);
        var toCar = Vector3.Normalize(rig.Car.Transform.Position - rig.Camera.Transform.Position);
        Assert.True(Vector3.Dot(rig.Camera.Transform.Forward, toCar) > 0.999f, "the front view looks at the car");
    }

    [Fact]
    public void Presentation_E_LeavesTheFlipViewStanding_AndKeepsTheCarInView_R_HoldsTheCamera()
    {
        using var rig = new Rig();
        rig.Press(Key.E);
        Assert.Equal(2, rig.Cpi.SelectedCamera);
        Assert.Equal(CPICameraFollow.FLIP_FOV, rig.Cam.FieldOfView, 2);
        Assert.Null(rig.Cpi.flipCamPos!.Parent);
        var standing = rig.Camera.Transform.Position;
        rig.Car.Transform.Position += new Vector3(0, 3, 40);
        rig.Host.Step();
        Assert.Equal(standing, rig.Camera.Transform.Position);
        var toCar = Vector3.Normalize(rig.Car.Transform.Position - standing);
        Assert.True(Vector3.Dot(rig.Camera.Transform.Forward, toCar) > 0.999f);

        rig.Press(Key.R);
        Assert.Equal(3, rig.Cpi.SelectedCamera);
        var held = rig.Camera.Transform.Position;
        var look = rig.Camera.Transform.Rotation;
        rig.Car.Transform.Position += new Vector3(0, 0, 30);
        rig.Host.Step(5);
        Assert.Equal(held, rig.Camera.Transform.Position);
        Assert.Equal(look, rig.Camera.Transform.Rotation);
    }

    [Fact]
    public void InTheGame_C_StepsThroughSideOnAndPresentation_AndBack()
    {
        using var game = GameHost.Start();
        game.TapToPlay();
        game.StepSeconds(1.5);
        var cam = Engine.Rendering.Camera.Main!;
        var follow = cam.GetComponent<FollowPlayer>()!;
        var side = cam.GetComponent<FollowPlayerOvik>()!;
        var cpi = cam.GetComponent<CPICameraFollow>()!;
        Assert.True(follow.Enabled);
        Assert.False(side.Enabled || cpi.Enabled);

        game.PressKey(Key.C);
        game.StepSeconds(1.3);
        Assert.True(side.Enabled && side.isGameStarted);
        Assert.False(follow.Enabled || cpi.Enabled);
        Assert.Equal(271.43f, cam.Transform.EulerAngles.Y, 1);
        var car = follow.player!;
        Assert.True(cam.Transform.Position.X > car.Position.X + 8, "side-on from the right of the car");

        game.PressKey(Key.C);
        game.StepSeconds(0.4);
        Assert.True(cpi.Enabled && cpi.isNormalCamReady);
        Assert.False(side.Enabled);
        Assert.Equal(CPICameraFollow.NORMAL_FOV, cam.FieldOfView, 1);
        Assert.True(cam.Transform.Position.Z < car.Position.Z, "the normal view chases from behind");

        game.PressKey(Key.C);
        game.Step(2);
        Assert.True(follow.Enabled);
        Assert.False(side.Enabled || cpi.Enabled);
        Assert.Equal(60f, cam.FieldOfView, 1);
    }

    [Fact]
    public void AtTheFinish_TheFollowCameraTakesBackTheView()
    {
        using var game = GameHost.Start();
        game.TapToPlay();
        game.StepSeconds(1.5);
        var cam = Engine.Rendering.Camera.Main!;
        var follow = cam.GetComponent<FollowPlayer>()!;
        game.PressKey(Key.C);
        game.StepSeconds(1.2);
        Assert.False(follow.Enabled);
        GameHost.RollIntoTheFinish(game.PlayerCar);
        game.StepUntil(() => follow.myCameraMode == FollowPlayer.CameraMode.TapTap, 5, "the tap-tap phase");
        game.Step(2);
        Assert.True(follow.Enabled);
        Assert.False(cam.GetComponent<FollowPlayerOvik>()!.Enabled);
        game.StepUntil(() => follow.transitionComplete, 3, "the swing to the tap-tap pose");
    }
}
