using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game.Economy;

/// <summary>The chest's opening, drawn with tweens: on "Open" the chest shakes, the lid flies up and away and a
/// glow swells behind it; <see cref="Reveal"/> pops the reward out of the chest.</summary>
public sealed class ChestAnimator : Behaviour
{
    public RectTransform? body, lid, glow;

    /// <summary>Named like an animator's trigger; "Open" is the only one a chest has.</summary>
    public void SetTrigger(string trigger)
    {
        if (trigger != "Open") return;
        if (body is not null)
        {
            body.Transform.DoKill();
            body.Transform.LocalEulerAngles = new Vector3(0, 0, -6);
            body.Transform.DoLocalRotate(new Vector3(0, 0, 6), 0.07f).SetLoops(5, LoopType.Yoyo)
                .OnComplete(() => body.Transform.LocalEulerAngles = Vector3.Zero);
        }
        if (lid is not null)
        {
            var start = lid.Transform.LocalPosition;
            lid.Transform.DoLocalMove(start + new Vector3(70, 150, 0), 0.45f).SetDelay(0.35f).SetEase(Ease.OutCubic);
            lid.Transform.DoLocalRotate(new Vector3(0, 0, -35), 0.45f).SetDelay(0.35f).SetEase(Ease.OutCubic);
            lid.Transform.DoScale(Vector3.Zero, 0.35f).SetDelay(0.8f).SetEase(Ease.InBack);
        }
        if (glow is not null)
        {
            glow.GameObject.SetActive(true);
            glow.Transform.LocalScale = Vector3.Zero;
            glow.Transform.DoScale(new Vector3(1.25f), 0.5f).SetDelay(0.35f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>The reward rises out of the open chest and settles.</summary>
    public void Reveal(RectTransform? reward)
    {
        if (reward is null) return;
        var rest = reward.Transform.LocalPosition;
        reward.Transform.LocalPosition = rest - new Vector3(0, 60, 0);
        reward.Transform.LocalScale = new Vector3(0.2f);
        reward.Transform.DoLocalMove(rest, 0.35f).SetEase(Ease.OutCubic);
        reward.Transform.DoScale(Vector3.One, 0.35f).SetEase(Ease.OutBack);
        glow?.Transform.DoScale(new Vector3(0.9f), 0.6f).SetDelay(0.35f);
    }
}
