using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Game.Camera;

namespace Game.Tests.Camera;

public class CameraFitTests
{
    public static TheoryData<int, int, float, float, float> Views()
    {
        var data = new TheoryData<int, int, float, float, float>();
        // Window sizes from 9:21 portrait to 21:9 landscape, three fields of view, and three orientations.
        foreach (var (w, h) in new[] { (450, 1050), (540, 960), (800, 800), (1280, 720), (1470, 630) })
            foreach (float fov in new[] { 30f, 60f, 90f })
                foreach (var (pitch, yaw) in new[] { (0f, 0f), (25f, 0f), (12f, 300f) })
                    data.Add(w, h, fov, pitch, yaw);
        return data;
    }

    static readonly Bounds[] Boxes =
    [
        new(new Vector3(0, 0, 0), new Vector3(0.5f)),
        new(new Vector3(3, 1, 40), new Vector3(4, 0.8f, 1.5f)),
        new(new Vector3(-2, 20, 10), new Vector3(0.6f, 12, 0.8f)),
    ];

    [Theory]
    [MemberData(nameof(Views))]
    public void EveryCornerOfEveryBox_IsInView_AndTheFitIsTight(int width, int height, float fov, float pitch, float yaw)
    {
        using var host = new HeadlessHost(width: width, height: height);
        var go = new GameObject("Camera");
        var cam = go.AddComponent<Engine.Rendering.Camera>();
        cam.FieldOfView = fov;
        var rotation = Rotations.Euler(pitch, yaw, 0);
        foreach (var box in Boxes)
        {
            go.Transform.SetPositionAndRotation(CameraFit.GetFitPosition(fov, cam.Aspect, rotation, box, 1f, 0f), rotation);
            float nearestEdge = float.MaxValue;
            for (int i = 0; i < 8; i++)
            {
                var corner = box.Center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * box.Extents;
                var p = cam.WorldToScreenPoint(corner);
                Assert.True(p.Z > 0, $"corner {corner} is in front of the camera");
                Assert.InRange(p.X, -0.5f, width + 0.5f);
                Assert.InRange(p.Y, -0.5f, height + 0.5f);
                nearestEdge = MathF.Min(nearestEdge, MathF.Min(MathF.Min(p.X, width - p.X), MathF.Min(p.Y, height - p.Y)));
            }
            // Tight: some corner touches an edge of the view (within a pixel).
            Assert.InRange(nearestEdge, -0.5f, 1f);
        }
    }

    [Fact]
    public void Padding_LeavesRoomAroundTheBox_AndAMinimumDistanceWins()
    {
        var box = new Bounds(Vector3.Zero, new Vector3(0.5f));
        var tight = CameraFit.GetFitPosition(90, 1, Quaternion.Identity, box, 1, 0);
        // The cube's near face (z = −0.5) must be one half-width away for its corners to sit on a 90° view's edges.
        Assert.Equal(new Vector3(0, 0, -1f), tight);
        var padded = CameraFit.GetFitPosition(90, 1, Quaternion.Identity, box, 2, 0);
        Assert.Equal(-1.5f, padded.Z, 4);
        Assert.Equal(new Vector3(0, 0, -10f), CameraFit.GetFitPosition(90, 1, Quaternion.Identity, box, 1, 10));
    }

    [Fact]
    public void SceneObjects_FrameEveryRenderedChild_AndNoRenderersStandBackFromThem()
    {
        using var host = new HeadlessHost(width: 540, height: 1170);
        var cube = new MeshBuilder().AddBox(Vector3.One, Color.White).Build("Cube");
        var parent = new GameObject("Parent");
        var child = new GameObject("Child", parent);
        child.Transform.LocalPosition = new Vector3(6, 0, 0);
        child.AddComponent(new MeshRenderer(cube));
        parent.AddComponent(new MeshRenderer(cube));
        var camObject = new GameObject("Camera");
        var cam = camObject.AddComponent<Engine.Rendering.Camera>();
        var at = CameraFit.GetFitPosition(cam, Quaternion.Identity, parent, 1.1f, 0);
        camObject.Transform.Position = at;
        foreach (var x in new[] { -0.5f, 6.5f })
        {
            var p = cam.WorldToScreenPoint(new Vector3(x, 0.5f, -0.5f));
            Assert.InRange(p.X, 0, 540);
        }
        var empty = new GameObject("Empty");
        empty.Transform.Position = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, -2), CameraFit.GetFitPosition(cam, Quaternion.Identity, [empty], 1, 5));
    }

    [Theory]
    [InlineData(450, 1050)]
    [InlineData(540, 960)]
    [InlineData(1470, 630)]
    public void PowerMachineView_ShowsTheMeterAroundTheIndicator_AtEveryWindowShape(int width, int height)
    {
        using var host = new HeadlessHost(width: width, height: height);
        var indicator = new GameObject("Indicator") { Tag = "PowerMachineIndicator" };
        indicator.Transform.Position = new Vector3(1.5f, 6.2f, 402f);
        var player = new GameObject("Car");
        player.Transform.Position = new Vector3(-1.6f, 0, 380);
        var camObject = new GameObject("Camera");
        camObject.Transform.Position = new Vector3(-3, 5, 370);
        var cam = camObject.AddComponent<Engine.Rendering.Camera>();
        var follow = camObject.AddComponent<FollowPlayer>();
        follow.player = player.Transform;
        follow.isGameStarted = true;
        host.Step();
        follow.SwitchToPowerMachineCam();
        host.StepSeconds(1);
        Assert.Equal(3.43f, camObject.Transform.Position.X, 3);
        var i = indicator.Transform.Position;
        // The indicator, the tower's width and the marks to its right, from a little below to well above.
        foreach (var corner in new[] { new Vector3(i.X - 1.2f, i.Y - 1.5f, i.Z), new Vector3(i.X + 5f, i.Y - 1.5f, i.Z), new Vector3(i.X - 1.2f, i.Y + 10, i.Z), new Vector3(i.X + 5f, i.Y + 10, i.Z) })
        {
            var p = cam.WorldToScreenPoint(corner);
            Assert.True(p.X >= 0 && p.X <= width && p.Y >= 0 && p.Y <= height, $"{corner} at {p} in a {width}x{height} window");
        }
    }
}
