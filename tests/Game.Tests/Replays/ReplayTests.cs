using Game.Records;
using Game.Replays;
using Game.Services;
using Game.Tests.Autoplay;

namespace Game.Tests.Replays;

/// <summary>Replays arrive where their recording did, in this process and in a new one; a damaged or foreign
/// file is refused with its reason. They run alone: physics ids are process-wide.</summary>
[Collection(AutopilotCollection.Name)]
public sealed class ReplayTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "pedalflip-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void RecordedLevels_PlayBackInANewProcess_ToTheSameOutcome()
    {
        // Two levels: the first alone, the second against the bot, recorded one after the other in one process;
        // each is played back on its own in a fresh process.
        var files = ReplayHarness.Record(folder, levels: 2);
        Assert.Equal(2, files.Length);
        foreach (var file in files)
        {
            var recorded = Replay.Load(file);
            Assert.NotEqual(RunOutcome.InProgress, recorded.Outcome.Kind);
            Assert.True(recorded.Outcome.FinishFrame > 0 && recorded.Outcome.OutcomeFrame >= recorded.Outcome.FinishFrame);
            var (code, output) = ReplayHarness.PlayInNewProcess(file);
            Assert.True(code == 0, $"exit code {code}: {output}");
            Assert.Contains("Replay matches the recording: " + recorded.Outcome.Summary(), output);
        }
        Assert.Equal(1, Replay.Load(files[1]).EventLevel);
    }

    [Fact]
    public void ChangedInput_IsCaughtAtTheFrameTheCarStrays()
    {
        var file = ReplayHarness.Record(folder, levels: 1)[0];
        var replay = Replay.Load(file);
        // Let go of the pedals for a second in the middle of the drive.
        int from = replay.Outcome.FinishFrame / 2;
        for (int i = from; i < from + 60; i++) replay.Frames[i].Flags = 0;
        var player = ReplayHarness.PlayHere(replay);
        Assert.NotEmpty(player.Differences!);
        Assert.InRange(player.FirstStrayFrame, from, from + 60);
    }

    public static TheoryData<string, string> Damage() => new()
    {
        { "truncated", "damaged" },
        { "flipped", "damaged" },
        { "not a replay", "is not a Pedal Flip replay" },
        { "other build", "recorded by another build" },
        { "other content", "recorded on other game content" },
        { "missing", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedOrForeignReplay_IsRefusedWithItsReason(string damage, string reason)
    {
        var source = new Replay { Content = BuildIdentity.Content(), FrameCount = 3, Frames = new ReplayFrame[3] };
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "x" + Replay.Extension);
        source.Save(file);
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(file, bytes[..(bytes.Length - 7)]); break;
            case "flipped": bytes[^3] ^= 0x20; File.WriteAllBytes(file, bytes); break;
            case "not a replay": File.WriteAllText(file, "{ \"hello\": 1 }"); break;
            case "other build": (source with { Build = "0123456789abcdef" }).Save(file); break;
            case "other content": (source with { Content = "fedcba9876543210" }).Save(file); break;
            case "missing": File.Delete(file); break;
        }
        var refused = Assert.Throws<ReplayRefusedException>(() => Replay.Load(file));
        Assert.Contains(reason, refused.Message);
    }

    [Fact]
    public void DamagedReplay_IsRefusedByTheExecutable()
    {
        var file = ReplayHarness.Record(folder, levels: 1)[0];
        var bytes = File.ReadAllBytes(file);
        bytes[bytes.Length / 2] ^= 0x55;
        File.WriteAllBytes(file, bytes);
        var (code, output) = ReplayHarness.PlayInNewProcess(file);
        Assert.Equal(2, code);
        Assert.Contains("Cannot play the replay: " + Path.GetFileName(file) + " is damaged", output);
    }

    [Fact]
    public void Recorder_KeepsTheLastTwenty()
    {
        var replays = Path.Combine(folder, "data");
        var kept = ReplayRecorder.Folder(replays);
        Directory.CreateDirectory(kept);
        for (int i = 0; i < 25; i++) File.WriteAllText(Path.Combine(kept, $"20260101-0000{i:00}-000-level001-layout00{Replay.Extension}"), "");
        ReplayRecorder.Prune(kept);
        var left = Directory.GetFiles(kept).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(ReplayRecorder.Keep, left.Length);
        Assert.StartsWith("20260101-000005", left[0]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20261223)]
    [InlineData(-77)]
    [InlineData(int.MinValue)]
    public void GameRandom_DrawsWhatSystemRandomDraws_AndResumesFromASavedState(int seed)
    {
        var expected = new Random(seed);
        var ours = new SubtractiveRandom(seed);
        for (int i = 0; i < 500; i++)
        {
            Assert.Equal(expected.Next(0, 17), ours.Next(0, 17));
            Assert.Equal(expected.NextDouble(), ours.NextDouble());
        }
        var state = ours.SaveState();
        var a = new int[50];
        for (int i = 0; i < a.Length; i++) a[i] = ours.Next(-1000, 1000);
        var resumed = new SubtractiveRandom(0);
        resumed.RestoreState(state);
        for (int i = 0; i < a.Length; i++) Assert.Equal(a[i], resumed.Next(-1000, 1000));
    }
}

/// <summary>The stored replays (made by Replays/Stored/refresh) still arrive where they were recorded on this build:
/// a change that moves them is a change to how the game plays.</summary>
[Collection(AutopilotCollection.Name)]
public sealed class StoredReplayTests
{
    public static TheoryData<string> Stored()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "StoredReplays"), "*" + Replay.Extension).Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Stored))]
    public void StoredReplay_ReproducesItsRecordedOutcome(string name)
    {
        var replay = Replay.LoadAnyBuild(Path.Combine(AppContext.BaseDirectory, "StoredReplays", name));
        var player = ReplayHarness.PlayHere(replay);
        Assert.True(player.Differences!.Count == 0,
            $"{name} no longer plays as recorded ({string.Join("; ", player.Differences)}). If the game was meant to play differently, " +
            "re-record the stored replays with tests/Game.Tests/Replays/Stored/refresh.");
        Assert.Equal(replay.Outcome.Summary(), player.Played!.Summary());
    }
}
