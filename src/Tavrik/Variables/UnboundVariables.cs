/*
 * Gives engine values the same sharing and change events as other variables, but only in memory.
 * Because CanBeBoundToPrefs is false, SetBindToPrefs(true) throws for these types.
 */
using Engine;
using Engine.UI;

namespace Tavrik.Variables;

// Variables of values without a text form: they cannot be bound to the prefs store.

public sealed class LayerMaskVariable : Variable<LayerMask>
{
    public override bool CanBeBoundToPrefs() => false;
}

public sealed class AnimationCurveVariable : Variable<AnimationCurve?>
{
    public override bool CanBeBoundToPrefs() => false;
    /// <summary>
    /// Compares identity, so editing a curve in place and assigning it again raises no event;
    /// InvokeModified announces such an edit, and also makes the current value the editor value.
    /// </summary>
    protected override bool ValueEquals(AnimationCurve? a, AnimationCurve? b) => ReferenceEquals(a, b);
}

public sealed class AnimatorVariable : Variable<Animator?>
{
    public override bool CanBeBoundToPrefs() => false;
    protected override bool ValueEquals(Animator? a, Animator? b) => ReferenceEquals(a, b);
}

public sealed class SceneObjectVariable : Variable<GameObject?>
{
    public override bool CanBeBoundToPrefs() => false;
    protected override bool ValueEquals(GameObject? a, GameObject? b) => ReferenceEquals(a, b);
}

public sealed class SpriteVariable : Variable<Sprite?>
{
    public override bool CanBeBoundToPrefs() => false;
    protected override bool ValueEquals(Sprite? a, Sprite? b) => ReferenceEquals(a, b);
}
