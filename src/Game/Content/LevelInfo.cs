using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>A camera pose: world (or car-relative) position and Euler angles in degrees.</summary>
public readonly record struct CameraPose(Vector3 Position, Vector3 Euler)
{
    public Quaternion Rotation => Rotations.Euler(Euler);
}

/// <summary>What the scene needs to know about a layout, in world space (the template is instantiated at the
/// origin with no rotation): where the cars start, where the finish and the machine are, and the authored
/// camera poses.</summary>
public sealed record LevelInfo
{
    public required int LayoutIndex { get; init; }
    public required int Group { get; init; }
    public required string Name { get; init; }
    /// <summary>Road points (on the surface) where the player's and the bot's cars stand at the start, facing +z.
    /// A car from <see cref="CarFactory"/> has its origin on the ground, so it goes exactly here.</summary>
    public required Vector3 PlayerStart { get; init; }
    public required Vector3 BotStart { get; init; }
    public required float FinishZ { get; init; }
    public required float FinishY { get; init; }
    /// <summary>z of the striking face of the power machine (it faces −z).</summary>
    public required float MachineZ { get; init; }
    /// <summary>World position of the indicator at rest; it rises along world y by the impact speed, up to 74.5.</summary>
    public required Vector3 IndicatorBase { get; init; }
    /// <summary>Race length from the start line to the finish, metres.</summary>
    public required float RaceLength { get; init; }
    /// <summary>z of the lip of the kicker every car can flip off.</summary>
    public required float FlipRampZ { get; init; }
    /// <summary>Gameplay camera poses for the start of the level (the follow camera's selectable poses); entry 0 is
    /// behind and above the player's car, its pitch matching the height-following pitch at the start height.</summary>
    public required CameraPose[] GameplayCameraPoses { get; init; }
    /// <summary>The menu view before the start: the cars from the front-right.</summary>
    public required CameraPose MenuCameraPose { get; init; }
    /// <summary>The tap-tap pose relative to the car (the car's tap-tap anchor): behind on the right, looking at the
    /// car and past it to the machine. Placed so that the strike's fixed view frames the machine's scale.</summary>
    public required CameraPose TapTapCameraLocal { get; init; }
    /// <summary>The same pose in world space for a player's car at the finish line.</summary>
    public required CameraPose TapTapCameraAtFinish { get; init; }

    /// <summary>The tap-tap anchor every car uses: about 7.5 m behind and 6.5 m to the right, 3 m up.</summary>
    public static readonly CameraPose TapTapAnchor = new(new Vector3(6.5f, 3.2f, -7.5f), new Vector3(12f, 320f, 0));
}
