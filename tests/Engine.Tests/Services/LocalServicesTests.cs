using Engine.Hosting;
using Engine.Services;

namespace Engine.Tests.Services;

public class LocalServicesTests
{
    [Fact]
    public void Install_RegistersEveryLocalService_OnThatRuntime()
    {
        using var host = new HeadlessHost();
        var custom = Path.Combine(host.DataFolder, "tuned.json");
        File.WriteAllText(custom, """{"FlipReward": 80}""");
        var set = LocalServices.Install(host.Runtime, custom);

        Assert.Same(set.RemoteConfig, host.Runtime.Services.Get<IRemoteConfig>());
        Assert.Same(set.Analytics, host.Runtime.Services.Get<IAnalytics>());
        Assert.Same(set.Attribution, host.Runtime.Services.Get<IAttribution>());
        Assert.Same(set.Haptics, host.Runtime.Services.Get<IHaptics>());
        Assert.Equal(80, host.Runtime.Services.Get<IRemoteConfig>().GetInt("FlipReward", 50));

        host.Runtime.Services.Get<IAnalytics>().LevelStarted(1);
        Assert.True(File.Exists(Path.Combine(host.DataFolder, LocalAnalytics.FileName)));
    }

    [Fact]
    public void Install_WithoutPath_ReadsTheDataFolder()
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(host.DataFolder, LocalRemoteConfig.FileName), """{"Gravity": -9}""");
        LocalServices.Install(host.Runtime);
        Assert.Equal(-9, host.Runtime.Services.Get<IRemoteConfig>().GetInt("Gravity", -20));
    }

    [Fact]
    public void Haptics_RecordEveryCallInOrder_AndDropTheOlderHalfWhenFull()
    {
        var haptics = new LocalHaptics();
        var pattern = new HapticPattern("wobble", "{}", [0, 40, 40, 80], [0, 40, 0, 80], [0, 40, 0, 80], [0, 40, 0, 80]);
        haptics.Transient(0.05f, 0.02f);
        haptics.Preset(HapticPreset.MediumImpact);
        haptics.Pattern(pattern);
        Assert.Equal(
            [HapticCall.OfTransient(0.05f, 0.02f), HapticCall.OfPreset(HapticPreset.MediumImpact), HapticCall.OfPattern(pattern)],
            haptics.Calls);

        for (int i = 3; i < LocalHaptics.MaxRecorded + 1; i++) haptics.Transient(i, 0);
        Assert.Equal(LocalHaptics.MaxRecorded + 1, haptics.TotalCalls);
        Assert.Equal(LocalHaptics.MaxRecorded / 2 + 1, haptics.Calls.Count);
        Assert.Equal(LocalHaptics.MaxRecorded, haptics.Calls[^1].Intensity);
    }
}
