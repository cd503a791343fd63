using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tavrik.Runtime.UI;

/// <summary>A click bounce: the button shrinks to <see cref="amount"/> of its size and back in <see cref="duration"/>.</summary>
public sealed class ButtonClickScaler : Behaviour
{
    public Button? button;
    public float amount = 0.5f;
    public float duration = 0.4f;
    Vector3 s0, s1;
    Sequence? bounce;

    protected override void Start()
    {
        button ??= GetComponent<Button>();
        if (button is null) return;
        var t = button.Transform;
        s0 = t.LocalScale;
        s1 = s0 * amount;
        button.OnClick.AddListener(() =>
        {
            bounce?.Kill();
            bounce = Tween.Sequence()
                .Append(t.DoScale(s1, duration * 0.5f).SetEase(Ease.InOutQuad))
                .Append(t.DoScale(s0, duration * 0.5f).SetEase(Ease.InOutQuad));
        });
    }
}
