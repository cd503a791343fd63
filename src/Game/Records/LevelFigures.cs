/*
 * Polls the run tracker until the level reads as completed, then fills the two labels once and
 * does nothing on later frames. Start finds the tracker and the stored bests, and Update formats
 * from both.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Game.Records;

/// <summary>The level-complete screen's figures: the finish time and best combo, the gap to the bot and to the
/// personal best. Written once, when the level's outcome is in.</summary>
public sealed class LevelFigures : Behaviour
{
    public Label? timeText;
    public Label? gapText;
    RunTracker? tracker;
    PersonalBests? bests;
    bool written;

    protected override void Start()
    {
        tracker = FindObjectOfType<RunTracker>();
        bests = FindObjectOfType<PersonalBests>();
    }

    protected override void Update()
    {
        // A failed run never passes this test. PersonalBests handles the outcome event inside the
        // tracker's own call, so IsNewBest is settled before Completed can be seen here.
        if (written || tracker is not { Outcome: RunOutcome.Completed }) return;
        written = true;
        var c = CultureInfo.InvariantCulture;
        if (timeText is not null)
            timeText.Text = tracker.BestCombo > 0
                ? string.Create(c, $"TIME {tracker.FinishTime:0.00} s   BEST COMBO ×{tracker.BestCombo}")
                : string.Create(c, $"TIME {tracker.FinishTime:0.00} s   NO FLIPS");
        if (gapText is null) return;
        // A positive gap is time the bot still needed, so it reads BEHIND; exactly zero does too.
        string bot = tracker.HasBot ? string.Create(c, $"BOT {Math.Abs(tracker.BotGapSeconds):0.0} s {(tracker.BotGapSeconds >= 0 ? "BEHIND" : "AHEAD")}") : "";
        string best = bests?.Previous is { } pb
            ? string.Create(c, $"BEST {Signed(tracker.FinishTime - pb.FinishTime)} s")
            : "FIRST BEST TIME";
        // Beating 31.00 with 30.25 gives "NEW BEST −0.75 s".
        if (bests is { IsNewBest: true, Previous: not null }) best = string.Create(c, $"NEW BEST {Signed(tracker.FinishTime - bests.Previous.FinishTime)} s");
        gapText.Text = bot.Length > 0 ? bot + "   " + best : best;
    }

    static string Signed(double seconds) => (seconds < 0 ? "−" : "+") + Math.Abs(seconds).ToString("0.00", CultureInfo.InvariantCulture);
}
