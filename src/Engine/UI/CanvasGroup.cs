namespace Engine.UI;

/// <summary>Settings for a whole subtree: its opacity multiplies every graphic below it, and it can make the
/// controls below it unresponsive or let the pointer pass through them.</summary>
public sealed class CanvasGroup : Behaviour
{
    float alpha = 1;

    public float Alpha { get => alpha; set => alpha = Mathf.Clamp01(value); }

    /// <summary>False: buttons, sliders and scroll views below it ignore the pointer and look disabled.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: graphics below it are never hit, so the pointer reaches whatever lies underneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
