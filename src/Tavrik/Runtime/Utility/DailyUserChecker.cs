using Engine;
using Engine.Logging;

namespace Tavrik.Runtime.Utility;

/// <summary>Counts the days in a row the player came back, on creation: the day count since 2 February 2020
/// (local time) against the last day stored. A missed day starts the count again from 0; a clock moved back
/// only moves the stored day.</summary>
public sealed class DailyUserChecker : Behaviour
{
    public const string LAST_DAY_KEY = "__LAST_DAY__";
    public const string REPEATING_DAYS_KEY = "__REPEATING_DAYS__";
    static readonly DateTime Epoch = new(2020, 2, 2, 0, 0, 0, DateTimeKind.Local);

    public bool overrideData;
    public int repeatingDays;
    public bool newDay;

    /// <summary>The local clock the tracker reads; tests set it per runtime.</summary>
    public static Func<DateTime> Clock
    {
        get => RuntimeSlot<Func<DateTime>>.Current ?? (static () => DateTime.Now);
        set => RuntimeSlot<Func<DateTime>>.Current = value;
    }

    public int RepeatingDays
    {
        get => Preferences.GetInt(REPEATING_DAYS_KEY, -1);
        set
        {
            Preferences.SetInt(REPEATING_DAYS_KEY, value);
            Preferences.Flush();
        }
    }

    public bool NewDay { get => newDay; set => newDay = value; }

    /// <summary>Whole days from 2 February 2020 to a local time (truncated).</summary>
    public static int DayNumber(DateTime local) => (int)(local - Epoch).TotalDays;

    protected override void Awake() => Check();

    /// <summary>Runs the daily check against the clock (done on creation; again when a run crosses midnight).</summary>
    public void Check()
    {
        if (overrideData)
        {
            Log.Debug("Override");
            RepeatingDays = repeatingDays;
            NewDay = newDay;
            return;
        }
        int today = DayNumber(Clock());
        int last = Preferences.GetInt(LAST_DAY_KEY, -1);
        if (last < 0)
        {
            Preferences.SetInt(LAST_DAY_KEY, today);
            RepeatingDays = 1;
            NewDay = true;
        }
        else if (today == last) NewDay = false;
        else if (today == last + 1)
        {
            RepeatingDays = RepeatingDays + 1;
            NewDay = true;
            SaveLastDay(today);
        }
        else if (today > last + 1)
        {
            RepeatingDays = 0;
            NewDay = true;
            SaveLastDay(today);
        }
        else SaveLastDay(today);
    }

    static void SaveLastDay(int today)
    {
        Preferences.SetInt(LAST_DAY_KEY, today);
        Preferences.Flush();
    }
}
