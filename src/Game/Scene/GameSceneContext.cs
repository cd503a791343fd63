using Engine;
using Engine.UI;
using Game.Camera;
using Game.Driving;
using Game.Economy;
using Game.Garage;
using Game.Level;
using Game.Screens;

namespace Game.Scene;

/// <summary>What the game scene's builders share while they assemble the scene: the managers, the cars and the
/// root canvas. Panel builders wire their objects into the managers' fields through it.</summary>
public sealed class GameSceneContext
{
    public required GameApp.Options Options { get; init; }
    /// <summary>The root canvas, named "Canvas" (flying money icons are reparented to it by name).</summary>
    public required Canvas Canvas { get; init; }
    /// <summary>Panels that must draw above the gameplay canvas (game over, level complete, map, popups).</summary>
    public required Canvas OverlayCanvas { get; init; }
    public required GameObject Managers { get; init; }
    public required LevelManager Level { get; init; }
    public required NewInputManager Input { get; init; }
    public required UpgradeManager Upgrades { get; init; }
    public required SettingsManager Settings { get; init; }
    /// <summary>The gear's OPTIONS pill, once the main menu is built.</summary>
    public Engine.UI.Button? OptionsButton { get; set; }
    public required UIManager UI { get; init; }
    public required FollowPlayer Follow { get; init; }
    public GarageManager? Garage { get; set; }
    public LevelMapManager? Map { get; set; }
    /// <summary>The bot's progress bar; every bot car's driver is wired to it.</summary>
    public Slider? BotSlider { get; set; }
    public GameObject[] PlayerCars { get; set; } = [];
    public GameObject[] BotCars { get; set; } = [];
    /// <summary>The layout index and completed-level count as stored when the scene is built.</summary>
    public int StoredLevel { get; init; }
    public int StoredEventLevel { get; init; }
}
