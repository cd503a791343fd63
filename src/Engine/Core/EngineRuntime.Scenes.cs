using Engine.Logging;

namespace Engine;

/// <summary>Scenes: a builder per build index; a load asked for in a frame runs at the frame's end.</summary>
public sealed partial class EngineRuntime
{
    public void RegisterScene(int buildIndex, Action builder) => sceneBuilders[buildIndex] = builder;

    internal void RequestLoad(int buildIndex)
    {
        if (!sceneBuilders.ContainsKey(buildIndex))
        {
            Log.Error($"No scene is registered for build index {buildIndex}");
            return;
        }
        if (inFrame) PendingLoad = buildIndex;
        else LoadNow(buildIndex);
    }

    void LoadNow(int buildIndex)
    {
        PendingLoad = null;
        var previous = current;
        current = this;
        try
        {
            for (int i = 0; i < objects.Count; i++)
            {
                var go = objects[i];
                if (go.IsDestroyed || go.Transform.Parent is not null || go.KeepAcrossLoads) continue;
                DestroyImmediate(go);
            }
            destroyPending.Clear();
            Compact();
            Physics?.OnSceneUnloaded();
            Tweens?.OnSceneUnloaded();
            ActiveSceneIndex = buildIndex;
            SceneLoading?.Invoke(buildIndex);
            var builder = sceneBuilders[buildIndex];
            Batch(() => { builder(); return (GameObject?)null; });
            Errors.Summarize();
            SceneLoaded?.Invoke(buildIndex);
        }
        finally { current = previous ?? this; }
    }

    /// <summary>Runs a build (a scene or a template) and then creates every component it added, in order,
    /// so that no creation callback sees a half-built tree.</summary>
    public T Batch<T>(Func<T> build)
    {
        batchDepth++;
        batch ??= [];
        T result;
        try { result = build(); }
        finally { batchDepth--; }
        var added = batch;
        if (batchDepth == 0) batch = null;
        // Creation of a nested batch's components happens when the outermost batch ends.
        if (batchDepth == 0)
        {
            for (int i = 0; i < added.Count; i++)
            {
                var c = added[i];
                if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) Create(c, notifyEnable: false);
            }
            for (int i = 0; i < added.Count; i++)
                if (added[i] is Behaviour b && b.awoken) Refresh(b);
        }
        return result;
    }
}
