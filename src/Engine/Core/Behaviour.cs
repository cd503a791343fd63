using Engine.Physics;

namespace Engine;

/// <summary>A component with an enabled flag and the lifecycle callbacks of the frame.</summary>
public abstract class Behaviour : Component
{
    bool enabled = true;

    internal bool awoken, started, enableNotified;
    internal BehaviourHooks hooks;
    internal List<Routine>? routines;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            EngineRuntime.Current.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Creation: when added to an active object, or when its object first becomes active.</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>First frame: before the first per-frame call, once the component is enabled.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }

    // Contact and trigger callbacks reach disabled components too (but not deactivated objects).
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Runs an iterator as a routine on this component. It runs to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator<object?> routine) => EngineRuntime.Current.Routines.Start(this, routine);
    public Routine StartRoutine(System.Collections.IEnumerator routine) => EngineRuntime.Current.Routines.Start(this, routine);
    /// <summary>Starts <paramref name="routine"/> in <paramref name="reuse"/> when that is an earlier routine of this
    /// component that is over and swept out of the scheduler (else in a new one), so a routine started again and
    /// again allocates nothing. Only the one holder of <paramref name="reuse"/> may pass it.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine, Routine? reuse) =>
        EngineRuntime.Current.Routines.Start(this, routine, reuse);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => EngineRuntime.Current.Routines.StopAll(this);
}

[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Start = 8,
    Contacts = 16,
}
