/*
 * Tests access to an asset type meant to have one shared instance. Instance caches the first
 * loaded asset and throws when there is none, Find searches by name, and the companion
 * SingletonAsset.GetInstance returns null instead of throwing. Each test makes its own
 * HeadlessHost and registers assets in a chosen order, because that order decides which one counts
 * as first.
 */
using Engine;
using Engine.Hosting;
using Tavrik.Singletons;

namespace Tavrik.Tests.Singletons;

/// <summary>
/// The type passes itself as the generic argument, which is what makes Instance and Find return
/// this type.
/// </summary>
public sealed class GameSettingsAsset : SingletonAsset<GameSettingsAsset>;

public class SingletonAssetTests
{
    static GameSettingsAsset Load(HeadlessHost host, string name) =>
        host.Runtime.Assets.Register(new GameSettingsAsset { Name = name });

    [Fact]
    public void Instance_WithNoneLoaded_FailsWithAMissingReference()
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<MissingReferenceException>(() => GameSettingsAsset.Instance);
        Assert.Equal("No instance of type Tavrik.Tests.Singletons.GameSettingsAsset is present in the project.", e.Message);
    }

    [Fact]
    public void Instance_CachesTheFirstLoaded_UntilItIsUnloaded()
    {
        using var host = new HeadlessHost();
        var first = Load(host, "first");
        Assert.Same(first, GameSettingsAsset.Instance);

        var second = Load(host, "second");
        Assert.Same(first, GameSettingsAsset.Instance);

        // Unloading the cached asset makes the next read search again and take the remaining one.
        host.Runtime.Assets.Unload(first);
        Assert.Same(second, GameSettingsAsset.Instance);
    }

    [Fact]
    public void Find_MatchesTheNameExactly_AndLeavesTheCacheAlone()
    {
        using var host = new HeadlessHost();
        var a = Load(host, "Settings");
        var b = Load(host, "settings");
        Assert.Same(b, GameSettingsAsset.Find("settings"));
        Assert.Same(a, GameSettingsAsset.Find("Settings"));
        Assert.Null(GameSettingsAsset.Find("Settings "));
        // The first lookup was for b, yet Instance gives a, the first loaded, so Find left nothing
        // in the cache.
        Assert.Same(a, GameSettingsAsset.Instance);
    }

    [Fact]
    public void Companion_AnswersTheFirstLoaded_OrNull_WithoutCaching()
    {
        using var host = new HeadlessHost();
        Assert.Null(SingletonAsset.GetInstance<GameSettingsAsset>());
        var a = Load(host, "a");
        Assert.Same(a, SingletonAsset.GetInstance<GameSettingsAsset>());
        host.Runtime.Assets.Unload(a);
        Assert.Null(SingletonAsset.GetInstance<GameSettingsAsset>());
        // The earlier companion calls left nothing behind that Instance could return.
        Assert.Throws<MissingReferenceException>(() => GameSettingsAsset.Instance);
    }
}
