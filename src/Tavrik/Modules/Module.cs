using Tavrik.Singletons;

namespace Tavrik.Modules;

/// <summary>Base of the runtime modules: singleton scene components that run one service for the whole game
/// and survive scene loads.</summary>
public abstract class Module<T> : SingletonBehaviour<T> where T : Module<T>, new()
{
    protected sealed override void Awake() => SetupInstance();

    protected abstract override void OnEnable();
    protected abstract override void OnDisable();
    protected abstract override void Update();
    protected abstract override void LateUpdate();
}
