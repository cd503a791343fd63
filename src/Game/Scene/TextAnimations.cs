using System.Numerics;
using Engine;
using Engine.UI;
using Tavrik.Runtime.UI.Animations;
using Tavrik.Variables;

namespace Game.Scene;

/// <summary>The show animations of the game's tutorial and popup texts, built from the library's UI animations.</summary>
public static class TextAnimations
{
    /// <summary>Quick start, soft landing.</summary>
    static AnimationCurve EaseOut() => new(new Keyframe(0f, 0f, 0f, 2.2f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>The label rises 80 units into place and fades in each time its object is shown.</summary>
    public static UIAnimGroup RiseAndFadeIn(Label label, float delay) => RiseAndFadeIn(label, label, delay, label);

    /// <summary>Each time <paramref name="owner"/> is shown, <paramref name="fading"/> fades in at once and
    /// <paramref name="rising"/> rises into place a moment later.</summary>
    public static UIAnimGroup RiseAndFadeIn(Component owner, Label fading, Label rising) => RiseAndFadeIn(owner, fading, 0.12f, rising);

    static UIAnimGroup RiseAndFadeIn(Component owner, Label fading, float riseDelay, Label rising)
    {
        var alpha = fading.GameObject.AddComponent<UIAlphaAnim>();
        alpha.OnInspectorChanged();
        alpha.outColor = fading.Color.WithAlpha(0f);
        alpha.duration = 0.3f;
        alpha.curve = EaseOut();
        alpha.unscaledTime = true;
        alpha.delay = new FloatReference(-1f);

        var rise = rising.GameObject.AddComponent<UITranslateAnim>();
        rise.OnInspectorChanged();
        rise.offset = new Vector3(0, -80, 0);
        rise.duration = 0.35f;
        rise.curve = EaseOut();
        rise.delay = new FloatReference(riseDelay);

        // Added last, so that both animations are set up when its enable shows them.
        var group = owner.GameObject.AddComponent<UIAnimGroup>();
        group.onStart = true;
        group.animations.Add(alpha);
        group.animations.Add(rise);
        return group;
    }

    /// <summary>A pop: from 60 % to a little past full size and back, in 0.35 s.</summary>
    public static ScaleAnim PopIn(Label label)
    {
        var pop = label.GameObject.AddComponent<ScaleAnim>();
        pop.OnInspectorChanged();
        pop.initiallyVisible = true;
        pop.outScale = pop.inScale * 0.6f;
        pop.duration = 0.35f;
        pop.curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.6f, 1.12f), new Keyframe(1f, 1f));
        return pop;
    }
}
