using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Screens.UI;

/// <summary>The game's look on top of the engine's UI short-hands: palette, rounded buttons with a drop shadow,
/// outlined bold labels, and placement by anchor so every screen lines up the same way.</summary>
public static class UiKit
{
    public static readonly Color Green = Color.FromHex("#34C759");
    public static readonly Color Orange = Color.FromHex("#FF9F1C");
    public static readonly Color Yellow = Color.FromHex("#FFD23F");
    public static readonly Color Blue = Color.FromHex("#2E86DE");
    public static readonly Color Purple = Color.FromHex("#8E44AD");
    public static readonly Color Red = Color.FromHex("#E74C3C");
    public static readonly Color PanelColor = new(0.07f, 0.09f, 0.16f, 0.88f);
    public static readonly Color PanelLight = new(1f, 1f, 1f, 0.14f);
    public static readonly Color Ink = Color.FromHex("#1B1F3B");
    public static readonly Color TextLight = Color.White;
    public static readonly Color Shadow = new(0, 0, 0, 0.35f);

    public const int ButtonRadius = 48;

    public static Sprite RoundSprite => SpriteFactory.RoundedRect(ButtonRadius);

    /// <summary>Places a rectangle at a single anchor point of its parent, with its pivot there unless given.</summary>
    public static T Place<T>(this T graphic, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) where T : Component
    {
        var rt = graphic as RectTransform ?? graphic.GetComponent<RectTransform>()!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return graphic;
    }

    /// <summary>Fills the parent, inset by the margins (left, bottom, right, top).</summary>
    public static T Fill<T>(this T graphic, float left = 0, float bottom = 0, float right = 0, float top = 0) where T : Component
    {
        var rt = graphic as RectTransform ?? graphic.GetComponent<RectTransform>()!;
        rt.Stretch(left, bottom, right, top);
        return graphic;
    }

    /// <summary>A full-window screen root; panels inside it keep to the portrait column when <paramref name="column"/>.</summary>
    public static RectTransform Screen(string name, Component parent, bool column = true)
    {
        var rt = Ui.Stretched(name, parent);
        rt.FitColumn = column;
        return rt;
    }

    public static Image Panel(string name, Component parent, Color? color = null, int radius = 56)
    {
        var img = Ui.Image(name, parent, SpriteFactory.RoundedRect(radius), color ?? PanelColor);
        return img;
    }

    public static Label Text(string name, Component parent, string text, float size = 64, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var label = Ui.Label(name, parent, text, size, color ?? TextLight, bold);
        label.Alignment = align;
        label.OutlineSize = size >= 48 ? 4 : 0;
        label.OutlineColor = new Color(0, 0, 0, 0.55f);
        label.Wrap = true;
        return label;
    }

    /// <summary>A rounded button with a soft drop shadow and a bold label; it shrinks a little when pressed.</summary>
    public static Button Button(string name, Component parent, string text, Color color, Action? onClick = null, float fontSize = 72)
    {
        var holder = Ui.Rect(name, parent);
        var shadow = Ui.Image("Shadow", holder, RoundSprite, Shadow);
        shadow.RaycastTarget = false;
        shadow.RectTransform.Stretch(0, -14, 0, 14);
        var face = Ui.Button("Face", holder, RoundSprite, color, text, fontSize);
        face.RectTransform.Stretch();
        face.PressedScale = 0.94f;
        if (face.GetComponentInChildren<Label>() is { } label)
        {
            label.OutlineSize = 4;
            label.OutlineColor = new Color(0, 0, 0, 0.45f);
        }
        // The clickable part is the face; the holder carries it so callers place and scale one object.
        var proxy = holder.GameObject.AddComponent<ButtonProxy>();
        proxy.Face = face;
        if (onClick is not null) face.OnClick.AddListener(onClick);
        return face;
    }

    /// <summary>A round button showing an icon.</summary>
    public static Button IconButton(string name, Component parent, Icon icon, Color color, Action? onClick = null)
    {
        var bg = Ui.Button(name, parent, SpriteFactory.Circle(192), color);
        bg.PressedScale = 0.9f;
        var glyph = Ui.Image("Icon", bg, SpriteFactory.IconSprite(icon, 128), Color.White);
        glyph.RaycastTarget = false;
        glyph.RectTransform.Stretch(22, 22, 22, 22);
        if (onClick is not null) bg.OnClick.AddListener(onClick);
        return bg;
    }

    /// <summary>The round play badge at the left of a button that plays a rewarded video.</summary>
    public static Image VideoBadge(Component button, float left, float size)
    {
        var badge = Ui.Image("VideoBadge", button, SpriteFactory.Circle(128), new Color(0, 0, 0, 0.22f));
        badge.RaycastTarget = false;
        badge.Place(new Vector2(0, 0.5f), new Vector2(left, 0), new Vector2(size, size));
        float inset = size * 0.16f;
        Icon("Play", badge, Engine.UI.Icon.Play).Fill(inset, inset, inset * 0.8f, inset);
        return badge;
    }

    /// <summary>The icon image of a button made by <see cref="IconButton"/>.</summary>
    public static Image IconOf(Button button) => button.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!;

    public static Image Icon(string name, Component parent, Icon icon, Color? color = null)
    {
        var img = Ui.Image(name, parent, SpriteFactory.IconSprite(icon, 128), color ?? Color.White);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>The root object of a button made by <see cref="Button(string, Component, string, Color, Action?, float)"/>.</summary>
    public static RectTransform Root(this Button button) =>
        (button.GetComponentInParent<ButtonProxy>()?.GameObject ?? button.GameObject).GetComponent<RectTransform>()!;
}

/// <summary>Marks the holder of a styled button and points at its clickable face.</summary>
public sealed class ButtonProxy : Component
{
    public Button? Face;
}
