using Engine;

namespace Game.Screens;

/// <summary>Carries a scroll threshold for the scroll views that read it; it does nothing by itself.</summary>
public sealed class ScrollStopper : Behaviour
{
    public float threshold = 0.1f;
}
