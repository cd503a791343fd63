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
        _t ??= Transform;
        set = s => _t.LocalScale = s;
        if (!initiallyVisible) set(outScale);
    }

    public override void FadeIn() => Play(outScale, inScale);

    public override void FadeOut() => Play(inScale, outScale);

    void Play(Vector3 from, Vector3 to)
    {
        anim?.Stop();
        anim = new Animation<Vector3>(set!).From(from).To(to).For(duration).With(new Interpolator(curve));
        anim.Start();
    }
}
