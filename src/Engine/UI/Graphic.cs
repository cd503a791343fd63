namespace Engine.UI;

/// <summary>Something a canvas draws inside its rectangle: a colour with alpha, and whether the pointer can hit it.</summary>
public abstract class Graphic : Behaviour
{
    RectTransform? rectTransform;

    /// <summary>Multiplies the sprite or glyphs; its alpha fades the graphic.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Takes the pointer (and hides what lies under it from the pointer). Invisible graphics still do.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform is null || rectTransform.IsDestroyed)
                rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return rectTransform;
        }
    }
}
