namespace Engine;

/// <summary>The physics world as the frame loop sees it: one step per fixed step, after the
/// components' physics-step callbacks; contact and trigger callbacks are sent from inside it.</summary>
public interface IPhysicsSystem
{
    void Step(float fixedDeltaTime);
    /// <summary>Called while a scene is torn down, after its objects are destroyed.</summary>
    void OnSceneUnloaded();
}

/// <summary>Tweens, advanced once per frame after the routines resume.</summary>
public interface ITweenSystem
{
    void Advance();
    void OnSceneUnloaded();
}
