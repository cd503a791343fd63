namespace Engine.Services;

/// <summary>The local versions of the outside services, as registered on a runtime.</summary>
public sealed record LocalServiceSet(LocalRemoteConfig RemoteConfig, LocalAnalytics Analytics, LocalAttribution Attribution, LocalHaptics Haptics)
{
    public LocalSocial? Social { get; init; }
}

public static class LocalServices
{
    /// <summary>Registers the local version of every outside service on the runtime (replacing any registered
    /// before). The remote tunables come from <paramref name="remoteConfigPath"/>, or from the data folder.</summary>
    public static LocalServiceSet Install(EngineRuntime runtime, string? remoteConfigPath = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var set = new LocalServiceSet(
            remoteConfigPath is null ? LocalRemoteConfig.InDataFolder(runtime.DataFolder) : new LocalRemoteConfig(remoteConfigPath),
            LocalAnalytics.InDataFolder(runtime.DataFolder),
            LocalAttribution.InDataFolder(runtime.DataFolder),
            new LocalHaptics())
        {
            Social = new LocalSocial(Rendering.WindowEvents.Of(runtime)),
        };
        runtime.Services.Set<IRemoteConfig>(set.RemoteConfig);
        runtime.Services.Set<ISocialSdk>(set.Social);
        runtime.Services.Set<IAnalytics>(set.Analytics);
        runtime.Services.Set<IAttribution>(set.Attribution);
        runtime.Services.Set<IHaptics>(set.Haptics);
        return set;
    }
}
