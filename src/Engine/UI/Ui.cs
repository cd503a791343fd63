using System.Numerics;

namespace Engine.UI;

/// <summary>Short-hands for building UI trees by code. Each returns the new element's main component, already
/// parented, with a <see cref="RectTransform"/> centred in its parent at 100 × 100 units unless said otherwise.</summary>
public static class Ui
{
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0, bool overlay = false)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.IsOverlay = overlay;
        return c;
    }

    public static RectTransform Rect(string name, Component parent)
    {
        var go = new GameObject(name, parent.GameObject);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A rectangle filling its parent (inset by a margin).</summary>
    public static RectTransform Stretched(string name, Component parent, float margin = 0)
    {
        var rt = Rect(name, parent);
        rt.Stretch(margin, margin, margin, margin);
        return rt;
    }

    public static Image Image(string name, Component parent, Sprite? sprite = null, Color? color = null)
    {
        var rt = Rect(name, parent);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        if (sprite?.HasBorder == true) img.Type = ImageType.Sliced;
        return img;
    }

    public static Label Label(string name, Component parent, string text, float fontSize = 60, Color? color = null, bool bold = true)
    {
        var rt = Rect(name, parent);
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.Bold = bold;
        return label;
    }

    /// <summary>A button: a sliced background image and, when text is given, a label filling it.</summary>
    public static Button Button(string name, Component parent, Sprite? background, Color color, string? text = null,
        float fontSize = 60, Color? textColor = null)
    {
        var img = Image(name, parent, background, color);
        var button = img.GameObject.AddComponent<Button>();
        if (text is not null)
        {
            var label = Label("Text", img, text, fontSize, textColor);
            label.RectTransform.Stretch(16, 8, 16, 8);
            label.AutoSize = true;
            label.Wrap = false;
        }
        return button;
    }

    /// <summary>A horizontal slider: a background track, a fill inside it, and no handle.</summary>
    public static Slider Slider(string name, Component parent, Sprite? track, Color trackColor, Color fillColor, float inset = 6)
    {
        var bg = Image(name, parent, track, trackColor);
        var slider = bg.GameObject.AddComponent<Slider>();
        var area = Stretched("Fill Area", bg, inset);
        var fill = Image("Fill", area, track, fillColor);
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        slider.FillRect = fill.RectTransform;
        return slider;
    }

    /// <summary>A vertical scroll view: a clipped viewport that catches drags, and a content rectangle anchored to
    /// its top, as wide as the viewport (set the content's height to the length of what it holds).</summary>
    public static ScrollRect ScrollView(string name, Component parent, out RectTransform content)
    {
        var view = Image(name, parent, null, Color.Clear);
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        content = Rect("Content", view);
        content.Set(new Vector2(0, 1), Vector2.One, new Vector2(0, 1000), Vector2.Zero);
        content.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content;
        return scroll;
    }
}
