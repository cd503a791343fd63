using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60)
    {
        var go = new GameObject("Camera");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Theory]
    // A camera at the origin looking along +z: +x is on the right, +y is up (smaller window y).
    [InlineData(1, 0, 10, true, null)]
    [InlineData(-1, 0, 10, false, null)]
    [InlineData(0, 1, 10, null, true)]
    [InlineData(0, -1, 10, null, false)]
    public void WorldToScreenPoint_PutsPlusXOnTheRight_AndPlusYUp(float x, float y, float z, bool? right, bool? up)
    {
        using var host = new HeadlessHost(width: 540, height: 1170);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        if (right is { } r) Assert.Equal(r, p.X > 270);
        if (up is { } u) Assert.Equal(u, p.Y < 585);
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void VerticalFieldOfView_IsKept_AtAnyAspect()
    {
        // A point on the top edge of a 60° view stays on the top edge in portrait and landscape windows.
        float edge = MathF.Tan(30 * Mathf.Deg2Rad) * 10;
        foreach (var (w, h) in new[] { (540, 1170), (1280, 720) })
        {
            using var host = new HeadlessHost(width: w, height: h);
            var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
            var p = cam.WorldToScreenPoint(new Vector3(0, edge, 10));
            Assert.Equal(0f, p.Y, 2);
            Assert.Equal(w / 2f, p.X, 2);
        }
    }

    public static TheoryData<float, float, float, float, float, float> Poses => new()
    {
        { 0, 0, 0, 0, 0, 0 },
        { 3, 4, -8, 20, 0, 0 },
        { -5, 2, 1, 10, 135, 0 },
        { 1, 7, 3, 60, -40, 15 },
    };

    [Theory, MemberData(nameof(Poses))]
    public void GlMatrices_ProjectWhereWorldToScreenPointDoes(float px, float py, float pz, float ex, float ey, float ez)
    {
        using var host = new HeadlessHost(width: 800, height: 600);
        var cam = MakeCamera(new Vector3(px, py, pz), new Vector3(ex, ey, ez), fov: 50);
        var rng = new Random(7);
        var vp = cam.GlViewMatrix * cam.GlProjectionMatrix(800f / 600f);
        for (int i = 0; i < 20; i++)
        {
            // Points in front of the camera, spread across its view.
            var local = new Vector3(rng.NextSingle() * 6 - 3, rng.NextSingle() * 4 - 2, 2 + rng.NextSingle() * 30);
            var world = cam.Transform.TransformPoint(local);
            var clip = Vector4.Transform(new Vector4(world, 1), vp);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var expected = cam.WorldToScreenPoint(world);
            Assert.Equal(expected.X, (ndc.X * 0.5f + 0.5f) * 800, 1);
            Assert.Equal(expected.Y, (0.5f - ndc.Y * 0.5f) * 600, 1);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
    }

    [Theory, MemberData(nameof(Poses))]
    public void ScreenPointToRay_PassesThroughTheProjectedPoint(float px, float py, float pz, float ex, float ey, float ez)
    {
        using var host = new HeadlessHost(width: 540, height: 1170);
        var cam = MakeCamera(new Vector3(px, py, pz), new Vector3(ex, ey, ez));
        var world = cam.Transform.TransformPoint(new Vector3(1.5f, -2, 12));
        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
        Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(screen), world) < 1e-3f);
    }

    [Fact]
    public void Main_IsTheEnabledCameraTaggedMainCamera_ElseTheFirst()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var tagged = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(first, Camera.Main);
        tagged.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        first.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
