using System.Numerics;

namespace Game.Camera;

/// <summary>The offset both follow cameras keep from the player: where the camera stands from it, raised by a fifth
/// of the player's height (which is also the height offset they keep).</summary>
internal static class FollowOffset
{
    public static Vector3 Of(Vector3 player, Vector3 camera, out float yOffset)
    {
        yOffset = player.Y / 5f;
        return new Vector3(player.X - camera.X, player.Y / 5f + player.Y - camera.Y, player.Z - camera.Z);
    }
}
