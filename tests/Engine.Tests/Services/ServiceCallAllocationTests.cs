using Engine.Services;

namespace Engine.Tests.Services;

/// <summary>Recording a haptic or an analytics call is a press's or a flip's work in a frame, so it must cost next to
/// nothing in bytes.</summary>
[Collection(Engine.Tests.Physics.AllocationCollection.Name)]
public class ServiceCallAllocationTests
{
    /// <summary>The record is made at its full size once: filling it, and dropping its older half when full, allocates nothing.</summary>
    [Fact]
    public void Haptics_RecordedPastTheirLimit_AllocateNothing_AndKeepTheNewest()
    {
        int calls = LocalHaptics.MaxRecorded * 2 + 100;
        LocalHaptics haptics = null!;
        // Fresh each try, so that every try fills the record and drops its older half.
        long allocated = Engine.Testing.SteadyBytes.Least(() =>
        {
            haptics = new LocalHaptics();
            haptics.Preset(HapticPreset.Selection);
        }, () =>
        {
            for (int i = 1; i <= calls; i++) haptics.Transient(i, 0.5f);
        });

        Assert.Equal(0, allocated);
        Assert.Equal(calls + 1, haptics.TotalCalls);
        Assert.Equal(calls, haptics.Calls[^1].Intensity);
        Assert.True(haptics.Calls.Count <= LocalHaptics.MaxRecorded);
    }

    /// <summary>An analytics line (a flip, a level's start or end) makes only the file's handle: the line is put
    /// together in the log's own buffer and written through the bare handle (a stream for it came to 160 B).</summary>
    [Fact]
    public void AnalyticsLine_OnceWarm_MakesOnlyTheFilesHandle()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pedalflip-lines-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var analytics = LocalAnalytics.InDataFolder(folder);
            analytics.CustomEvent("Flipped", 1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) analytics.CustomEvent("Flipped", 2);
            long perLine = (GC.GetAllocatedBytesForCurrentThread() - before) / 20;
            Assert.InRange(perLine, 0, 96);
            var lines = File.ReadAllLines(analytics.FilePath);
            Assert.Equal(21, lines.Length);
            Assert.All(lines[1..], l => Assert.EndsWith("\"kind\":\"CustomEvent\",\"name\":\"Flipped\",\"level\":2}", l));
        }
        finally { Directory.Delete(folder, true); }
    }
}
