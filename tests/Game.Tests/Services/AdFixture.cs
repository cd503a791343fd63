using Engine.Hosting;
using Engine.Services;
using Game.Services;
using Game.Services.Ads;

namespace Game.Tests.Services;

/// <summary>A headless runtime with the local services, the given remote tunables and a hand-driven ad wrapper,
/// and the game's ad manager started on it.</summary>
sealed class AdFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly FakeAdWrapper Ads = new();
    public readonly AdManager Manager;

    public AdFixture(string? remoteConfig = null, AdSettings? settings = null)
    {
        var services = LocalServices.Install(Host.Runtime);
        if (remoteConfig is not null)
        {
            File.WriteAllText(services.RemoteConfig.Path, remoteConfig);
            services.RemoteConfig.Reload();
        }
        if (settings is not null) Host.Runtime.Services.Set(settings);
        Host.Runtime.Services.Set<IAdWrapper>(Ads);
        Manager = AdManager.Instance;
    }

    public void Dispose() => Host.Dispose();
}
