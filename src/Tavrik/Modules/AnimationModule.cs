using System.Numerics;
using Engine;
using Engine.Logging;

namespace Tavrik.Modules;

/// <summary>The library's small tween engine: advances every running <see cref="Animation"/> once per frame,
/// after the frame's updates. It survives scene loads, so animations run on across a load.</summary>
public sealed class AnimationModule : Module<AnimationModule>
{
    /// <summary>One shared lerper per supported value type.</summary>
    public static IReadOnlyDictionary<Type, Lerper> Lerpers { get; } = new Dictionary<Type, Lerper>
    {
        [typeof(float)] = new FloatLerper(),
        [typeof(double)] = new DoubleLerper(),
        [typeof(Vector3)] = new Vector3Lerper(),
        [typeof(Vector2)] = new Vector2Lerper(),
        [typeof(Quaternion)] = new QuaternionLerper(),
        [typeof(Color)] = new ColorLerper(),
    };

    List<Animation>? animations = new(32);

    // Index of the entry being visited by the walk, so removals during it keep their place; -1 outside.
    int cursor = -1;

    /// <summary>A new animation for the setter; it runs once started.</summary>
    public static Animation<T> Animate<T>(Action<T> setter) => new(setter);

    /// <summary>Appends to the running list. An animation already running is not added twice (it would advance
    /// twice per frame); while the module is disabled nothing runs, and the animation is dropped.</summary>
    public static void AddAnimation(Animation anim)
    {
        ArgumentNullException.ThrowIfNull(anim);
        var list = Instance.animations;
        if (list is null || list.Contains(anim)) return;
        list.Add(anim);
    }

    public static void RemoveAnimation(Animation anim) => Instance.Remove(anim);

    /// <summary>Animations currently on the running list.</summary>
    public int RunningCount => animations?.Count ?? 0;

    void Remove(Animation anim)
    {
        var list = animations;
        if (list is null) return;
        int index = list.IndexOf(anim);
        if (index < 0) return;
        list.RemoveAt(index);
        if (index < cursor) cursor--;
    }

    protected override void OnEnable() => animations = new List<Animation>(16);

    protected override void OnDisable()
    {
        animations?.Clear();
        animations = null;
    }

    protected override void Update() { }

    protected override void LateUpdate()
    {
        var list = animations;
        if (list is null) return;
        // Backwards, so removals never skip an entry; entries added during the walk wait for the next frame.
        for (cursor = list.Count - 1; cursor >= 0; cursor--)
        {
            if (!ReferenceEquals(list, animations)) break; // disabled by a callback
            if (cursor >= list.Count) continue;
            var anim = list[cursor];
            if (anim.IsDone)
            {
                // Off the list before its action runs, so the action may start it again.
                Remove(anim);
                try { anim.onCompleted?.Invoke(); }
                catch (Exception e) { Log.Error("Exception encountered in 'onCompleted' callback of animation: " + e); }
            }
            else
            {
                try { anim.Update(); }
                catch (Exception e)
                {
                    Log.Info("Exception encountered in update of animation: " + e);
                    Remove(anim);
                }
            }
        }
        cursor = -1;
    }
}
