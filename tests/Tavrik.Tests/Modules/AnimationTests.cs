/*
 * Pins down frame by frame how AnimationModule plays animations built with Animate, From, To and
 * For. Each test opens a HeadlessHost, starts animations, steps the host by hand and compares the
 * written values with exact lists. Start writes the start value inside the call, and each later
 * host step adds one frame of progress. Time, the module instance and the log are shared state
 * that the tests read or change while a host is open, so the host is created first and disposed at
 * the end of the test. Completion actions, marks, exceptions, restarts and scene loads are checked
 * by the same stepping.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Tavrik.Modules;

namespace Tavrik.Tests.Modules;

public class AnimationTests
{
    // A quarter-second frame is exact in binary: 4 frames make one second with no rounding.
    static HeadlessHost Host(double frameTime = 0.25) => new() { FrameTime = frameTime };

    [Theory]
    [InlineData(false, 5.0)]
    [InlineData(true, 0.5)]
    public void HalfSecondAnimation_AtTimeScaleATenth_TakesFiveSecondsUnlessOnRealTime(bool unscaled, double expectedSeconds)
    {
        // At time scale 0.1 a frame of 0.05 s brings only 0.005 s of game time, so 0.5 s takes 100
        // frames, or 5 s of real time. On real time it takes 10 frames, or 0.5 s. The tolerance of
        // 0.051 is just over one frame, which leaves room for rounding to cost or save one.
        using var host = Host(0.05);
        Time.TimeScale = 0.1f;
        var anim = AnimationModule.Animate<float>(_ => { }).From(0).To(1).For(0.5f).UnscaledTime(unscaled).Start();
        double start = Time.RealtimeSinceStartupAsDouble;
        host.StepUntil(() => anim.IsDone, seconds: 10, what: "the animation to end");
        Assert.InRange(Time.RealtimeSinceStartupAsDouble - start, expectedSeconds - 0.051, expectedSeconds + 0.051);
    }

    [Fact]
    public void Start_WritesTheStartValueAtOnce_ThenTheModuleAdvancesAfterTheFrame()
    {
        using var host = Host();
        var written = new List<float>();
        AnimationModule.Animate<float>(written.Add).From(2).To(6).For(1).Start();
        // This is checked before any step, so the 2 can only come from Start itself. Each
        // quarter-second frame then adds (6 - 2) * 0.25 = 1.
        Assert.Equal([2f], written);
        host.Step(4);
        Assert.Equal([2f, 3f, 4f, 5f, 6f], written);
    }

    [Fact]
    public void CompletionAction_RunsOnce_OneFrameAfterTheEndValueWasWritten()
    {
        using var host = Host();
        float value = 0;
        int completions = 0;
        float valueAtCompletion = -1;
        var anim = AnimationModule.Animate<float>(v => value = v).From(0).To(10).For(1)
            .OnCompleted(() => { completions++; valueAtCompletion = value; }).Start();
        // Four frames of 0.25 s reach the end: the value is 10 and IsDone is already true, yet the
        // action has not run. Code that polls IsDone therefore sees the end one frame before the
        // action does.
        host.Step(4);
        Assert.Equal(10f, value);
        Assert.True(anim.IsDone);
        Assert.Equal(0, completions);
        host.Step();
        Assert.Equal(1, completions);
        Assert.Equal(10f, valueAtCompletion);
        // Stepping on shows that the action does not repeat and that the finished animation has
        // left the running list.
        host.Step(4);
        Assert.Equal(1, completions);
        Assert.Equal(0, AnimationModule.Instance.RunningCount);
    }

    [Fact]
    public void PingPong_AtItsEnd_WritesTheEndValue_ThenRunsBack_AndNeverFinishes()
    {
        using var host = Host();
        var written = new List<float>();
        var anim = AnimationModule.Animate<float>(written.Add).From(0).To(8).For(1).PingPong(true).Start();
        // Four frames lead up to 8 and four lead back to 0. The 8 appears once in the list, so the
        // turn neither repeats the end value nor skips it.
        host.Step(8);
        Assert.Equal([0f, 2f, 4f, 6f, 8f, 6f, 4f, 2f, 0f], written);
        host.Step(20);
        Assert.False(anim.IsDone);
        // Since a ping-pong animation does not finish by itself, Stop is what ends it; the count
        // taken here must not grow in the two frames that follow.
        anim.Stop();
        int count = written.Count;
        host.Step(2);
        Assert.Equal(count, written.Count);
    }

    [Fact]
    public void PercentCallbacks_ClampToOne_FireOnce_AndAreNotReArmedByLooping()
    {
        using var host = Host();
        var fired = new List<(string mark, float value)>();
        float value = 0;
        var anim = AnimationModule.Animate<float>(v => value = v).From(0).To(1).For(1).Loop(true);
        // 1.5 is clamped to 1, so this mark fires at the end of the first pass. It is registered
        // before the half mark yet fires after it, because progress and not registration order
        // decides.
        anim.OnPercentCompleted(1.5f, () => fired.Add(("end", value)));
        anim.OnPercentCompleted(0.5f, () => fired.Add(("half", value)));
        anim.Start();

        host.Step(2);
        Assert.Equal([("half", 0.25f)], fired); // runs before the frame's value is written
        // Progress reaches 1 in the fourth frame, but the recorded value is still the 0.75 of the
        // third frame, for the same reason as at the half mark.
        host.Step(2);
        Assert.Equal([("half", 0.25f), ("end", 0.75f)], fired);
        // Twelve more frames are three more passes of the loop; a mark that was armed again on
        // each pass would add to the list here.
        host.Step(12);
        Assert.Equal(2, fired.Count);
        Assert.False(anim.IsDone);
    }

    [Fact]
    public void ThrowingCompletionAction_IsLoggedAsAnError_AndOtherAnimationsGoOn()
    {
        using var host = Host();
        float other = 0;
        // This one ends after a single frame and throws in the second, while the other animation
        // still needs frames two to four. Reaching 1 shows that the exception did not break the
        // module's update.
        AnimationModule.Animate<float>(_ => { }).For(0.25f).OnCompleted(() => throw new InvalidOperationException("boom")).Start();
        AnimationModule.Animate<float>(v => other = v).From(0).To(1).For(1).Start();
        host.Step(4);
        Assert.Equal(1f, other);
        Assert.Equal(1, host.Log.Count("Exception encountered in 'onCompleted' callback of animation: System.InvalidOperationException: boom", LogLevel.Error));
    }

    [Fact]
    public void ThrowingStep_IsLogged_AndOnlyThatAnimationIsRemoved()
    {
        using var host = Host();
        int calls = 0;
        float other = 0;
        // The first call is the write made by Start, so the throw on the second call happens in
        // the module's first step and not in the caller's code.
        var failing = AnimationModule.Animate<float>(v => { if (++calls == 2) throw new InvalidOperationException("bad setter"); })
            .For(1).OnCompleted(() => Assert.Fail("a removed animation never completes")).Start();
        AnimationModule.Animate<float>(v => other = v).From(0).To(1).For(1).Start();
        host.Step(6);
        // Six frames were stepped, so a count that stays at 2 means the failing animation was not
        // stepped again. Its exception is logged at Information level, unlike one from a
        // completion action, and IsDone stays false because it was removed before its end.
        Assert.Equal(2, calls);
        Assert.Equal(1f, other);
        Assert.Equal(1, host.Log.Count("Exception encountered in update of animation: System.InvalidOperationException: bad setter", LogLevel.Information));
        Assert.False(failing.IsDone);
    }

    [Fact]
    public void CompletionThatStartsTheNextAnimation_RunsItFromTheNextFrame()
    {
        using var host = Host();
        var written = new List<float>();
        // Built but not started: nothing is written until the first animation's action calls
        // Start.
        var second = AnimationModule.Animate<float>(written.Add).From(10).To(20).For(0.5f);
        AnimationModule.Animate<float>(written.Add).From(0).To(1).For(0.5f).OnCompleted(() => second.Start()).Start();
        // Frames one and two write 0.5 and 1. Frame three runs the action, whose Start writes 10,
        // and frames four and five write 15 and 20. If the new animation were also stepped in
        // frame three, all its values would come one frame early.
        host.Step(5);
        Assert.Equal([0f, 0.5f, 1f, 10f, 15f, 20f], written);
    }

    [Fact]
    public void CompletionThatRestartsItsOwnAnimation_RunsItAgain()
    {
        using var host = Host();
        int runs = 0;
        // Declared before it is assigned because the completion action refers to the very
        // animation being built.
        Animation<float>? anim = null;
        anim = AnimationModule.Animate<float>(_ => { }).For(0.5f).OnCompleted(() =>
        {
            // Reset must come before Start, since a finished animation that is only started again
            // is dropped without a step. A run takes two frames plus one for the action, so three
            // runs end in frame nine of the twelve.
            if (++runs < 3) { anim!.Reset(); anim.Start(); }
        });
        anim.Start();
        host.Step(12);
        Assert.Equal(3, runs);
    }

    [Fact]
    public void StartingARunningAnimationAgain_DoesNotMakeItRunTwiceAsFast()
    {
        using var host = Host();
        var written = new List<float>();
        var anim = AnimationModule.Animate<float>(written.Add).From(0).To(4).For(1).Start();
        host.Step();
        // Start on a running animation writes the start value again but keeps the progress, so the
        // next frame writes 2 and not 1. Were it listed twice, that frame would step it twice and
        // write both 2 and 3.
        anim.Start();
        host.Step();
        Assert.Equal([0f, 1f, 0f, 2f], written);
    }

    [Fact]
    public void StartAfterFinishing_DoesNotRewindUnlessReset()
    {
        using var host = Host();
        var written = new List<float>();
        var anim = AnimationModule.Animate<float>(written.Add).From(0).To(4).For(1).Start();
        // Four frames finish the animation; the fifth lets the module complete it and drop it from
        // its list.
        host.Step(5);
        written.Clear();
        anim.Start();
        host.Step(2);
        Assert.Equal([0f], written); // still done: dropped again without a step
        Assert.Equal(0, AnimationModule.Instance.RunningCount);
        written.Clear();
        anim.Reset();
        anim.Start();
        host.Step(2);
        Assert.Equal([0f, 1f, 2f], written);
    }

    [Fact]
    public void Vectors_Quaternions_AndColours_Interpolate_AndLinearOnesOvershoot()
    {
        using var host = Host();
        Vector3 v = default;
        Color c = default;
        Quaternion q = default;
        // Doubles the progress so that it passes 1, which shows the types that follow a straight
        // line past their end value and the one that stops there.
        var overshoot = new Interpolator(t => t * 2f);
        AnimationModule.Animate<Vector3>(x => v = x).From(Vector3.Zero).To(new Vector3(2, 4, 8)).For(1).With(overshoot).Start();
        AnimationModule.Animate<Color>(x => c = x).From(new Color(0, 0, 0, 0)).To(new Color(1, 0.5f, 0, 1)).For(1).With(overshoot).Start();
        AnimationModule.Animate<Quaternion>(x => q = x).From(Quaternion.Identity).To(Rotations.Euler(0, 90, 0)).For(1).With(overshoot).Start();
        host.Step(3); // p = 0.75, eased to 1.5
        Assert.Equal(new Vector3(3, 6, 12), v);
        Assert.Equal(new Color(1.5f, 0.75f, 0, 1.5f), c);
        // An unclamped blend would give 90 * 1.5 = 135 degrees.
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, q), 0.01f); // spherical blends clamp
    }

    [Fact]
    public void ATypeWithoutALerper_CannotBeAnimated()
    {
        using var host = Host();
        // The lookup fails in Animate itself, before the animation has a range or is started.
        Assert.Throws<KeyNotFoundException>(() => AnimationModule.Animate<int>(_ => { }));
    }

    [Fact]
    public void DisablingTheModule_DropsRunningAnimations_WithoutCompletion()
    {
        using var host = Host();
        int completions = 0;
        float value = 0;
        AnimationModule.Animate<float>(v => value = v).From(0).To(1).For(1).OnCompleted(() => completions++).Start();
        host.Step();
        // Switching off and on again between two frames is enough to empty the list. The value
        // stays at the 0.25 of the single step although six more frames would have finished it.
        AnimationModule.Instance.Enabled = false;
        AnimationModule.Instance.Enabled = true;
        host.Step(6);
        Assert.Equal(0.25f, value);
        Assert.Equal(0, completions);
        Assert.Equal(0, AnimationModule.Instance.RunningCount);
    }

    [Fact]
    public void Animations_RunOnAcrossASceneLoad()
    {
        using var host = Host();
        host.Runtime.RegisterScene(1, () => new GameObject("scenery"));
        float value = 0;
        AnimationModule.Animate<float>(v => value = v).From(0).To(1).For(1).Start();
        // The load comes at half progress, so reaching 1 after two more frames needs the first
        // half to have been kept.
        host.Step(2);
        host.LoadScene(1);
        host.Step(2);
        Assert.Equal(1f, value);
    }
}
