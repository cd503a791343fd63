using Engine.Services;

namespace Engine.Tests.Services;

/// <summary>Recording a haptic is a press's or a flip's work in a frame: the record is made at its full size once,
/// so filling it, and dropping its older half when full, allocates nothing.</summary>
[Collection(Engine.Tests.Physics.AllocationCollection.Name)]
public class ServiceCallAllocationTests
{
    [Fact]
    public void Haptics_RecordedPastTheirLimit_AllocateNothing_AndKeepTheNewest()
    {
        var haptics = new LocalHaptics();
        haptics.Preset(HapticPreset.Selection);
        int calls = LocalHaptics.MaxRecorded * 2 + 100;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= calls; i++) haptics.Transient(i, 0.5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(calls + 1, haptics.TotalCalls);
        Assert.Equal(calls, haptics.Calls[^1].Intensity);
        Assert.True(haptics.Calls.Count <= LocalHaptics.MaxRecorded);
    }
}
