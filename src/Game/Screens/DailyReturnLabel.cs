using System.Globalization;
using Engine;
using Engine.UI;
using Tavrik.Runtime.Utility;

namespace Game.Screens;

/// <summary>Shows the daily-return tracker of this run ("3 days in a row, new day") on the test panel.</summary>
public sealed class DailyReturnLabel : Behaviour
{
    public Label? label;

    protected override void OnEnable()
    {
        label ??= GetComponent<Label>();
        if (label is null) return;
        var tracker = FindObjectOfType<DailyUserChecker>();
        if (tracker is null) { label.Text = "Days in a row: -"; return; }
        int days = tracker.RepeatingDays;
        label.Text = string.Format(CultureInfo.InvariantCulture, "Days in a row: {0}{1}", days, tracker.NewDay ? " (new day)" : "");
    }
}
