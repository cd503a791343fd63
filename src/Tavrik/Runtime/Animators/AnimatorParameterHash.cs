/*
 * Turns the text into an integer hash on enable and on inspector changes, so trigger and bool
 * calls hand the animator the stored number instead of hashing the name each time.
 */
using Engine;
using Tavrik.Variables;

namespace Tavrik.Runtime.Animators;

/// <summary>An animator parameter named by a text variable, with its hash; <see cref="SetBool"/> skips repeats.</summary>
public sealed class AnimatorParameterHash : Variable<string>
{
    int hash;
    public bool isUsedOnce;
    public bool boolValue;

    public AnimatorParameterHash() { editorValue = ""; value = ""; }

    public int Hash { get => hash; set => hash = value; }

    public override bool CanBeBoundToPrefs() => false;

    public override string Serialize() => value ?? "";
    public override void Deserialize(string s) => value = s;

    public override void OnInspectorChanged()
    {
        base.OnInspectorChanged();
        if (!string.IsNullOrEmpty(value)) hash = Animator.StringToHash(value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!string.IsNullOrEmpty(value)) hash = Animator.StringToHash(value);
    }

    public void SetTrigger(Animator animator) => animator.SetTrigger(hash);

    public void SetBool(Animator animator, bool value)
    {
        // With isUsedOnce false the call goes through even if the value equals boolValue; after
        // SetBool(true) a second true returns here, until Reset lets it be sent again.
        if (isUsedOnce && boolValue == value) return;
        animator.SetBool(hash, value);
        boolValue = value;
        isUsedOnce = true;
    }

    public void Reset() => isUsedOnce = false;
}
