namespace Engine.UI;

/// <summary>Base of the controls: whether it responds, and how it looks normal, pressed and disabled. The look
/// tints the control's whole subtree (its label greys with it) and a press can shrink it a little.</summary>
public abstract class Selectable : Behaviour
{
    RectTransform? rectTransform;

    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Color DisabledColor { get; set; } = new(0.85f, 0.85f, 0.85f, 0.7f);

    /// <summary>How far the disabled look drains colour towards grey (0 keeps the colours).</summary>
    public float DisabledDesaturation { get; set; } = 0.8f;

    /// <summary>Scale of the drawn control while pressed (1 for none); the hit area stays put.</summary>
    public float PressedScale { get; set; } = 1;

    /// <summary>Held down with the pointer still over it.</summary>
    public bool IsPressed { get; internal set; }

    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform is null || rectTransform.IsDestroyed)
                rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return rectTransform;
        }
    }

    /// <summary>Responds to the pointer: interactable, enabled, active, and no canvas group above it says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }

    /// <summary>The look for drawing, given whether the canvas groups above allow interaction.</summary>
    internal void Look(bool groupsInteractable, out Color tint, out float desaturate, out float scale)
    {
        if (!Interactable || !groupsInteractable)
        {
            tint = DisabledColor;
            desaturate = DisabledDesaturation;
            scale = 1;
            return;
        }
        desaturate = 0;
        if (IsPressed) { tint = PressedColor; scale = PressedScale; }
        else { tint = NormalColor; scale = 1; }
    }
}
