using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Level;

namespace Game.Economy;

/// <summary>The level-complete multiplier bar: a needle swings over the ×2, ×3, ×4, ×3, ×2 zones and the label
/// beside it shows what the claim would pay in total. The claim freezes it.</summary>
public sealed class RewardBar : Behaviour
{
    /// <summary>The far end of the swing, degrees about z from the resting angle 0.</summary>
    public const float SWING_END = -82f;
    public const float SWING_SECONDS = 1f;

    /// <summary>The lowest multiplier a claim may pay with (the zones at both ends).</summary>
    public const int MIN_MULTIPLIER = 2;

    public int rewardMultiplier;
    public RectTransform? arrowParent;
    public Label? rewardText;
    public UpgradeManager? upgradeManager;
    public LevelManager? levelManager;

    Tween? swing;
    Action? onSwing;
    bool stopped;
    // The preview text for each multiplier, remade only when its amount changes: the swing runs every frame.
    readonly int[] shownAmount = [-1, -1, -1, -1, -1];
    readonly string?[] shownText = new string?[5];

    protected override void Awake()
    {
        upgradeManager = FindObjectOfType<UpgradeManager>();
        levelManager = FindObjectOfType<LevelManager>();
    }

    protected override void Start()
    {
        if (arrowParent is null || stopped) return;
        onSwing ??= OnSwing;
        swing = arrowParent.Transform.DoLocalRotate(new Vector3(0, 0, SWING_END), SWING_SECONDS)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .OnUpdate(onSwing);
    }

    /// <summary>Whether the swing is still running.</summary>
    public bool IsSwinging => swing is { IsActive: true };

    /// <summary>The multiplier of the zone under a needle at z Euler angle <paramref name="z"/> (degrees in
    /// [0, 360), the swing running from 0 down through 359 to 278), or 0 on a zone edge or outside the swing.</summary>
    public static int ZoneMultiplier(float z)
    {
        if (z > 349f) return 2;
        if (z > 330f && z < 349f) return 3;
        if (z > 310f && z < 330f) return 4;
        if (z > 288f && z < 310f) return 3;
        if (z > 276f && z < 288f) return 2;
        return 0;
    }

    void OnSwing()
    {
        if (arrowParent is null) return;
        int zone = ZoneMultiplier(arrowParent.Transform.LocalEulerAngles.Z);
        if (zone == 0) return;
        rewardMultiplier = zone;
        ShowPreview();
    }

    /// <summary>The total the claim would pay: the level's base reward times the multiplier.</summary>
    public int PreviewAmount()
    {
        int n = levelManager?.currentEventLevel ?? 0;
        return UpgradeManager.LevelIncome(n, upgradeManager?.currentIncomeBoost ?? 0f) * rewardMultiplier;
    }

    void ShowPreview()
    {
        if (rewardText is null) return;
        int amount = PreviewAmount();
        int slot = Math.Clamp(rewardMultiplier, 0, shownText.Length - 1);
        if (shownAmount[slot] != amount || shownText[slot] is null)
        {
            shownAmount[slot] = amount;
            shownText[slot] = amount.ToString(CultureInfo.InvariantCulture);
        }
        rewardText.Text = shownText[slot]!;
    }

    /// <summary>Freezes the needle where it is (the claim is being asked for). A needle that has not yet been
    /// inside a zone counts as the ×2 it rests beside, so no claim is paid with less.</summary>
    public void StopRotate()
    {
        stopped = true;
        swing?.Kill();
        swing = null;
        if (rewardMultiplier >= MIN_MULTIPLIER) return;
        rewardMultiplier = MIN_MULTIPLIER;
        ShowPreview();
    }
}
