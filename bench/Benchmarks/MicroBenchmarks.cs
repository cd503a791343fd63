using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Engine;
using Engine.Hosting;
using Engine.Prefs;
using Engine.Tweening;

namespace Benchmarks;

/// <summary>BenchmarkDotNet micro benchmarks of the per-frame pieces, with allocations per operation:
/// <c>dotnet run -c Release --project bench/Benchmarks -- micro [--filter *Easing*]</c>. Runs in process (no
/// generated project), short jobs: a figure for comparing one change with the next on the same machine.</summary>
public static class MicroBenchmarks
{
    sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
            AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default);
            AddLogger(BenchmarkDotNet.Loggers.ConsoleLogger.Default);
            AddColumnProvider(BenchmarkDotNet.Columns.DefaultColumnProviders.Instance);
            AddExporter(BenchmarkDotNet.Exporters.MarkdownExporter.GitHub);
            Options |= ConfigOptions.DisableOptimizationsValidator;
        }
    }

    static readonly Type[] All = [typeof(EasingBench), typeof(TweenAdvanceBench), typeof(RuntimeSlotBench), typeof(PrefsEncodingBench)];

    public static void Run(string[] args)
    {
        if (args.Length == 0) args = ["--filter", "*"];
        BenchmarkSwitcher.FromTypes(All).Run(args, new Config());
    }
}

/// <summary>Every easing curve at 64 points of a tween.</summary>
[MemoryDiagnoser]
public class EasingBench
{
    static readonly Ease[] Eases = Enum.GetValues<Ease>();

    [Benchmark(OperationsPerInvoke = 64)]
    public float AllEases()
    {
        float sum = 0;
        for (int i = 0; i < 64; i++)
        {
            float t = i / 63f;
            sum += Easing.Evaluate(Eases[i % Eases.Length], t);
        }
        return sum;
    }
}

/// <summary>One frame's tween advance with 200 looping transform tweens running.</summary>
[MemoryDiagnoser]
public class TweenAdvanceBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("tweened " + i);
            go.Transform.DoMoveX(10, 1 + i % 7 * 0.25f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Advance()
    {
        EngineRuntime.Current = host.Runtime;
        host.Runtime.Tweens!.Advance();
    }
}

/// <summary>The per-runtime slots the singletons, the UI manager and the game's random read every frame.</summary>
[MemoryDiagnoser]
public class RuntimeSlotBench
{
    sealed class Probe : Behaviour { }

    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        RuntimeSlot<Random>.Current = new Random(1);
        var probe = new GameObject("probe").AddComponent<Probe>();
        RuntimeSlot<Probe>.Current = probe;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public Random? ReadCurrent()
    {
        EngineRuntime.Current = host.Runtime;
        return RuntimeSlot<Random>.Current;
    }

    [Benchmark]
    public Behaviour? ReadLive()
    {
        EngineRuntime.Current = host.Runtime;
        return RuntimeSlot.Live<Probe>();
    }
}

/// <summary>The check value a prefs write stores beside every row.</summary>
[MemoryDiagnoser]
public class PrefsEncodingBench
{
    [Benchmark]
    public long IntegerRow() => PrefsRowSum.OfInteger("currentMoney", (long)PrefsType.Int, 123_456);

    [Benchmark]
    public long RealRow() => PrefsRowSum.OfReal("musicVolume", (long)PrefsType.Float, 0.75);

    [Benchmark]
    public long TextRow() => PrefsRowSum.OfText("SelectedHat", (long)PrefsType.String, "Cowboy hat");
}
