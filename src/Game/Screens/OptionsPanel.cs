using System.Globalization;
using Engine;
using Engine.UI;

namespace Game.Screens;

/// <summary>The options card: one button per setting showing its state; a press flips it (or steps the UI scale)
/// and stores it at once; the palette and the UI scale show at once too.</summary>
public sealed class OptionsPanel : Behaviour
{
    public readonly record struct Row(string Name, string Caption, string Key, bool DefaultOn);

    public static readonly Row[] Rows =
    [
        new("Ghost", "GHOST OF BEST RUN", PlayerOptions.GHOST_KEY, true),
        new("LandingAssist", "LANDING ASSIST", PlayerOptions.LANDING_ASSIST_KEY, false),
        new("ReducedMotion", "REDUCED MOTION", PlayerOptions.REDUCED_MOTION_KEY, false),
        new("SafePalette", "COLOUR-SAFE BARS", PlayerOptions.SAFE_PALETTE_KEY, false),
        new("UiScale", "UI SCALE", PlayerOptions.UI_SCALE_KEY, false),
        new("KeyboardMenus", "KEYBOARD MENUS", MenuNavigation.SETTING_KEY, true),
        new("Replays", "RECORD REPLAYS", PlayerOptions.REPLAYS_KEY, true),
    ];

    readonly List<(Row Row, Label Label)> labels = [];

    public void Add(Row row, Button button)
    {
        var label = button.GetComponentInChildren<Label>()!;
        labels.Add((row, label));
        button.OnClick.AddListener(() => Press(row));
        Refresh();
    }

    public void Open()
    {
        Refresh();
        GameObject.SetActive(true);
        UIManager.Instance?.CloseSettings();
    }

    public void Close() => GameObject.SetActive(false);

    public void Press(Row row)
    {
        if (row.Key == PlayerOptions.UI_SCALE_KEY)
        {
            int i = Array.IndexOf(PlayerOptions.UiScales, PlayerOptions.UiScalePercent);
            Preferences.SetInt(row.Key, PlayerOptions.UiScales[(i + 1) % PlayerOptions.UiScales.Length]);
        }
        else PlayerOptions.Toggle(row.Key, row.DefaultOn);
        // Both show at once: the canvas reads the scale every frame, the tinted bars repaint.
        if (row.Key == PlayerOptions.UI_SCALE_KEY) EngineRuntime.Current.Screen.UiScale = PlayerOptions.UiScalePercent / 100f;
        if (row.Key == PlayerOptions.SAFE_PALETTE_KEY) UI.PaletteTint.ApplyAll();
        Refresh();
    }

    void Refresh()
    {
        foreach (var (row, label) in labels)
        {
            label.Text = row.Key == PlayerOptions.UI_SCALE_KEY
                ? row.Caption + ": " + PlayerOptions.UiScalePercent.ToString(CultureInfo.InvariantCulture) + "%"
                : row.Caption + (Preferences.GetInt(row.Key, row.DefaultOn ? 1 : 0) == 1 ? ": ON" : ": OFF");
        }
    }
}
