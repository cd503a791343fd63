using Engine;

namespace Tavrik.Runtime.UI.Animations;

/// <summary>Shows or hides several UI animations together; with <see cref="onStart"/> it shows them each time
/// it is enabled.</summary>
public sealed class UIAnimGroup : Behaviour
{
    public bool onStart;
    public List<UIAnimation> animations = [];

    protected override void OnEnable()
    {
        if (onStart) FadeIn();
    }

    public void FadeIn()
    {
        foreach (var a in animations) a.FadeIn();
    }

    public void FadeOut()
    {
        foreach (var a in animations) a.FadeOut();
    }

    public void Fade(bool e)
    {
        if (e) FadeIn();
        else FadeOut();
    }
}
