using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Screens.UI;

/// <summary>The card the settings gear opens: rows stacked from the top, each a label on the left and its control
/// on the right. <see cref="AddRow"/> is how a new setting joins it; the card grows with its rows, and past
/// <see cref="MaxHeight"/> they scroll inside it. The gear's own sound and vibration buttons stand over its
/// first row (they stay the gear's first two children).</summary>
public sealed class SettingsCard : Behaviour
{
    public const float Width = 760, Padding = 30, RowGap = 16, LabelWidth = 250;
    /// <summary>Tallest the card grows: it stays on a landscape window's screen under the top bar.</summary>
    public const float MaxHeight = 960;

    public RectTransform? card, content;
    public ScrollRect? scroll;
    float used = Padding;

    /// <summary>Builds the card beside <paramref name="gear"/> (a sibling placed just under it) and hides it.</summary>
    public static SettingsCard Build(RectTransform parent, RectTransform gear, Vector2 gearTopRight, float gearSize)
    {
        var back = UiKit.Panel("SettingsCard", parent, UiKit.PanelColor, 48);
        back.Place(Vector2.One, gearTopRight + new Vector2(0, -gearSize - 24), new Vector2(Width, Padding * 2), Vector2.One);
        // Drawn under the gear and the buttons it reveals.
        back.Transform.SetSiblingIndex(gear.Transform.SiblingIndex);
        back.GameObject.AddComponent<Mask>();
        var view = back.GameObject.AddComponent<ScrollRect>();
        view.Horizontal = false;
        var rows = Ui.Rect("Rows", back);
        rows.Set(new Vector2(0, 1), Vector2.One, new Vector2(0, 0), Vector2.Zero);
        rows.Pivot = new Vector2(0.5f, 1);
        view.Content = rows;
        view.Enabled = false;
        var c = back.GameObject.AddComponent<SettingsCard>();
        c.card = back.RectTransform;
        c.content = rows;
        c.scroll = view;
        back.GameObject.SetActive(false);
        return c;
    }

    /// <summary>A new row of <paramref name="height"/> units with <paramref name="label"/> on its left (none when
    /// empty); returns the area its control fills (the whole row without a label).</summary>
    public RectTransform AddRow(string name, string label, float height = 130)
    {
        var row = Ui.Rect(name, content!);
        row.Set(new Vector2(0, 1), Vector2.One, new Vector2(-2 * Padding, height), new Vector2(0, -used));
        row.Pivot = new Vector2(0.5f, 1);
        row.AnchoredPosition = new Vector2(0, -used);
        used += height + RowGap;
        float total = used - RowGap + Padding;
        content!.SizeDelta = new Vector2(0, total);
        card!.SizeDelta = new Vector2(Width, MathF.Min(total, MaxHeight));
        if (scroll is not null) scroll.Enabled = total > MaxHeight;
        if (string.IsNullOrEmpty(label)) return row;
        UiKit.Text("Label", row, label, 46, align: TextAnchor.MiddleLeft).Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(LabelWidth, height));
        var control = Ui.Rect("Control", row);
        control.Stretch(LabelWidth + 20, 0, 0, 0);
        return control;
    }

    /// <summary>A volume slider filling a row's control area.</summary>
    public static Slider VolumeSlider(RectTransform area, string name, float value, Action<float> changed)
    {
        var slider = Ui.Slider(name, area, SpriteFactory.RoundedRect(16), new Color(1, 1, 1, 0.18f), UiKit.Blue, 8);
        slider.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 40));
        slider.MinValue = 0;
        slider.MaxValue = 1;
        var handleArea = Ui.Stretched("Handle Slide Area", slider);
        var knob = Ui.Image("Handle", handleArea, SpriteFactory.Circle(96), Color.White);
        knob.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(70, 70), Vector2.Zero);
        slider.HandleRect = knob.RectTransform;
        slider.SetValueWithoutNotify(value);
        slider.OnValueChanged.AddListener(changed);
        return slider;
    }
}
