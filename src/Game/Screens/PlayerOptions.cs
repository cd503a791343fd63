using Engine;

namespace Game.Screens;

/// <summary>The player's own choices beyond sound and vibration: ghosts, replays, assists and comfort, the UI
/// scale and the control bindings. Each is one prefs integer, read where it is used; all off by default except
/// the ghost and the replay recording, which a player expects on.</summary>
public static class PlayerOptions
{
    public const string GHOST_KEY = "GhostOn";
    public const string REPLAYS_KEY = "ReplaysOn";
    public const string LANDING_ASSIST_KEY = "LandingAssist";
    public const string REDUCED_MOTION_KEY = "ReducedMotion";
    public const string SAFE_PALETTE_KEY = "ColourSafePalette";
    public const string UI_SCALE_KEY = "UiScalePercent";

    /// <summary>The UI scale steps offered, in percent of the designed size.</summary>
    public static readonly int[] UiScales = [90, 100, 110, 120];

    public static bool GhostOn => Preferences.GetInt(GHOST_KEY, 1) == 1;
    public static bool ReplaysOn => Preferences.GetInt(REPLAYS_KEY, 1) == 1;
    public static bool LandingAssist => Preferences.GetInt(LANDING_ASSIST_KEY, 0) == 1;
    public static bool ReducedMotion => Preferences.GetInt(REDUCED_MOTION_KEY, 0) == 1;
    public static bool SafePalette => Preferences.GetInt(SAFE_PALETTE_KEY, 0) == 1;

    public static int UiScalePercent
    {
        get
        {
            int v = Preferences.GetInt(UI_SCALE_KEY, 100);
            return Array.IndexOf(UiScales, v) >= 0 ? v : 100;
        }
    }

    public static void Toggle(string key, bool defaultOn) => Preferences.SetInt(key, Preferences.GetInt(key, defaultOn ? 1 : 0) == 1 ? 0 : 1);

    /// <summary>Set while the balance report drives: its runs neither record replays nor touch personal bests.</summary>
    public static bool IsBalanceRun
    {
        get => RuntimeSlot<BalanceFlag>.Current is not null;
        set => RuntimeSlot<BalanceFlag>.Current = value ? BalanceFlag.On : null;
    }

    public sealed class BalanceFlag
    {
        public static readonly BalanceFlag On = new();
    }
}
