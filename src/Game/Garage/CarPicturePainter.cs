using Engine;

namespace Game.Garage;

/// <summary>Draws the roster's pictures one car a frame while the menu shows, then switches itself off.</summary>
public sealed class CarPicturePainter : Behaviour
{
    protected override void Update()
    {
        if (!CarPictures.PaintNext()) Enabled = false;
    }
}
