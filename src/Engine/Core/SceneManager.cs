namespace Engine;

/// <summary>Scenes by build index. A scene is built by code: each index has one registered builder.</summary>
public static class SceneManager
{
    static EngineRuntime R => EngineRuntime.Current;

    /// <summary>Requests a load; it runs at the end of the current frame (immediately when no frame is running).</summary>
    public static void LoadScene(int buildIndex) => R.RequestLoad(buildIndex);

    public static int ActiveSceneIndex => R.ActiveSceneIndex;
    public static bool IsLoadPending => R.PendingLoad is not null;
}
