namespace Engine;

/// <summary>Objects and components: creation, activation, enabling and destruction, and the callback lists they join.</summary>
public sealed partial class EngineRuntime
{
    internal void Register(GameObject go)
    {
        go.creationOrder = creationCounter++;
        objects.Add(go);
        components.Add(go.Transform);
    }

    internal void OnComponentAdded(Component c)
    {
        components.Add(c);
        // Which callbacks a type has is found once per type, by reflection: here, while a scene is built, rather
        // than in the frame that first switches on an object made inactive (a panel, a train).
        if (c is Behaviour b) b.hooks = HooksOf(b.GetType());
        if (batchDepth > 0) { batch!.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) Create(c, notifyEnable: true);
    }

    void Create(Component c, bool notifyEnable)
    {
        if (c is not Behaviour b || b.awoken) return;
        b.hooks = HooksOf(b.GetType());
        b.awoken = true;
        if ((b.hooks & BehaviourHooks.FixedUpdate) != 0) fixedList.Add(b);
        if ((b.hooks & BehaviourHooks.Update) != 0) updateList.Add(b);
        if ((b.hooks & BehaviourHooks.LateUpdate) != 0) lateList.Add(b);
        startPending.Add(b);
        activationChanges++;
        Invoke(b, Hook.Awake);
        if (notifyEnable) Refresh(b);
    }

    /// <summary>Brings the enable notifications of a behaviour in line with its state.</summary>
    void Refresh(Behaviour b)
    {
        bool should = b.awoken && b.IsActiveAndEnabled;
        if (should && !b.enableNotified)
        {
            b.enableNotified = true;
            Invoke(b, Hook.OnEnable);
        }
        else if (!should && b.enableNotified)
        {
            b.enableNotified = false;
            Invoke(b, Hook.OnDisable);
        }
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        activationChanges++;
        if (b.IsDestroyed) return;
        if (!b.awoken)
        {
            if (b.Enabled && batchDepth == 0 && b.GameObject.ActiveInHierarchy) Create(b, notifyEnable: true);
            return;
        }
        Refresh(b);
    }

    internal void OnHierarchyActiveChanged(GameObject root, bool active)
    {
        activationChanges++;
        if (batchDepth > 0 && active) return; // the batch creates what is active when it ends
        Walk(root, active);

        void Walk(GameObject go, bool nowActive)
        {
            if (nowActive && !go.ActiveSelf) return;
            // Iterate over a copy, as callbacks may add components or children; the copies are pooled because
            // objects are switched on and off during play.
            var comps = CopyOf(go.components);
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is not Behaviour b || c.IsDestroyed) continue;
                if (nowActive && !b.awoken) Create(b, notifyEnable: true);
                else
                {
                    if (!nowActive) Routines.StopAll(b);
                    Refresh(b);
                }
            }
            Return(comps);
            var children = CopyOf(go.Transform.children);
            for (int i = 0; i < children.Count; i++) Walk(((Transform)children[i]).GameObject, nowActive);
            Return(children);
        }
    }

    readonly Stack<List<EngineObject>> walkCopies = new();

    List<EngineObject> CopyOf<T>(List<T> items) where T : EngineObject
    {
        var copy = walkCopies.Count > 0 ? walkCopies.Pop() : new List<EngineObject>();
        for (int i = 0; i < items.Count; i++) copy.Add(items[i]);
        return copy;
    }

    void Return(List<EngineObject> copy)
    {
        copy.Clear();
        walkCopies.Push(copy);
    }

    public void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending) return;
        if (obj is Transform) throw new InvalidOperationException("Destroy the scene object, not its transform");
        if (obj is DataAsset asset) { Assets.Unload(asset); return; }
        obj.IsDestroyPending = true;
        if (inFrame) destroyPending.Add(obj);
        else DestroyImmediate(obj);
    }

    public void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                go.Transform.Parent?.children.Remove(go.Transform);
                break;
            case Transform:
                throw new InvalidOperationException("Destroy the scene object, not its transform");
            case Component c:
                DestroyComponent(c);
                c.GameObject.components.Remove(c);
                break;
            case DataAsset a:
                Assets.Unload(a);
                break;
        }
        listsDirty = true;
    }

    void DestroyTree(GameObject go)
    {
        foreach (var child in go.Transform.children.ToArray()) DestroyTree(child.GameObject);
        foreach (var c in go.components.ToArray()) DestroyComponent(c);
        go.IsDestroyed = true;
    }

    void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            if (b.enableNotified) { b.enableNotified = false; Invoke(b, Hook.OnDisable); }
            if (b.awoken) Invoke(b, Hook.OnDestroy);
        }
        c.IsDestroyed = true;
    }

    void Compact()
    {
        if (!listsDirty) return;
        listsDirty = false;
        objects.RemoveAll(static o => o.IsDestroyed);
        components.RemoveAll(static c => c.IsDestroyed);
        fixedList.RemoveAll(static b => b.IsDestroyed);
        updateList.RemoveAll(static b => b.IsDestroyed);
        lateList.RemoveAll(static b => b.IsDestroyed);
        startPending.RemoveAll(static b => b.IsDestroyed);
    }
}
