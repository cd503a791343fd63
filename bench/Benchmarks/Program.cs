/*
 * Looks up a benchmark by the first argument, ignoring case, and passes it the arguments after the
 * name.
 */
namespace Benchmarks;

/// <summary>Runs one named benchmark: <c>dotnet run -c Release --project bench/Benchmarks -- NAME [args]</c>.</summary>
public static class Program
{
    static readonly Dictionary<string, Action<string[]>> benches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["scene"] = SceneFrameBench.Run,
        ["prefs"] = PrefsWriteLatency.Run,
        ["physics"] = PhysicsStepBench.Run,
        ["fps"] = FpsBench.Run,
        ["level"] = LevelRunBench.Run,
        ["startup"] = StartupBench.Run,
        ["micro"] = MicroBenchmarks.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !benches.TryGetValue(args[0], out var run))
        {
            Console.WriteLine("benchmarks: " + string.Join(", ", benches.Keys));
            // A call without a name is a request for the list and exits 0; an unknown name prints
            // the same list but exits 2.
            return args.Length == 0 ? 0 : 2;
        }
        run(args[1..]);
        return 0;
    }
}
