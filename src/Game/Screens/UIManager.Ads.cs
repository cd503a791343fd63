using System.Collections;
using Game.Services.Ads;

namespace Game.Screens;

/// <summary>A car ad's PLAY NOW: the garage opens on that car, at once when the menu stands idle, else on the next
/// menu (an ad between levels is closed on the way to the next scene).</summary>
public sealed partial class UIManager
{
    DesktopAdService? adService;

    void WatchGarageRequests()
    {
        adService = AdWrapper.Instance as DesktopAdService;
        if (adService is null) return;
        adService.GarageRequested += OnGarageRequested;
        // After every component's first frame: the garage sets itself up on its own.
        StartRoutine(OpenRequestedGarageNextFrame());
    }

    protected override void OnDestroy()
    {
        if (adService is not null) adService.GarageRequested -= OnGarageRequested;
    }

    IEnumerator OpenRequestedGarageNextFrame()
    {
        yield return null;
        OnGarageRequested();
    }

    void OnGarageRequested()
    {
        if (adService is not { RequestedGarageCar: >= 0 } || !MenuIdle) return;
        int car = adService.TakeRequestedGarageCar();
        garageManager?.ShowCar(car);
        OpenGaragePanel();
    }

    /// <summary>The main menu stands alone on screen, its garage button there to press.</summary>
    bool MenuIdle =>
        MainMenuPanel is { ActiveSelf: true } && MainMenuPanel.Transform.LocalScale.X > 0.99f
        && MainMenuBottomSide is { GameObject.ActiveSelf: true }
        && levelManager is { isLevelStarted: false, IsStarting: false }
        && (GaragePanel is not { ActiveSelf: true } || GaragePanel.Transform.LocalScale.X < 0.01f)
        && (mapPanel is null || mapPanel.Transform.LocalScale.X < 0.01f);
}
