/*
 * Closes the generic reference over pairs of value and variable type, so that a component can
 * declare a setting with a concrete type. Lookup, caching and fallback stay in the base class;
 * these types add only constructors. A new reference starts in constant mode, so it yields its
 * constant until it is pointed at a variable.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tavrik.Variables;

// One reference type per variable type; a constant can be given in place.

public sealed class BoolReference : Reference<bool, BoolVariable> { public BoolReference() { } public BoolReference(bool constant) : base(constant) { } }
/// <summary>
/// Without an argument the constant stays at the type's default, here 0.
/// </summary>
public sealed class IntReference : Reference<int, IntVariable> { public IntReference() { } public IntReference(int constant) : base(constant) { } }
public sealed class LongReference : Reference<long, LongVariable> { public LongReference() { } public LongReference(long constant) : base(constant) { } }
public sealed class FloatReference : Reference<float, FloatVariable> { public FloatReference() { } public FloatReference(float constant) : base(constant) { } }
public sealed class DoubleReference : Reference<double, DoubleVariable> { public DoubleReference() { } public DoubleReference(double constant) : base(constant) { } }
/// <summary>
/// The default of string is null, so the parameterless constructor puts empty text in its place,
/// matching a new StringVariable. The other constructor stores its argument unchanged.
/// </summary>
public sealed class StringReference : Reference<string, StringVariable> { public StringReference() { constantValue = ""; } public StringReference(string constant) : base(constant) { } }
public sealed class ColorReference : Reference<Color, ColorVariable> { public ColorReference() { } public ColorReference(Color constant) : base(constant) { } }
public sealed class Vector3Reference : Reference<Vector3, Vector3Variable> { public Vector3Reference() { } public Vector3Reference(Vector3 constant) : base(constant) { } }
public sealed class LayerMaskReference : Reference<LayerMask, LayerMaskVariable> { public LayerMaskReference() { } public LayerMaskReference(LayerMask constant) : base(constant) { } }
/// <summary>
/// The value type is nullable, so a reference nobody has configured reads as null and its users
/// must allow for that.
/// </summary>
public sealed class AnimationCurveReference : Reference<AnimationCurve?, AnimationCurveVariable> { public AnimationCurveReference() { } public AnimationCurveReference(AnimationCurve? constant) : base(constant) { } }
public sealed class AnimatorReference : Reference<Animator?, AnimatorVariable> { public AnimatorReference() { } public AnimatorReference(Animator? constant) : base(constant) { } }
public sealed class SceneObjectReference : Reference<GameObject?, SceneObjectVariable> { public SceneObjectReference() { } public SceneObjectReference(GameObject? constant) : base(constant) { } }
public sealed class SpriteReference : Reference<Sprite?, SpriteVariable> { public SpriteReference() { } public SpriteReference(Sprite? constant) : base(constant) { } }
