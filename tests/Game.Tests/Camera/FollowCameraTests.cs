using System.Numerics;
using Engine;
using Game.Camera;

namespace Game.Tests.Camera;

public class FollowCameraTests
{
    [Fact]
    public void BeforeTheStart_TheCameraStaysPut()
    {
        using var game = GameHost.Start();
        var cam = EngineObject.FindObjectOfType<FollowPlayer>()!;
        var at = cam.Transform.Position;
        game.StepSeconds(2);
        Assert.Equal(at, cam.Transform.Position);
    }

    [Fact]
    public void Gameplay_RisesOnePointTwoPerUnitAndPitchesWithHeight()
    {
        using var game = GameHost.Start();
        game.TapToPlay();
        var cam = EngineObject.FindObjectOfType<FollowPlayer>()!;
        Assert.Equal(0, cam.selectedCamAngle);
        var car = cam.player!;
        // The formula alone, without the car's physics: place and read in one after-frame pass.
        float y0 = car.Position.Y;
        cam.GetOffset();
        var before = cam.Transform.Position;
        car.Position += new Vector3(0, 10, 0);
        cam.Transform.Position = before;
        game.Step();
        float rise = cam.Transform.Position.Y - before.Y;
        float carRise = car.Position.Y - y0;
        Assert.InRange(rise / carRise, 1.15f, 1.25f);
        Assert.Equal(Mathf.Repeat((car.Position.Y - 15f) * 0.5f + 15f, 360f), cam.Transform.EulerAngles.X, 0);
    }

    [Fact]
    public void PowerMachineMode_KeepsXAt3_43_AndItsZ()
    {
        using var game = GameHost.Start();
        game.TapToPlay();
        var cam = EngineObject.FindObjectOfType<FollowPlayer>()!;
        game.Step();
        cam.SwitchToPowerMachineCam();
        float z = cam.Transform.Position.Z;
        game.Step(30);
        Assert.Equal(3.43f, cam.Transform.Position.X, 3);
        Assert.Equal(z, cam.Transform.Position.Z, 3);
        Assert.Equal(cam.powerMachineIndicator!.Transform.Position.Y + 5f, cam.Transform.Position.Y, 2);
    }
}
