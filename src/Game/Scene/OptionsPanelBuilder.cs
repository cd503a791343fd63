using System.Numerics;
using Engine;
using Engine.UI;
using Game.Screens;
using Game.Screens.UI;

namespace Game.Scene;

/// <summary>The options card behind the gear's OPTIONS pill: ghost, assists and comfort, keyboard menus and replay
/// recording, each a button that shows and flips its stored setting, and CONTROLS, which opens the controls card.</summary>
public static class OptionsPanelBuilder
{
    public static void Build(GameSceneContext ctx, Button openButton)
    {
        var canvas = Ui.Canvas("OptionsCanvas", 450);
        var root = UiKit.Screen("OptionsPanel", canvas);
        root.FoldAt = -1;
        var dim = Ui.Image("Dim", root, null, new Color(0, 0, 0, 0.6f));
        dim.RectTransform.Stretch(-3000, -3000, -3000, -3000);
        var card = UiKit.Panel("Card", root, UiKit.PanelColor, 72);
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1820));
        card.RectTransform.ShrinkToFit = true;
        UiKit.Text("Title", card, "OPTIONS", 110, UiKit.Yellow).Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(820, 150), new Vector2(0.5f, 1));

        var panel = canvas.GameObject.AddComponent<OptionsPanel>();
        float y = -250;
        foreach (var row in OptionsPanel.Rows)
        {
            var button = UiKit.Button(row.Name + "Option", card, "", UiKit.Blue, null, 50);
            button.Root().Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(760, 140), new Vector2(0.5f, 1));
            panel.Add(row, button);
            y -= 158;
        }
        // The keys and gamepad controls of the pedals and the tap, on a card of their own over this one.
        var controls = ControlsPanelBuilder.Build();
        if (EngineObject.FindObjectOfType<MenuNavigation>() is { } navigation) navigation.controls = controls;
        var controlsButton = UiKit.Button("ControlsOption", card, "CONTROLS", UiKit.Purple, controls.Open, 50);
        controlsButton.Root().Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(760, 140), new Vector2(0.5f, 1));
        y -= 158;
        var close = UiKit.Button("OptionsCloseButton", card, "DONE", UiKit.Green, panel.Close, 70);
        close.Root().Place(new Vector2(0.5f, 1), new Vector2(0, y - 20), new Vector2(560, 160), new Vector2(0.5f, 1));
        openButton.OnClick.AddListener(panel.Open);
        canvas.GameObject.SetActive(false);
    }
}
