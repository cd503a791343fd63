using Engine;
using Engine.UI;
using Tavrik.Modules;

namespace Tavrik.Runtime.UI.Animations;

/// <summary>Fades a graphic's colour between <see cref="inColor"/> (shown) and <see cref="outColor"/> (hidden).</summary>
public sealed class UIAlphaAnim : UIAnimation
{
    public AnimationCurve curve = DefaultCurve();
    public float duration = 1f;
    public Color outColor = Color.Clear;
    public bool unscaledTime;
    public bool initiallyVisible;
    public Color inColor = Color.White;
    public Graphic? graphic;
    public Animation<Color>? anim;
    Action<Color>? set;
    Action? show;

    /// <summary>Takes the graphic on its object and its current colour as the shown state.</summary>
    public void OnInspectorChanged()
    {
        graphic = GetComponent<Graphic>();
        if (graphic is not null) inColor = graphic.Color;
    }

    protected override void Awake()
    {
        Ensure();
        if (!initiallyVisible && anim is null) set!(outColor);
    }

    // A group on a parent object may show this element before the element itself is created.
    void Ensure()
    {
        if (set is not null) return;
        graphic ??= GetComponent<Graphic>();
        set = c => { if (graphic is not null) graphic.Color = c; };
        show = Show;
    }

    public override void FadeIn()
    {
        Ensure();
        float d = delay.Value;
        if (d < 0f) Show();
        else Conditional.Wait(d).Do(show);
    }

    void Show() => Play(outColor, inColor);

    public override void FadeOut() => Play(inColor, outColor);

    void Play(Color from, Color to)
    {
        Ensure();
        anim?.Stop();
        anim = new Animation<Color>(set!).From(from).To(to).For(duration).With(new Interpolator(curve)).UnscaledTime(unscaledTime);
        anim.Start();
    }
}
