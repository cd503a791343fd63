using Engine.Logging;
using Engine.Rendering;

namespace Engine.Services;

/// <summary>The desktop's social SDK: nothing to sign in to, ready as soon as it is started. The window being
/// minimised or hidden is this SDK hiding the game, and the window coming back is it showing the game again.</summary>
public sealed class LocalSocial : ISocialSdk
{
    Action<bool>? onHideGame;

    public LocalSocial(WindowEvents? window = null)
    {
        if (window is not null) window.VisibilityChanged += shown => onHideGame?.Invoke(shown);
    }

    public bool IsInitialized { get; private set; }
    public int InitCount { get; private set; }
    public int ActivateCount { get; private set; }

    public void Init(Action? onInitialized, Action<bool>? onHideGame)
    {
        InitCount++;
        this.onHideGame = onHideGame;
        IsInitialized = true;
        Log.Info("Social start-up: local, no account");
        onInitialized?.Invoke();
    }

    public void ActivateApp() => ActivateCount++;

    /// <summary>Hides (false) or shows (true) the game as the SDK would; the window does this on the desktop.</summary>
    public void RaiseHideGame(bool isGameShown) => onHideGame?.Invoke(isGameShown);
}
