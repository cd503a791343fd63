/*
 * Freezes what a run came to into a record that can be stored in a replay and checked against a
 * later playback. Of takes the figures from the run tracker and cuts this level's events out of
 * the shared call list. Write and Read carry the record through the replay's body and must agree
 * field for field, while Differences compares a recorded outcome with a played one.
 */
using System.Globalization;
using System.Text;
using Engine.Services;
using Game.Records;

namespace Game.Replays;

/// <summary>What a level came to: the frames of the finish and the outcome, the figures, the analytics events
/// and where the car stood. A replay stores the recorded one; playing it back must arrive at the same.</summary>
public sealed record ReplayOutcome
{
    public RunOutcome Kind { get; init; }
    public int FinishFrame { get; init; } = -1;
    public int OutcomeFrame { get; init; } = -1;
    public double FinishTime { get; init; }
    public int Flips { get; init; }
    public int BestCombo { get; init; }
    public int Money { get; init; }
    public float CarX { get; init; }
    public float CarY { get; init; }
    public float CarZ { get; init; }
    /// <summary>
    /// The record's built-in equality compares this list by reference, so two outcomes with the
    /// same events can still be unequal; Differences compares the contents.
    /// </summary>
    public IReadOnlyList<ServiceCall> Events { get; init; } = [];

    public static ReplayOutcome Of(RunTracker run, IReadOnlyList<ServiceCall> calls)
    {
        var events = new List<ServiceCall>();
        // AnalyticsStart is an index into the analytics' call list, so calls must be that same
        // list; entries before it belong to earlier play.
        for (int i = run.AnalyticsStart; i < calls.Count; i++) events.Add(calls[i]);
        // Read at the moment of the call, unlike the tracker's figures, which stop changing once
        // the outcome is in. Without a level or car the position is 0, 0, 0.
        var car = run.level?.playerCarManager?.Transform.Position ?? default;
        return new ReplayOutcome
        {
            Kind = run.Outcome, FinishFrame = run.FinishFrame, OutcomeFrame = run.OutcomeFrame, FinishTime = run.FinishTime,
            Flips = run.Flips, BestCombo = run.BestCombo, Money = run.MoneyAtOutcome, CarX = car.X, CarY = car.Y, CarZ = car.Z,
            Events = events,
        };
    }

    /// <summary>Every way <paramref name="actual"/> differs from this one, one line each; empty when they agree.</summary>
    public List<string> Differences(ReplayOutcome actual)
    {
        var d = new List<string>();
        void Check<T>(string what, T expected, T got) where T : IEquatable<T>
        {
            // Equality is exact, with no tolerance: a finish time of 31.25 against
            // 31.250000000000004 counts as a difference.
            if (!expected.Equals(got)) d.Add(string.Create(CultureInfo.InvariantCulture, $"{what}: recorded {expected}, played {got}"));
        }
        // Compared as text because an enum does not implement IEquatable of itself, which Check
        // requires.
        Check("outcome", Kind.ToString(), actual.Kind.ToString());
        Check("finish frame", FinishFrame, actual.FinishFrame);
        Check("outcome frame", OutcomeFrame, actual.OutcomeFrame);
        Check("finish time", FinishTime, actual.FinishTime);
        Check("flips", Flips, actual.Flips);
        Check("best combo", BestCombo, actual.BestCombo);
        Check("money", Money, actual.Money);
        Check("car x", CarX, actual.CarX);
        Check("car y", CarY, actual.CarY);
        Check("car z", CarZ, actual.CarZ);
        Check("events", EventsText(Events), EventsText(actual.Events));
        return d;
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"{Kind.ToString().ToLowerInvariant()} at frame {OutcomeFrame} (finish frame {FinishFrame}, {FinishTime:0.00} s), {Flips} flips, best combo {BestCombo}, money {Money}, {Events.Count} events");

    static string EventsText(IReadOnlyList<ServiceCall> events)
    {
        var sb = new StringBuilder();
        // Order counts, since the events are joined in sequence. A flip without a level becomes
        // "CustomEvent:Flipped:;", and a null name reads the same as an empty one.
        foreach (var e in events) sb.Append(e.Kind).Append(':').Append(e.Name).Append(':').Append(e.Level?.ToString(CultureInfo.InvariantCulture)).Append(';');
        return sb.ToString();
    }

    public void Write(BinaryWriter w)
    {
        // Nothing here marks where a field begins, so a change in order, type or number of fields
        // must be made in Read too, and makes files already stored unreadable unless the format
        // version changes.
        w.Write((byte)Kind);
        w.Write(FinishFrame);
        w.Write(OutcomeFrame);
        w.Write(FinishTime);
        w.Write(Flips);
        w.Write(BestCombo);
        w.Write(Money);
        w.Write(CarX); w.Write(CarY); w.Write(CarZ);
        w.Write(Events.Count);
        foreach (var e in Events)
        {
            w.Write(e.Kind);
            // BinaryWriter cannot write a null string, so an empty one stands in and the flag
            // after it tells the two apart. Level does the same with 0.
            w.Write(e.Name ?? "");
            w.Write(e.Name is not null);
            w.Write(e.Level ?? 0);
            w.Write(e.Level.HasValue);
        }
    }

    public static ReplayOutcome Read(BinaryReader r)
    {
        var kind = (RunOutcome)r.ReadByte();
        int finish = r.ReadInt32(), outcome = r.ReadInt32();
        double time = r.ReadDouble();
        int flips = r.ReadInt32(), combo = r.ReadInt32(), money = r.ReadInt32();
        float x = r.ReadSingle(), y = r.ReadSingle(), z = r.ReadSingle();
        int count = r.ReadInt32();
        // Checked before the list is allocated, so a bad count cannot claim huge memory or a
        // negative capacity. Replay.Load turns this exception into its "damaged" refusal.
        if (count < 0 || count > 1_000_000) throw new InvalidDataException($"{count} events");
        var events = new List<ServiceCall>(count);
        for (int i = 0; i < count; i++)
        {
            string k = r.ReadString(), name = r.ReadString();
            bool hasName = r.ReadBoolean();
            int level = r.ReadInt32();
            bool hasLevel = r.ReadBoolean();
            // The flags decide, not the values: 0 with a true flag is level 0, and 0 with a false
            // flag is no level.
            events.Add(new ServiceCall(k, hasName ? name : null, hasLevel ? level : null));
        }
        return new ReplayOutcome
        {
            Kind = kind, FinishFrame = finish, OutcomeFrame = outcome, FinishTime = time, Flips = flips, BestCombo = combo,
            Money = money, CarX = x, CarY = y, CarZ = z, Events = events,
        };
    }
}
