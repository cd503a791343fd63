using Engine;
using Engine.UI;
using Game.Screens.UI;

namespace Game.Screens;

/// <summary>Controls the scene wires besides the panel fields, and what the autopilot reads to find its way.</summary>
public sealed partial class UIManager
{
    /// <summary>The main menu's tap-to-play area.</summary>
    public Button? tapToPlayButton;
    /// <summary>The menu's count of keys held towards the chest room ("n/3").</summary>
    public Label? menuKeyCountText;
    /// <summary>The failure panel's restart control.</summary>
    public Button? restartButton;

    public bool IsGameOverShowing => gameOverPanel?.GetComponent<Canvas>() is { Enabled: true };

    public bool IsFailurePanelShowing => levelFail?.GetComponent<Canvas>() is { Enabled: true } && IsGameOverShowing;

    /// <summary>The button a player would press next on the screens after a run: restart after a failure,
    /// otherwise the first live button of the level-complete screen.</summary>
    public Button? FirstActionableButton()
    {
        if (IsFailurePanelShowing) return Usable(restartButton);
        // Asked every frame on these screens: the candidates in turn, with no array made for them.
        return Actionable(continueButton) ?? Actionable(claimTripleButton) ?? Actionable(oldClaimTripleButton) ?? Actionable(driveNowButton);

        static Button? Actionable(GameObject? candidate) =>
            Usable(candidate?.GetComponent<Button>() ?? candidate?.GetComponent<ButtonProxy>()?.Face);
    }

    internal static Button? Usable(Button? b)
    {
        if (b is null || !b.IsActiveAndEnabled || !b.Interactable) return null;
        // Not while it is still scaling in.
        for (var t = b.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { IsRootCanvas: true }) break;
            // A card shrunk to fit a short window is laid out, not scaling in.
            if (t.LocalScale.X < 0.95f && t.GameObject.GetComponent<RectTransform>() is not { ShrinkToFit: true }) return null;
        }
        return b;
    }
}
