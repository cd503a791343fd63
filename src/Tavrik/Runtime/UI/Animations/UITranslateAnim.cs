using System.Numerics;
using Engine;
using Engine.UI;
using Tavrik.Modules;

namespace Tavrik.Runtime.UI.Animations;

/// <summary>Slides a UI element between its shown anchored position and that position plus <see cref="offset"/>.</summary>
public sealed class UITranslateAnim : UIAnimation
{
    public AnimationCurve curve = DefaultCurve();
    public float duration = 1f;
    public Vector3 offset;
    public bool initiallyVisible;
    public Vector3 inPos;
    public RectTransform? _t;
    public Animation<Vector3>? anim;
    Action<Vector3>? set;
    Action? show;

    /// <summary>Takes the element's anchored position as the shown state.</summary>
    public void OnInspectorChanged()
    {
        _t = GetComponent<RectTransform>();
        if (_t is not null) inPos = new Vector3(_t.AnchoredPosition, 0f);
    }

    protected override void Awake()
    {
        Ensure();
        if (!initiallyVisible && anim is null) set!(inPos + offset);
    }

    // A group on a parent object may show this element before the element itself is created.
    void Ensure()
    {
        if (set is not null) return;
        _t ??= GetComponent<RectTransform>();
        set = p => { if (_t is not null) _t.AnchoredPosition = new Vector2(p.X, p.Y); };
        show = Show;
    }

    public override void FadeIn()
    {
        Ensure();
        float d = delay.Value;
        if (d < 0f) Show();
        else Conditional.Wait(d).Do(show);
    }

    void Show() => Play(inPos + offset, inPos);

    public override void FadeOut() => Play(inPos, inPos + offset);

    void Play(Vector3 from, Vector3 to)
    {
        Ensure();
        anim?.Stop();
        anim = new Animation<Vector3>(set!).From(from).To(to).For(duration).With(new Interpolator(curve));
        anim.Start();
    }
}
