namespace Engine.Services;

/// <summary>The social SDK as the game sees it: initialised once, the app activated, and a callback when the SDK
/// hides the game (false) or shows it again (true).</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitialized"/> runs once it is ready, <paramref name="onHideGame"/>
    /// whenever it hides or shows the game.</summary>
    void Init(Action? onInitialized, Action<bool>? onHideGame);

    void ActivateApp();
}
