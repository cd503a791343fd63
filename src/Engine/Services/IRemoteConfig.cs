namespace Engine.Services;

/// <summary>Remote tunables by key. Every read answers the caller's default when there is no remote value,
/// so the game plays fully offline.</summary>
public interface IRemoteConfig
{
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
}
