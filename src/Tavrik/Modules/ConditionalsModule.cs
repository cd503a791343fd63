using Engine.Logging;

namespace Tavrik.Modules;

/// <summary>Owns the live <see cref="Conditional"/> links and advances each once per frame. It survives scene
/// loads, so chains outlive a reload; disabling it discards every pending chain.</summary>
public sealed class ConditionalsModule : Module<ConditionalsModule>
{
    List<Conditional>? conditionals = [];

    /// <summary>Links currently registered.</summary>
    public int Count => conditionals?.Count ?? 0;

    /// <summary>Appends a live link. While the module is disabled the link waits for it to be enabled again.</summary>
    internal void Register(Conditional link) => (conditionals ??= []).Add(link);

    protected override void OnEnable() => conditionals ??= [];

    protected override void OnDisable()
    {
        conditionals?.Clear();
        conditionals = null;
    }

    protected override void Update()
    {
        var list = conditionals;
        if (list is null) return;
        // Backwards from the links present at the start of the frame: removing the current link shifts none
        // still to visit, and links appended now (new chains, successors) are first updated next frame.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list, conditionals)) return; // disabled by an action
            if (i >= list.Count) continue;
            var link = list[i];
            try
            {
                // A link finished from outside (Cancel) is only removed: updating it could act or hand over again.
                if (!link.IsDone) link.Update();
                if (link.IsDone) RemoveAt(list, i, link);
            }
            catch (Exception e)
            {
                string message = "Exception encountered in conditional, removing chain: " + e;
                if (link.Suppress) Log.Info(message);
                else Log.Error(message);
                RemoveAt(list, i, link);
            }
        }
    }

    protected override void LateUpdate() { }

    static void RemoveAt(List<Conditional> list, int i, Conditional link)
    {
        if (i < list.Count && ReferenceEquals(list[i], link)) list.RemoveAt(i);
        else list.Remove(link);
    }
}
