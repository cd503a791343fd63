using Engine;

namespace Game.Services.Ads;

/// <summary>The wrapper's single instance: the one the game's setup registered on the runtime, else the
/// desktop service, registered on first use so every caller shares it.</summary>
public static class AdWrapper
{
    public static IAdWrapper Instance => For(EngineRuntime.Current);

    public static IAdWrapper For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var wrapper = runtime.Services.TryGet<IAdWrapper>();
        if (wrapper is null)
        {
            wrapper = new DesktopAdService(AdSettings.For(runtime), runtime);
            runtime.Services.Set(wrapper);
        }
        return wrapper;
    }
}
