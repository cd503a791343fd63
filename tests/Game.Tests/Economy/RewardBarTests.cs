using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.Driving;
using Game.Economy;

namespace Game.Tests.Economy;

/// <summary>Game scenarios that lean on class-wide values shared by every runtime in the process
/// (<see cref="PowerMachine.rewardMultiplier"/>, which every level's income reads, and <c>UIManager.Instance</c>):
/// they run on their own, after the parallel tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClassWideStateCollection
{
    public const string Name = "Class-wide game state";
}

[Collection(ClassWideStateCollection.Name)]
public class RewardBarTests
{
    [Theory]
    [InlineData(355f, 2)]
    [InlineData(349.5f, 2)]
    [InlineData(340f, 3)]
    [InlineData(320f, 4)]
    [InlineData(300f, 3)]
    [InlineData(280f, 2)]
    // Edges, the resting angle and anything outside the swing leave the multiplier as it was.
    [InlineData(349f, 0)]
    [InlineData(330f, 0)]
    [InlineData(310f, 0)]
    [InlineData(288f, 0)]
    [InlineData(276f, 0)]
    [InlineData(0f, 0)]
    [InlineData(270f, 0)]
    [InlineData(10f, 0)]
    public void ZoneUnderTheNeedle_GivesItsMultiplier(float z, int multiplier) =>
        Assert.Equal(multiplier, RewardBar.ZoneMultiplier(z));

    /// <summary>The zones as signed degrees of the swing: 0 to −11 ×2, to −30 ×3, to −50 ×4, to −72 ×3, to −82 ×2.</summary>
    static int ExpectedZone(float z)
    {
        float theta = z - 360;
        if (theta < 0 && theta > -11) return 2;
        if (theta < -11 && theta > -30) return 3;
        if (theta < -30 && theta > -50) return 4;
        if (theta < -50 && theta > -72) return 3;
        if (theta < -72 && theta > -84) return 2;
        return 0;
    }

    /// <summary>Level 5 completed with the default tunables, no income upgrade and a strike of 4: base 280.</summary>
    static GameHost Level5(out RewardBar bar, out Label preview)
    {
        var game = GameHost.Start(prefs: p => p.SetInt("CurrentEventLevel", 4));
        PowerMachine.rewardMultiplier = 4;
        game.Level.LevelComplete();
        var barObject = game.UI.rewardBar!;
        game.StepUntil(() => barObject.ActiveSelf, 4, "the reward bar");
        bar = barObject.GetComponent<RewardBar>()!;
        preview = bar.rewardText!;
        return game;
    }

    [Fact]
    public void Needle_SwingsLinearlyTo82DegreesAndBack_EverySecond()
    {
        using var game = Level5(out var bar, out _);
        var needle = bar.arrowParent!.Transform;
        game.Step(); // the swing starts counting on the frame after the bar's first
        double start = Time.TimeSinceStartAsDouble;
        float Swing()
        {
            float z = needle.LocalEulerAngles.Z;
            return z > 180 ? z - 360 : z;
        }
        foreach (var (at, degrees) in new[] { (0.25, -20.5f), (0.5, -41f), (1.0, -82f), (1.5, -41f), (2.0, 0f), (2.5, -41f) })
        {
            game.StepUntil(() => Time.TimeSinceStartAsDouble - start >= at - 1e-6, 3, $"{at} s of swing");
            Assert.InRange(Swing(), degrees - 0.8f, degrees + 0.8f);
        }
    }

    [Fact]
    public void Preview_IsTheBaseRewardTimesTheZoneUnderTheNeedle_EveryFrame()
    {
        using var game = Level5(out var bar, out var preview);
        var seen = new HashSet<string>();
        int previous = bar.rewardMultiplier;
        for (int frame = 0; frame < 150; frame++)
        {
            game.Step();
            int zone = ExpectedZone(bar.arrowParent!.Transform.LocalEulerAngles.Z);
            int expected = zone != 0 ? zone : previous;
            Assert.Equal(expected, bar.rewardMultiplier);
            if (expected >= 2) Assert.Equal((280 * expected).ToString(CultureInfo.InvariantCulture), preview.Text);
            previous = expected;
            seen.Add(preview.Text);
        }
        Assert.Superset(new HashSet<string> { "560", "840", "1120" }, seen);
    }

    [Fact]
    public void StopRotate_FreezesTheNeedleTheMultiplierAndTheLabel()
    {
        using var game = Level5(out var bar, out var preview);
        game.StepUntil(() => bar.rewardMultiplier == 4, 2, "the needle in the ×4 zone");
        game.StepSeconds(0.1);
        bar.StopRotate();
        var angle = bar.arrowParent!.Transform.LocalRotation;
        int multiplier = bar.rewardMultiplier;
        string text = preview.Text;
        game.StepSeconds(2.5);
        Assert.Equal(angle, bar.arrowParent.Transform.LocalRotation);
        Assert.Equal(multiplier, bar.rewardMultiplier);
        Assert.Equal(text, preview.Text);
        Assert.False(bar.IsSwinging);
    }

    [Fact]
    public void StopRotate_BeforeTheNeedleReachedAZone_CountsAsDouble()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Bar");
        var arrow = new GameObject("Arrow", go).AddComponent<RectTransform>();
        var bar = go.AddComponent<RewardBar>();
        bar.arrowParent = arrow;
        bar.rewardText = new GameObject("Preview", go).AddComponent<Label>();
        Assert.Equal(0, bar.rewardMultiplier);
        bar.StopRotate();
        Assert.Equal(RewardBar.MIN_MULTIPLIER, bar.rewardMultiplier);
        host.StepSeconds(1);
        Assert.Equal(0f, arrow.Transform.LocalEulerAngles.Z);
    }
}
