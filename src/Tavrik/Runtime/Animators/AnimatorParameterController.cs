/*
 * Each setter resolves the animator through the reference at call time and passes it the asset's
 * stored hash, so a missing animator throws on use; SetBool here neither consults nor updates the
 * asset's remembered value.
 */
using Engine;
using Tavrik.Variables;

namespace Tavrik.Runtime.Animators;

/// <summary>Sets parameters, named by hash assets, on the animator its reference points at.</summary>
public sealed class AnimatorParameterController : Behaviour
{
    public AnimatorReference animator = new();

    Animator Target => animator.Value ?? throw new InvalidOperationException($"Animator parameter controller on '{Name}' has no animator");

    public void SetTrigger(AnimatorParameterHash hash) => Target.SetTrigger(hash.Hash);
    public void SetFloat(AnimatorParameterHash hash, float value) => Target.SetFloat(hash.Hash, value);
    public void SetBool(AnimatorParameterHash hash, bool value) => Target.SetBool(hash.Hash, value);
}
