using Engine;

namespace Tavrik.Runtime.Utility;

/// <summary>Loads the scene of <see cref="sceneToLoad"/> (a build index), replacing the current one.</summary>
public sealed class SceneLoader : Behaviour
{
    public int sceneToLoad;

    public void Load() => SceneManager.LoadScene(sceneToLoad);
}
