using Tavrik.Modules;

namespace Tavrik.Threading;

/// <summary>The main-thread side of the background tasks: after every frame's updates it hands the workers'
/// reports to their callbacks.</summary>
public sealed class BackgroundTaskModule : Module<BackgroundTaskModule>
{
    protected override void OnEnable() { }
    protected override void OnDisable() { }
    protected override void Update() { }
    protected override void LateUpdate() => BackgroundTaskFactory.Deliver();
}
