namespace Engine.UI;

/// <summary>A push button: pressed while the pointer is held over it; clicks when released over it after being
/// pressed on it (dragging a scroll view away from it cancels the press).</summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Button() => PressedScale = 0.95f;

    public UiEvent OnClick { get; } = new();

    /// <summary>Any button of any runtime clicked by the pointer (where a game hangs its click sound); listeners
    /// compare the button's runtime with their own.</summary>
    public static event Action<Button>? Clicked;

    /// <summary>Clicks from code, as a tap would (nothing happens when not interactable).</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e) { }
    void IPointerUpHandler.OnPointerUp(PointerEvent e) { }
    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        Clicked?.Invoke(this);
        OnClick.Invoke();
    }
}
