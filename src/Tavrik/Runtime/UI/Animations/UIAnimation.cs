using Engine;
using Tavrik.Variables;

namespace Tavrik.Runtime.UI.Animations;

/// <summary>A show/hide animation of a UI element between a shown state captured when it is set up and a
/// hidden state given with it.</summary>
public abstract class UIAnimation : Behaviour
{
    /// <summary>Seconds before showing; negative shows at once.</summary>
    public FloatReference delay = new(0f);

    public abstract void FadeIn();
    public abstract void FadeOut();

    public void Fade(bool e)
    {
        if (e) FadeIn();
        else FadeOut();
    }

    /// <summary>The curve a new animation eases by when none was authored.</summary>
    protected static AnimationCurve DefaultCurve() => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
}
