using Engine.Logging;

namespace Engine;

/// <summary>A named authored object outside any scene (a car's data, a variable). The engine enables it when
/// it is registered and disables it when it is unloaded.</summary>
public abstract class DataAsset : EngineObject
{
    public string Folder { get; internal set; } = "";
    public bool IsLoaded { get; internal set; }

    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
}
