using Engine;
using Engine.UI;

namespace Game.Screens.UI;

/// <summary>An image that follows the colour-safe setting: its colour (and, when given, its sprite) for the usual
/// palette or the safe one. Applied when built, whenever it is shown, and on every shown tint when the setting
/// changes, so a change shows at once.</summary>
public sealed class PaletteTint : Behaviour
{
    public Image? image;
    public Color normal, safe;
    public Sprite? normalSprite, safeSprite;

    public static PaletteTint On(Image image, Color normal, Color safe, Sprite? normalSprite = null, Sprite? safeSprite = null)
    {
        var tint = image.GameObject.AddComponent<PaletteTint>();
        tint.image = image;
        tint.normal = normal;
        tint.safe = safe;
        tint.normalSprite = normalSprite;
        tint.safeSprite = safeSprite;
        tint.Apply();
        return tint;
    }

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        if (image is null) return;
        bool on = PlayerOptions.SafePalette;
        image.Color = on ? safe : normal;
        if ((on ? safeSprite : normalSprite) is { } sprite) image.Sprite = sprite;
    }

    /// <summary>Every tint in the scene, after the setting changed.</summary>
    public static void ApplyAll()
    {
        foreach (var tint in FindObjectsOfType<PaletteTint>()) tint.Apply();
    }
}
