using Engine;

namespace Tavrik.UI;

/// <summary>A component that puts values into one UI element, by default the one on its own object.</summary>
public abstract class UIBinder<TElement> : Behaviour where TElement : class
{
    public TElement? uiElement;

    public virtual void OnInspectorChanged() => uiElement ??= GetComponent<TElement>();

    /// <summary>The element, taken from the own object when none was wired.</summary>
    protected TElement Element => uiElement ??= GetComponent<TElement>()
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a {typeof(TElement).Name} on its object");
}
