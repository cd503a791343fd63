using System.Numerics;
using Engine;
using Engine.Hosting;
using Tavrik.Modules;

namespace Tavrik.Tests.Modules;

/// <summary>The walks of the animation and conditional modules when their lists change under them, and the
/// edges of time: a zero-length animation in a stopped game, a wait cancelled in the frame it would act.</summary>
public class ModuleEdgeTests
{
    static HeadlessHost Host() => new() { FrameTime = 0.25 };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ZeroLengthAnimation_FinishesOnItsFirstStep_EvenWithTimeStopped(bool unscaled)
    {
        using var host = Host();
        Time.TimeScale = 0;
        float value = -1;
        bool completed = false;
        var anim = AnimationModule.Animate<float>(v => value = v).From(0).To(5).For(0).UnscaledTime(unscaled)
            .OnCompleted(() => completed = true).Start();
        host.Step(2);
        Assert.Equal((true, 5f, true), (anim.IsDone, value, completed));
        Assert.Equal(0, AnimationModule.Instance.RunningCount);
    }

    /// <summary>The walk goes from the newest animation back; one that stops an older one mid-walk, or finishes
    /// itself, must leave every other animation advancing exactly once a frame.</summary>
    [Theory]
    [InlineData(0)] // the oldest is stopped by the newest's step
    [InlineData(1)] // the middle one is stopped
    public void StoppingAnOlderAnimationDuringTheWalk_AdvancesEveryOtherOnceAFrame(int stopped)
    {
        using var host = Host();
        var written = new List<float>[3];
        var anims = new Animation<float>[3];
        for (int i = 0; i < 3; i++)
        {
            var list = written[i] = [];
            int me = i;
            anims[i] = AnimationModule.Animate<float>(v =>
            {
                list.Add(v);
                if (me == 2 && list.Count == 3) anims[stopped].Stop();
            }).From(0).To(4).For(4);
        }
        foreach (var a in anims) a.Start();
        host.Step(3);
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f], written[2]);
        for (int i = 0; i < 2; i++)
            Assert.Equal(i == stopped ? [0f, 0.25f] : [0f, 0.25f, 0.5f, 0.75f], written[i]);
    }

    [Fact]
    public void TheNewestFinishing_DoesNotMakeTheWalkSkipTheOthers()
    {
        using var host = Host();
        var slow = new List<float>();
        AnimationModule.Animate<float>(slow.Add).From(0).To(4).For(4).Start();
        var quick = AnimationModule.Animate<float>(_ => { }).From(0).To(1).For(0.5f).Start();
        host.Step(4);
        Assert.True(quick.IsDone);
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], slow);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)] // the frame in which the second would be up: cancelled still wins
    public void CancelIf_OnAWait_NeverActs_WhenItTurnsTrueBeforeOrInTheFrameItWouldAct(int cancelAtFrame)
    {
        using var host = Host();
        bool acted = false, cancel = false;
        Conditional.Wait(1).Do(() => acted = true).CancelIf(() => cancel);
        host.Step(cancelAtFrame - 1);
        cancel = true;
        host.Step(4);
        Assert.False(acted);
        Assert.Equal(0, ConditionalsModule.Instance.Count);
    }

    [Fact]
    public void DoublesVector2sAndEveryColourChannel_InterpolateFromTheirStart()
    {
        using var host = Host();
        double d = 0;
        Vector2 v = default;
        Color c = default;
        AnimationModule.Animate<double>(x => d = x).From(2).To(6).For(1).Start();
        AnimationModule.Animate<Vector2>(x => v = x).From(new Vector2(1, 2)).To(new Vector2(5, 10)).For(1).Start();
        AnimationModule.Animate<Color>(x => c = x).From(new Color(0.2f, 0.4f, 0.6f, 0.8f)).To(new Color(0.6f, 0.8f, 0.2f, 0)).For(1).Start();
        host.Step(); // p = 0.25
        Assert.Equal(3.0, d, 6);
        Assert.Equal(new Vector2(2, 4), v);
        Assert.Equal((0.3f, 0.5f, 0.5f, 0.6f), (c.R, c.G, c.B, c.A), new ApproxTuple());
    }

    sealed class ApproxTuple : IEqualityComparer<(float, float, float, float)>
    {
        static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-5f;
        public bool Equals((float, float, float, float) x, (float, float, float, float) y) =>
            Near(x.Item1, y.Item1) && Near(x.Item2, y.Item2) && Near(x.Item3, y.Item3) && Near(x.Item4, y.Item4);
        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
