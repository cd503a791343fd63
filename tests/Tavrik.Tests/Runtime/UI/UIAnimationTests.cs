/*
 * Checks the UI animations that show and hide an element by alpha, position or scale, and the
 * group that drives several of them. Build prepares an element while it is inactive and then
 * activates it, after which the element is in its hidden state. FadeIn and FadeOut then play over
 * stepped frames of 0.1 s, and the tests compare the element with the value that its curve gives.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Tavrik.Runtime.UI.Animations;
using Tavrik.Variables;

namespace Tavrik.Tests.Runtime.UI;

public class UIAnimationTests
{
    static T Build<T>(Action<T> setUp) where T : UIAnimation, new()
    {
        var go = new GameObject("Element");
        // Kept inactive while components are added and set up, so that the animation's own
        // creation runs at SetActive(true) and sees the finished settings.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.AddComponent<Image>().Color = new Color(1, 0, 0, 1);
        var a = go.AddComponent<T>();
        setUp(a);
        go.SetActive(true);
        return a;
    }

    [Fact]
    public void AlphaAnim_StartsHidden_ShowsAlongItsCurve_OnRealTimeWhenAsked()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var a = Build<UIAlphaAnim>(a =>
        {
            a.OnInspectorChanged();
            a.outColor = new Color(1, 0, 0, 0);
            a.curve = AnimationCurve.Linear(0, 0, 1, 1);
            a.unscaledTime = true;
            a.delay = new FloatReference(-1f);
        });
        var image = a.GetComponent<Image>()!;
        Assert.Equal(0f, image.Color.A);
        // With game time stopped, any progress below must come from real time.
        Time.TimeScale = 0;
        a.FadeIn();
        // Five frames are half of the one-second length, and the linear curve turns that into
        // alpha 0.5. Fading out for two frames gives 1 - 0.2 = 0.8.
        host.Step(5);
        Assert.Equal(0.5f, image.Color.A, 3);
        host.Step(6);
        Assert.Equal(1f, image.Color.A, 3);
        a.FadeOut();
        host.Step(2);
        Assert.Equal(0.8f, image.Color.A, 3);
    }

    [Theory]
    [InlineData(-1f, 1)]  // starts in the call: one frame of progress after one step
    [InlineData(0f, 0)]   // a zero delay still goes through the conditionals module: the first step only starts it
    public void TranslateAnim_WaitsItsDelayThroughTheConditionalsModule(float delay, int framesOfProgress)
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var a = Build<UITranslateAnim>(a =>
        {
            // The position is set before OnInspectorChanged and the offset after it. The element
            // must start at (10, 20 - 100) = (10, -80) and end at (10, 20).
            a.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(10, 20);
            a.OnInspectorChanged();
            a.offset = new Vector3(0, -100, 0);
            a.curve = AnimationCurve.Linear(0, 0, 1, 1);
            a.delay = new FloatReference(delay);
        });
        var rect = a.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(10, -80), rect.AnchoredPosition);
        a.FadeIn();
        host.Step();
        // The way of 100 units takes ten frames, so each frame of progress adds 10.
        Assert.Equal(-80 + 10 * framesOfProgress, rect.AnchoredPosition.Y, 3);
        host.Step(12);
        Assert.Equal(new Vector2(10, 20), rect.AnchoredPosition);
    }

    [Fact]
    public void Group_ShowsEveryElementEachTimeItIsEnabled_ScaleIgnoresTheDelay()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        // A delay of 100 s would keep the element hidden throughout the test; it reaches full
        // scale within six frames, so the delay has no effect here.
        var scale = Build<ScaleAnim>(a => { a.duration = 0.5f; a.delay = new FloatReference(100f); });
        Assert.Equal(Vector3.Zero, scale.Transform.LocalScale);
        var groupObject = new GameObject("Group");
        // The group starts its elements when it is enabled, so onStart and the list have to be
        // filled in first.
        groupObject.SetActive(false);
        var group = groupObject.AddComponent<UIAnimGroup>();
        group.onStart = true;
        group.animations.Add(scale);
        groupObject.SetActive(true);
        host.Step(6);
        Assert.Equal(Vector3.One, scale.Transform.LocalScale);
        group.FadeOut();
        host.Step(6);
        Assert.Equal(Vector3.Zero, scale.Transform.LocalScale);
        // Switching the group off and on, with no call to FadeIn, must show the element again
        // after FadeOut has hidden it.
        groupObject.SetActive(false);
        groupObject.SetActive(true);
        host.Step(6);
        Assert.Equal(Vector3.One, scale.Transform.LocalScale);
    }

    [Fact]
    public void GroupOnAParent_ShowsChildrenThatAreCreatedAfterIt()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var parent = new GameObject("Popup");
        var child = new GameObject("Title", parent);
        var label = child.AddComponent<Label>();
        // The alpha animation is added under an inactive parent, so its creation waits until the
        // parent is activated, after the group has already asked it to show.
        parent.SetActive(false);
        var alpha = child.AddComponent<UIAlphaAnim>();
        alpha.outColor = Color.Clear;
        alpha.inColor = Color.White;
        alpha.curve = AnimationCurve.Linear(0, 0, 1, 1);
        alpha.delay = new FloatReference(-1f);
        var group = parent.AddComponent<UIAnimGroup>();
        group.onStart = true;
        group.animations.Add(alpha);
        parent.SetActive(true); // the group's enable comes before the child's creation
        // Half alpha after five frames means that the request was neither lost nor undone when the
        // child set its hidden colour.
        host.Step(5);
        Assert.Equal(0.5f, label.Color.A, 3);
    }
}
