using System.Numerics;
using Engine;
using Engine.UI;
using Game.Screens;
using Game.Screens.UI;

namespace Game.Scene;

/// <summary>Builds a sliding switch: a pill track that is tapped, and a round handle (dragged too) carrying an icon.</summary>
public static class ToggleBuilder
{
    public const float Width = 240, Height = 120, HandleSize = 104;

    /// <param name="unscaledTime">For switches on panels shown while the game is paused.</param>
    public static ToggleController Build(string name, Component parent, Icon icon, out Image iconImage, bool unscaledTime = false)
    {
        var track = Ui.Button(name, parent, ScreenSprites.ToggleTrack(false), Color.White);
        track.PressedScale = 0.96f;
        var rect = track.GetComponent<RectTransform>()!;
        rect.SizeDelta = new Vector2(Width, Height);
        var controller = track.GameObject.AddComponent<ToggleController>();
        controller.toggle = rect;
        controller.toggleBgImage = track.GetComponent<Image>();
        controller.toggleOnBGImage = ScreenSprites.ToggleTrack(true);
        controller.toggleOffBGImage = ScreenSprites.ToggleTrack(false);
        controller.unscaledTime = unscaledTime;
        track.OnClick.AddListener(controller.Switching);

        var handle = Ui.Image("Handle", track, SpriteFactory.Circle(128), Color.White);
        handle.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(HandleSize, HandleSize));
        handle.GameObject.AddComponent<ToggleButton>();
        controller.handle = handle.RectTransform;
        iconImage = Ui.Image("Icon", handle, SpriteFactory.IconSprite(icon, 128), UiKit.Ink);
        iconImage.RaycastTarget = false;
        iconImage.RectTransform.Stretch(18, 18, 18, 18);
        return controller;
    }
}
