namespace Engine.Services;

/// <summary>Gameplay analytics: level progress events and named custom events, each with a level number.</summary>
public interface IAnalytics
{
    void LevelStarted(int level);
    void LevelCompleted(int level);
    void LevelFailed(int level);
    void CustomEvent(string name, int level);
}
