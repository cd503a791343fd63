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
        // Opaque: it stands over the options card, whose rows would read through.
        var card = UiKit.Panel("Card", root, new Color(0.07f, 0.09f, 0.16f, 1f), 72);
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1820));
        card.RectTransform.ShrinkToFit = true;
        UiKit.Text("Title", card, "CONTROLS", 110, UiKit.Yellow).Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(900, 150), new Vector2(0.5f, 1));
        UiKit.Text("KeyboardHeading", card, "KEYBOARD", 46).Place(new Vector2(0.5f, 1), new Vector2(-10, -230), new Vector2(330, 70), new Vector2(0.5f, 1));
        UiKit.Text("GamepadHeading", card, "GAMEPAD", 46).Place(new Vector2(0.5f, 1), new Vector2(305, -230), new Vector2(270, 70), new Vector2(0.5f, 1));

        var panel = canvas.GameObject.AddComponent<ControlsPanel>();
        float y = -330;
        foreach (var action in ControlBindings.Actions)
        {
            string name = ControlsPanel.Caption(action);
            UiKit.Text(name + "Caption", card, name, 56, align: TextAnchor.MiddleLeft).Place(new Vector2(0.5f, 1), new Vector2(-345, y - 10), new Vector2(230, 130), new Vector2(0.5f, 1));
            var key = UiKit.Button(name + "KeyBinding", card, "", UiKit.Blue, null, 40);
            key.Root().Place(new Vector2(0.5f, 1), new Vector2(-10, y), new Vector2(330, 150), new Vector2(0.5f, 1));
            panel.Add(action, false, key);
            var pad = UiKit.Button(name + "PadBinding", card, "", UiKit.Blue, null, 40);
            pad.Root().Place(new Vector2(0.5f, 1), new Vector2(305, y), new Vector2(270, 150), new Vector2(0.5f, 1));
            panel.Add(action, true, pad);
            y -= 200;
        }
        var note = UiKit.Text("Note", card, "", 44, UiKit.Yellow);
        note.Place(new Vector2(0.5f, 1), new Vector2(0, y - 20), new Vector2(900, 90), new Vector2(0.5f, 1));
        panel.note = note;
        var reset = UiKit.Button("ResetControlsButton", card, "RESET TO DEFAULTS", UiKit.Orange, panel.ResetToDefaults, 50);
        reset.Root().Place(new Vector2(0.5f, 1), new Vector2(0, y - 160), new Vector2(700, 140), new Vector2(0.5f, 1));
        var done = UiKit.Button("ControlsCloseButton", card, "DONE", UiKit.Green, panel.Close, 70);
        done.Root().Place(new Vector2(0.5f, 1), new Vector2(0, y - 360), new Vector2(560, 160), new Vector2(0.5f, 1));
        canvas.GameObject.SetActive(false);
        return panel;
    }
}
