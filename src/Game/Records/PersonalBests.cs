using Engine;
using Engine.Logging;
using Game.Screens;

namespace Game.Records;

/// <summary>Keeps the best completed run of each layout: loads the current layout's best when the scene starts
/// (the ghost drives it when the setting is on) and stores this run when it beats it.</summary>
public sealed class PersonalBests : Behaviour
{
    public RunTracker? tracker;
    /// <summary>The best before this run, if any.</summary>
    public PersonalBest? Previous;
    /// <summary>This run is the layout's new best.</summary>
    public bool IsNewBest;
    public GhostCar? ghost;
    int layout;
    string? file, temp;

    protected override void Start()
    {
        tracker ??= FindObjectOfType<RunTracker>();
        var level = tracker?.level;
        if (tracker is null || level is null) return;
        layout = level.currentLevel;
        file = PersonalBest.FileOf(EngineRuntime.Current.DataFolder, layout);
        temp = PersonalBest.TempOf(file);
        Previous = PersonalBest.Load(EngineRuntime.Current.DataFolder, layout);
        tracker.OutcomeDecided += OnOutcome;
        if (Previous is not null && PlayerOptions.GhostOn && level.playerCarManager is { } car && !PlayerOptions.IsBalanceRun)
            ghost = GhostCar.Build(car.GameObject, Previous.Path, tracker);
    }

    protected override void OnDestroy()
    {
        if (tracker is not null) tracker.OutcomeDecided -= OnOutcome;
    }

    void OnOutcome(RunTracker run)
    {
        if (run.Outcome != RunOutcome.Completed || !(run.FinishTime > 0) || PlayerOptions.IsBalanceRun) return;
        if (Previous is not null && Previous.FinishTime <= run.FinishTime) return;
        IsNewBest = true;
        var best = new PersonalBest
        {
            // The tracker's own buffer: it records nothing more once the outcome is in, and the file is written now.
            Layout = layout, FinishTime = run.FinishTime, BestCombo = run.BestCombo, Flips = run.Flips, Path = run.Path,
        };
        best.Save(file!, temp!);
        Log.Info($"New personal best on layout {layout}: {run.FinishTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} s");
    }
}
