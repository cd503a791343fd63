using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Camera;
using Game.Content;

namespace Game.Tests.Camera;

public class SeeThroughWallTests
{
    static readonly Bounds Wall = Bounds.FromMinMax(new Vector3(-4, 0, -30.3f), new Vector3(4, 1.4f, -29.7f));

    [Theory]
    [InlineData(0, 3, -40, 0, 0.8f, -27, true)]      // camera behind the wall, car in front of it: looks through
    [InlineData(0, 9, -40, 0, 0.8f, -27, false)]     // high enough to look over it
    [InlineData(0, 5, -20, 0, 0.8f, -10, false)]     // both in front of it
    [InlineData(0, 1, -40, 0, 1, -31, false)]        // the segment ends before the wall
    [InlineData(6, 1, -40, 6, 1, -20, false)]        // beside it, parallel to its face
    [InlineData(0, 1, -40, 0, 1, -20, true)]         // straight through, parallel to two axes
    public void SegmentHitsBox_FindsTheWallBetweenTwoPoints(float ax, float ay, float az, float bx, float by, float bz, bool hits) =>
        Assert.Equal(hits, SeeThroughWall.SegmentHitsBox(new Vector3(ax, ay, az), new Vector3(bx, by, bz), Wall));

    [Fact]
    public void ReversingIntoTheStartWall_TurnsItSeeThrough_AndDrivingOffBringsItBack()
    {
        using var game = GameHost.Start();
        game.TapToPlay();
        var wallObject = GameObject.Find(LevelBuilder.StartWallName)!;
        var wall = wallObject.GetComponent<MeshRenderer>()!;
        var fade = wallObject.GetComponent<SeeThroughWall>()!;
        var cam = Engine.Rendering.Camera.Main!;
        var car = game.PlayerCar.Transform;
        Assert.False(wall.Material!.IsTransparent);

        game.HoldPointer(game.LeftHalf);
        game.StepUntil(() => car.Position.Z < wall.WorldBounds.Max.Z + 3.5f, 15, "the car reversing up to the start wall");
        game.StepSeconds(1);
        // The follow camera stands behind the wall, which cuts its view of the car.
        Assert.True(cam.Transform.Position.Z < wall.WorldBounds.Min.Z, "the camera is behind the wall");
        Assert.True(SeeThroughWall.SegmentHitsBox(cam.Transform.Position, car.Position + new Vector3(0, 0.8f, 0), wall.WorldBounds));
        Assert.True(wall.Material!.IsTransparent);
        Assert.InRange(wall.Material.Color.A, 0.05f, 0.5f);
        game.PointerUp();

        game.HoldPointer(game.RightHalf);
        game.StepSeconds(3);
        game.PointerUp();
        Assert.False(fade.InTheWay);
        Assert.False(wall.Material!.IsTransparent);
    }

    [Fact]
    public void ACameraCarriedIntoABridgeTower_SeesThroughIt_AndTheTowersAcrossTheRoadStaySolid()
    {
        // Layout 12 has a pair of bridges halfway.
        using var game = GameHost.Start(prefs: p => p.SetInt(Game.Level.LevelManager.CURRENT_LEVEL_KEY, 12));
        var left = GameObject.Find("Towers Left")!.GetComponent<MeshRenderer>()!;
        var right = GameObject.Find("Towers Right")!.GetComponent<MeshRenderer>()!;
        var car = game.PlayerCar.Transform;
        var site = left.Transform.Parent!.Position;
        car.Position = site + new Vector3(-1, 0.5f, 0);
        var cam = Engine.Rendering.Camera.Main!;
        cam.Transform.Position = left.WorldBounds.Center;
        cam.Transform.LookAt(car.Position);
        game.StepSeconds(0.5);
        Assert.True(left.Material!.IsTransparent, "the tower the camera stands in");
        Assert.False(right.Material!.IsTransparent);

        cam.Transform.Position = site + new Vector3(-1, 6, -14);
        game.StepSeconds(0.5);
        Assert.False(left.Material!.IsTransparent);
    }
}
