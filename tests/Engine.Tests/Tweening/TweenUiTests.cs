using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public class TweenUiTests
{
    [Fact]
    public void AnchorPosY_MovesOnlyY_AndFieldOfViewFollowsItsCamera()
    {
        using var host = new HeadlessHost();
        var bar = new GameObject("bar").AddComponent<RectTransform>();
        bar.AnchoredPosition = new Vector2(40, -100);
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 66;

        var slide = bar.DoAnchorPosY(300, 0.5f).SetEase(Ease.Linear);
        camera.DoFieldOfView(85, 0.5f).SetEase(Ease.Linear);
        host.Step(15);
        bar.AnchoredPosition = bar.AnchoredPosition with { X = 60 }; // someone else moves x meanwhile
        Assert.Equal(75.5f, camera.FieldOfView, 1e-3f);

        host.Step(15);
        Assert.Equal(new Vector2(60, 300), bar.AnchoredPosition);
        Assert.False(slide.IsActive);
        Assert.Equal(85f, camera.FieldOfView);

        var back = camera.DoFieldOfView(66, 0.5f);
        EngineObject.Destroy(camera.GameObject);
        host.Step(2);
        Assert.False(back.IsActive);
        Assert.Equal(85f, camera.FieldOfView);
    }
}
