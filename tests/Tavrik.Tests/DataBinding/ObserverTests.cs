using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Tavrik.DataBinding;
using Tavrik.UI;
using Tavrik.Variables;

namespace Tavrik.Tests.DataBinding;

public class ObserverTests
{
    /// <summary>An observer set up before its creation, as a scene build does.</summary>
    static T Observe<T>(Action<T> setUp) where T : Behaviour, new()
    {
        var go = new GameObject("Observer");
        go.SetActive(false);
        var o = go.AddComponent<T>();
        setUp(o);
        go.SetActive(true);
        return o;
    }

    [Fact]
    public void Observer_FollowsItsVariable_MissesChangesWhileDisabled_AndStopsOnceDestroyed()
    {
        using var host = new HeadlessHost();
        var v = Variable.Create<IntVariable>();
        var seen = new List<int>();
        var o = Observe<IntObserver>(o => { o.Observe(v); o.offset = 1; o.onModified.AddListener(seen.Add); });
        host.Step();
        Assert.Equal([1], seen); // first frame pushes 0 + 1
        v.Value = 5;
        Assert.Equal([1, 6], seen);
        o.Enabled = false;
        v.Value = 7;
        o.Enabled = true;        // pushes the current value at once
        Assert.Equal([1, 6, 8], seen);
        EngineObject.Destroy(o.GameObject);
        host.Step();
        v.Value = 9;
        Assert.Equal([1, 6, 8], seen);
        Assert.Equal(0, v.OnModified.ListenerCount);
    }

    [Fact]
    public void OnStartFalse_PassesNothingOnTheFirstFrame_ButEveryLaterEnable()
    {
        using var host = new HeadlessHost();
        var v = Variable.Create<FloatVariable>();
        var seen = new List<float>();
        var o = Observe<FloatObserver>(o => { o.Observe(v); o.onStart = false; o.onModified.AddListener(seen.Add); });
        host.Step();
        Assert.Empty(seen);
        o.Enabled = false;
        o.Enabled = true;
        Assert.Equal([0f], seen);
    }

    [Theory]
    [InlineData(false, true, "True,on")]
    [InlineData(true, true, "False,off")]
    [InlineData(true, false, "True,on")]
    public void BoolObserver_NegatesThenPicksItsBranch(bool negate, bool value, string expected)
    {
        using var host = new HeadlessHost();
        var v = Variable.Create<BoolVariable>();
        var seen = new List<string>();
        Observe<BoolObserver>(o =>
        {
            o.Observe(v);
            o.negate = negate;
            o.onStart = false;
            o.onModified.AddListener(b => seen.Add(b.ToString()));
            o.onTrue.AddListener(() => seen.Add("on"));
            o.onFalse.AddListener(() => seen.Add("off"));
        });
        host.Step();
        if (!value) v.Value = true; // a change to false needs a true first
        seen.Clear();
        v.Value = value;
        Assert.Equal(expected, string.Join(",", seen));
    }

    [Fact]
    public void ObserverWiredToATextSetter_ShowsEachValueThroughTheFormat()
    {
        using var host = new HeadlessHost();
        var v = Variable.Create<IntVariable>();
        var label = new GameObject("Label").AddComponent<Label>();
        var setter = label.GameObject.AddComponent<TextSetter>();
        setter.format = "+{0} $";
        Observe<IntObserver>(o => { o.Observe(v); o.onModified.AddListener(setter.SetText); });
        host.Step();
        Assert.Equal("+0 $", label.Text);
        v.Value = 150;
        Assert.Equal("+150 $", label.Text);
        setter.format = "";
        setter.SetText(true);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0}", true), label.Text);
        setter.format = "{1}";
        Assert.Throws<FormatException>(() => setter.SetText(3));
        Assert.Equal("True", label.Text);
    }

    [Fact]
    public void ImageFillSetter_EasesTowardsTheFraction_AndSleepsWithinTheThreshold()
    {
        using var host = new HeadlessHost();
        var image = new GameObject("Bar").AddComponent<Image>();
        image.FillAmount = 0f;
        var fill = image.GameObject.AddComponent<ImageFillSetter>();
        fill.maxValue = new FloatReference(10f);
        fill.SetValue(5f);
        host.Step();
        Assert.Equal(0.5f * Math.Min(1f, (float)host.FrameTime * 30f), image.FillAmount, 5);
        host.StepUntil(() => !fill.Enabled, 3, "the fill to settle");
        Assert.InRange(image.FillAmount, 0.499f, 0.501f);
        fill.SetValue(20f);
        Assert.True(fill.Enabled);
        Assert.Equal(1f, fill.TargetValue);
    }
}
