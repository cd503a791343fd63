/*
 * Checks FadeInOut, which covers the screen with a coloured image, runs an action while it is
 * covered and then clears it again. A transition is played as animations on scaled time, 60
 * percent of its length for covering and 40 percent for clearing, with the action run between the
 * two. The tests call DoTransition on the shared instance, step a HeadlessHost and read the alpha
 * of the image and whether the canvas is enabled.
 */
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.UI;
using Tavrik.Runtime.UI;

namespace Tavrik.Tests.Runtime.UI;

public class FadeInOutTests
{
    static readonly Color Black = new(0, 0, 0, 1);

    /// <summary>Steps frame by frame, noting the scaled time and the overlay's alpha after each.</summary>
    static List<(double time, float alpha, bool drawn)> Record(HeadlessHost host, FadeInOut fade, int frames)
    {
        // The overlay must already exist, as the image and canvas are read without a null check;
        // callers run DoTransition first. Each sample is taken after its step, so it shows what
        // that frame left behind.
        var samples = new List<(double, float, bool)>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            samples.Add((Time.TimeSinceStartAsDouble, fade.image!.Color.A, fade.canvas!.Enabled));
        }
        return samples;
    }

    [Fact]
    public void TransitionOnTheFrameOfCreation_SetsTheOverlayUpItself_AndTheFirstFrameAddsNothing()
    {
        using var host = new HeadlessHost();
        var fade = FadeInOut.Instance;
        fade.DoTransition(null, 0.3f, Black);
        // Kept so that the checks after the step can tell whether the object's first frame
        // replaced the canvas that DoTransition made, or added a second canvas or image.
        var canvas = fade.canvas;
        Assert.NotNull(canvas);
        Assert.Equal(new Color(0, 0, 0, 0), fade.image!.Color); // the first phase's start value, at once
        host.Step();

        Assert.Same(canvas, fade.canvas);
        Assert.Single(fade.GameObject.GetComponents<Canvas>());
        Assert.Single(fade.GetComponentsInChildren<Image>());
        Assert.Equal(FadeInOut.OverlaySortOrder, canvas.SortOrder);
        Assert.True(canvas.IsOverlay);
        Assert.True(fade.GameObject.KeepAcrossLoads);
        var rt = fade.image.RectTransform;
        Assert.Equal(canvas.RectTransform.Rect.Size * 2, rt.Rect.Size); // half a screen beyond every side
    }

    [Fact]
    public void ThreeTenthsTransition_CoversAfter018s_RunsTheAction_AndClears012sLater()
    {
        using var host = new HeadlessHost { FrameTime = 0.01 };
        var fade = FadeInOut.Instance;
        double actionAt = -1;
        fade.DoTransition(() => actionAt = Time.TimeSinceStartAsDouble, 0.3f, Black);
        var samples = Record(host, fade, 40);

        // Comparing with exactly 1 works because the last step of the phase writes the end value
        // itself. Of 0.3 s, 0.18 s go to covering and 0.12 s to clearing; the tolerance is one
        // frame of 0.01 s and a little more.
        var covered = samples.First(s => s.alpha == 1f);
        Assert.InRange(covered.time, 0.18 - 0.011, 0.18 + 0.011);
        // The gap is the one frame by which a completion action follows the end value of its
        // animation.
        Assert.InRange(actionAt - covered.time, 0.005, 0.015); // one frame after full cover
        var cleared = samples.First(s => s.time > actionAt && s.alpha == 0f);
        Assert.InRange(cleared.time - actionAt, 0.12 - 0.011, 0.12 + 0.011);
        Assert.All(samples.Where(s => s.time < covered.time), s => Assert.True(s.alpha < 1f));
        Assert.False(samples[^1].drawn);
    }

    [Fact]
    public void WithoutAnAction_TheScreenStillFadesOutAndBack()
    {
        using var host = new HeadlessHost { FrameTime = 0.01 };
        var fade = FadeInOut.Instance;
        fade.DoTransition(null, 0.3f, Black);
        // Forty frames are 0.4 s, enough for the 0.3 s and the extra frames between and after the
        // phases.
        var samples = Record(host, fade, 40);
        Assert.Contains(samples, s => s.alpha == 1f);
        Assert.Equal(0f, samples[^1].alpha);
        Assert.False(samples[^1].drawn);
    }

    [Fact]
    public void HalfAlphaColour_CoversAtHalfOpacity_InThatColour()
    {
        using var host = new HeadlessHost { FrameTime = 0.01 };
        var fade = FadeInOut.Instance;
        var colour = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        fade.DoTransition(null, 0.3f, colour);
        var samples = Record(host, fade, 40);
        // Full cover means the alpha of the given colour and not 1, so a half-transparent colour
        // leaves the scene visible while the action runs.
        Assert.Equal(0.5f, samples.Max(s => s.alpha));
        // Clearing changes only the alpha; red, green and blue keep the values of the transition.
        Assert.Equal(colour with { A = 0 }, fade.image!.Color);
    }

    [Fact]
    public void SceneLoadAtFullCover_FadesBackOverTheNewScene()
    {
        using var host = new HeadlessHost { FrameTime = 0.01 };
        int builds = 0;
        host.Runtime.RegisterScene(1, () => { builds++; new GameObject("level"); });
        // The first load makes builds 1, so the second build can only come from the load inside
        // the transition.
        host.LoadScene(1);
        var fade = FadeInOut.Instance;
        fade.DoTransition(() => SceneManager.LoadScene(1), 0.3f, Black);
        host.StepUntil(() => builds == 2, seconds: 1, what: "the reload");
        // The new scene is built while the overlay is still opaque, so the change of scene is not
        // seen.
        Assert.Equal(1f, fade.image!.Color.A);
        host.StepUntil(() => !fade.canvas!.Enabled, seconds: 1, what: "the fade back");
        Assert.True(EngineObject.IsAlive(fade));
        Assert.Equal(0f, fade.image.Color.A);
        Assert.Same(fade, FadeInOut.Instance);
    }

    [Fact]
    public void CanvasPlacedOnTheObject_IsUsed_AndDrawnOnlyDuringATransition()
    {
        using var host = new HeadlessHost { FrameTime = 0.01 };
        var go = new GameObject("Fade");
        var canvas = go.AddComponent<Canvas>();
        // The canvas and a white cover are in place before FadeInOut is added. It must take these
        // over instead of making its own, and turn the cover transparent before the first
        // transition.
        var authored = new GameObject("Cover", go).AddComponent<Image>();
        authored.Color = Color.White;
        var fade = go.AddComponent<FadeInOut>();
        host.Step();

        Assert.Same(canvas, fade.canvas);
        Assert.Same(authored, fade.image);
        Assert.False(canvas.Enabled);
        Assert.Equal(new Color(0, 0, 0, 0), authored.Color);

        fade.DoTransition(null, 0.3f, Black);
        // The canvas is switched on within the call, with no step between.
        Assert.True(canvas.Enabled);
        host.StepUntil(() => !canvas.Enabled, seconds: 1, what: "the transition to end");
        Assert.Equal(0f, authored.Color.A);
    }

    [Fact]
    public void ThrowingAction_IsLogged_AndLeavesTheScreenCovered()
    {
        using var host = new HeadlessHost { FrameTime = 0.01 };
        var fade = FadeInOut.Instance;
        fade.DoTransition(() => throw new InvalidOperationException("load failed"), 0.3f, Black);
        // Sixty frames are twice the length of the transition. The clearing phase is not reached
        // after the exception, so a failing action leaves the overlay drawn at full alpha.
        Record(host, fade, 60);
        Assert.Equal(1, host.Log.Count("Exception encountered in 'onCompleted' callback of animation: System.InvalidOperationException: load failed", LogLevel.Error));
        Assert.Equal(Black, fade.image!.Color);
        Assert.True(fade.canvas!.Enabled);
    }

    [Fact]
    public void Transitions_CountScaledTime()
    {
        using var host = new HeadlessHost { FrameTime = 0.01 };
        Time.TimeScale = 0.5f;
        var fade = FadeInOut.Instance;
        bool ran = false;
        fade.DoTransition(() => ran = true, 0.3f, Black);
        // At half speed the 0.18 s of covering take 0.36 s of real time. After 0.3 s only 0.15 s
        // have counted; after 0.4 s it is 0.2 s, which also covers the extra frame before the
        // action.
        host.StepSeconds(0.3);
        Assert.False(ran);
        host.StepSeconds(0.1);
        Assert.True(ran);
    }
}
