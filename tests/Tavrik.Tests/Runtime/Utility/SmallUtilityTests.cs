/*
 * Covers small helpers that share no state with each other: animator parameter hashing, name
 * splitting, volume fading, a frame-rate label, timed destruction and curve interpolation. Tests
 * that depend on time choose their own FrameTime, so the number of steps converts directly to
 * seconds. The expected values follow from that conversion, and changing a FrameTime means working
 * out the step counts again.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.UI;
using Tavrik.Modules;
using Tavrik.Runtime.Animators;
using Tavrik.Runtime.Utility;

namespace Tavrik.Tests.Runtime.Utility;

public class SmallUtilityTests
{
    [Fact]
    public void AnimatorParameterHash_SetBoolSkipsRepeats_TriggersAlwaysGoThrough()
    {
        using var host = new HeadlessHost();
        var animator = new GameObject("A").AddComponent<Animator>();
        var hash = Tavrik.Variables.Variable.Create<AnimatorParameterHash>();
        hash.Value = "Open";
        hash.OnInspectorChanged();
        Assert.Equal(Animator.StringToHash("Open"), hash.Hash);
        hash.SetBool(animator, true);
        hash.SetBool(animator, true);
        // SetCount shows how many writes reached the animator. The second true adds none, and the
        // change to false brings it to 2.
        Assert.Equal(1, animator.SetCount);
        hash.SetBool(animator, false);
        Assert.Equal(2, animator.SetCount);
        Assert.False(animator.GetBool(hash.Hash));
        hash.SetTrigger(animator);
        Assert.True(animator.ConsumeTrigger(Animator.StringToHash("Open")));
        Assert.False(hash.CanBeBoundToPrefs());
    }

    [Theory]
    [InlineData("DriveNowButton", "Drive Now Button")]
    [InlineData("ABC", "A B C")]
    [InlineData("lower", "lower")]
    public void SplitCamelCase_PutsASpaceBeforeEachCapital(string input, string expected) =>
        Assert.Equal(expected, Helpers.SplitCamelCase(input));

    [Fact]
    public void AudioFader_MovesFortyPercentAFrame_AtFiftyFrames_ThenSnapsAndSleeps()
    {
        using var host = new HeadlessHost { FrameTime = 0.02 };
        var source = new GameObject("S").AddComponent<AudioSource>();
        source.Volume = 1f;
        var fader = source.GameObject.AddComponent<AudioSourceFader>();
        // The fader is idle until SetVolume gives it a target, and it disables itself again on
        // arrival.
        Assert.False(fader.Enabled);
        fader.SetVolume(0f);
        host.Step();
        Assert.Equal(0.6f, source.Volume, 4);
        host.Step();
        // Each frame closes 40% of the remaining distance: 1 to 0.6, then 0.6 × 0.6 = 0.36.
        Assert.Equal(0.36f, source.Volume, 4);
        host.StepUntil(() => !fader.Enabled, 2, "the fader to settle");
        // Repeated multiplication only approaches zero, so an exact 0 here shows the final snap.
        Assert.Equal(0f, source.Volume);
    }

    [Fact]
    public void FpsCounter_ShowsTheSmoothedRateTwiceASecond()
    {
        using var host = new HeadlessHost { FrameTime = 1.0 / 50 };
        var label = new GameObject("Fps").AddComponent<Label>();
        label.GameObject.AddComponent<FPSCounter>();
        Time.TimeScale = 0; // counts real time
        // 24 frames of 0.02 seconds make 0.48, just short of the first refresh. Two more reach
        // 0.52 and the text appears.
        host.Step(24);
        Assert.Equal("", label.Text);
        host.Step(2);
        Assert.Equal("FPS: 50", label.Text);
        // Asking twice for the same rate returns the same string object, not merely equal text.
        Assert.Same(FPSCounter.TextOf(50), FPSCounter.TextOf(50));
    }

    [Fact]
    public void DestroyerAndInstantiator_RemoveTheirObjectsOnTime()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var target = new GameObject("Target");
        var d = new GameObject("D").AddComponent<Destroyer>();
        d.objectToDestroy = target;
        d.delay = 0.5f;
        d.Destroy();
        // Four steps are 0.4 seconds, inside the 0.5 delay; two more bring the total to 0.6 and
        // pass it.
        host.Step(4);
        Assert.False(target.IsDestroyed);
        host.Step(2);
        Assert.True(target.IsDestroyed);

        var spawner = new GameObject("I").AddComponent<Instantiator>();
        spawner.template = new Prefab("Spark", () => new GameObject("Spark"));
        spawner.destroyAfter = 0.3f;
        var copy = spawner.Instantiate()!;
        // 0.4 seconds is past the copy's 0.3 second lifetime.
        host.Step(4);
        Assert.True(copy.IsDestroyed);
        var now = new GameObject("Now");
        new GameObject("D0").AddComponent<Destroyer>().delay = 0f;
        // The line above keeps only the result of the assignment, so the component has to be found
        // again by its object's name.
        var d0 = GameObject.Find("D0")!.GetComponent<Destroyer>()!;
        d0.objectToDestroy = now;
        d0.Destroy();
        // No Step comes before this check: a zero delay destroys within the call itself.
        Assert.True(now.IsDestroyed);
    }

    [Fact]
    public void CurveInterpolator_ReturnsWhatTheCurveHolds_BeyondZeroAndOne()
    {
        // The middle key rises above 1, so reading back 1.2 proves the result is not clamped. Past
        // the last key, at 2, the curve holds its end value of 1.
        var overshoot = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.7f, 1.2f), new Keyframe(1, 1));
        var i = Interpolator.FromCurve(overshoot);
        Assert.Equal(0f, i.Interpolate(0f));
        Assert.Equal(1.2f, i.Interpolate(0.7f), 5);
        Assert.Equal(1f, i.Interpolate(1f));
        Assert.Equal(1f, i.Interpolate(2f));
        Assert.Equal(0.5f, new Interpolator(AnimationCurve.Linear(0, 0, 1, 1)).Interpolate(0.5f), 5);
    }
}
