using Game.Driving;

namespace Game.Tests.Driving;

/// <summary>A flip's "+N" label is made once per amount: a combo prepared with the scene shows its rewards without
/// building a string in the flips' frames.</summary>
[Collection(Game.Tests.Autoplay.AutopilotCollection.Name)]
public class RewardLabelTests
{
    [Fact]
    public void PreparedCombo_ShowsEachRewardWithoutAllocating()
    {
        RewardLabels.Prepare(73, 6);
        long before = GC.GetAllocatedBytesForCurrentThread();
        string first = RewardLabels.For(73), fourth = RewardLabels.For(73 * 4), again = RewardLabels.For(73 * 4);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("+73", first);
        Assert.Equal("+292", fourth);
        Assert.Same(fourth, again);
        Assert.Equal("+1000000", RewardLabels.For(1_000_000));
    }
}
