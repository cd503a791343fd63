using System.Numerics;
using Engine;
using Engine.UI;
using Game.Screens;
using Game.Screens.UI;

namespace Game.Scene;

/// <summary>The controls card behind the options card's CONTROLS row: for the gas, the brake and the tap a
/// keyboard button and a gamepad button, a line for what happened, RESET TO DEFAULTS and DONE.</summary>
public static class ControlsPanelBuilder
{
    public static ControlsPanel Build()
    {
        var canvas = Ui.Canvas("ControlsCanvas", 460);
        var root = UiKit.Screen("ControlsPanel", canvas);
        root.FoldAt = -1;
        var dim = Ui.Image("Dim", root, null, new Color(0, 0, 0, 0.6f));
        dim.RectTransform.Stretch(-3000, -3000, -3000, -3000);
        var card = UiKit.Panel("Card", root, UiKit.PanelColor, 72);
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1500));
        card.RectTransform.ShrinkToFit = true;
        UiKit.Text("Title", card, "CONTROLS", 110, UiKit.Yellow).Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(900, 150), new Vector2(0.5f, 1));
        UiKit.Text("KeyboardHeading", card, "KEYBOARD", 46).Place(new Vector2(0.5f, 1), new Vector2(40, -230), new Vector2(380, 70), new Vector2(0.5f, 1));
        UiKit.Text("GamepadHeading", card, "GAMEPAD", 46).Place(new Vector2(0.5f, 1), new Vector2(320, -230), new Vector2(300, 70), new Vector2(0.5f, 1));

        var panel = canvas.GameObject.AddComponent<ControlsPanel>();
        float y = -320;
        foreach (var action in ControlBindings.Actions)
        {
            string name = ControlsPanel.Caption(action);
            UiKit.Text(name + "Caption", card, name, 56, align: TextAnchor.MiddleLeft).Place(new Vector2(0.5f, 1), new Vector2(-355, y - 10), new Vector2(210, 130), new Vector2(0.5f, 1));
            var key = UiKit.Button(name + "KeyBinding", card, "", UiKit.Blue, null, 40);
            key.Root().Place(new Vector2(0.5f, 1), new Vector2(40, y), new Vector2(380, 150), new Vector2(0.5f, 1));
            panel.Add(action, false, key);
            var pad = UiKit.Button(name + "PadBinding", card, "", UiKit.Blue, null, 40);
            pad.Root().Place(new Vector2(0.5f, 1), new Vector2(320, y), new Vector2(300, 150), new Vector2(0.5f, 1));
            panel.Add(action, true, pad);
            y -= 185;
        }
        var note = UiKit.Text("Note", card, "", 44, UiKit.Yellow);
        note.Place(new Vector2(0.5f, 1), new Vector2(0, y - 10), new Vector2(900, 90), new Vector2(0.5f, 1));
        panel.note = note;
        var reset = UiKit.Button("ResetControlsButton", card, "RESET TO DEFAULTS", UiKit.Orange, panel.ResetToDefaults, 50);
        reset.Root().Place(new Vector2(0.5f, 1), new Vector2(0, y - 120), new Vector2(700, 140), new Vector2(0.5f, 1));
        var done = UiKit.Button("ControlsCloseButton", card, "DONE", UiKit.Green, panel.Close, 70);
        done.Root().Place(new Vector2(0.5f, 1), new Vector2(0, y - 290), new Vector2(560, 160), new Vector2(0.5f, 1));
        canvas.GameObject.SetActive(false);
        return panel;
    }
}
