using System.Numerics;
using Engine;
using Tavrik.Modules;

namespace Tavrik.Runtime.UI.Animations;

/// <summary>Scales an element between its shown local scale and <see cref="outScale"/>; shows at once,
/// whatever the delay holds.</summary>
public sealed class ScaleAnim : UIAnimation
{
    public AnimationCurve curve = DefaultCurve();
    public float duration = 1f;
    public Vector3 outScale = Vector3.Zero;
    public bool initiallyVisible;
    public Vector3 inScale = Vector3.One;
    public Transform? _t;
    public Animation<Vector3>? anim;
    Action<Vector3>? set;

    /// <summary>Takes the element's local scale as the shown state.</summary>
    public void OnInspectorChanged()
    {
        _t = Transform;
        inScale = _t.LocalScale;
    }

    protected override void Awake()
    {
        Ensure();
        if (!initiallyVisible && anim is null) set!(outScale);
    }

    // A group on a parent object may show this element before the element itself is created.
    void Ensure()
    {
        if (set is not null) return;
        _t ??= Transform;
        set = s => _t.LocalScale = s;
    }

    public override void FadeIn() => Play(outScale, inScale);

    public override void FadeOut() => Play(inScale, outScale);

    void Play(Vector3 from, Vector3 to)
    {
        Ensure();
        anim?.Stop();
        anim = new Animation<Vector3>(set!).From(from).To(to).For(duration).With(new Interpolator(curve));
        anim.Start();
    }
}
