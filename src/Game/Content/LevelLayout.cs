using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Content;

/// <summary>One authored level: a straight track along +z built from pieces, the finish at the end of the last
/// piece, then a flat run-out to the power machine. Angles are degrees, lengths metres.</summary>
public sealed class LevelLayout
{
    public int Index { get; set; }
    public string Name { get; set; } = "";
    /// <summary>Drives the scenery scatter; the track itself is fully described by the pieces.</summary>
    public int Seed { get; set; }
    public float RoadWidth { get; set; } = TrackProfile.DefaultRoadWidth;
    /// <summary>Flat road from the finish line to the striking face of the power machine.</summary>
    public float RunOut { get; set; } = 50;
    public List<Piece> Pieces { get; set; } = [];
    /// <summary>Metres the bot's car starts ahead of the player's (behind it when negative): how hard the race is,
    /// set from the balance report so that each group of five is a little harder than the one before.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public float BotLead { get; set; }

    public int Group => Index / 5;

    public string ToJson() => ContentJson.Write(this);

    /// <summary>Parses a layout; throws <see cref="JsonException"/> on malformed text.</summary>
    public static LevelLayout FromJson(string text) =>
        ContentJson.Parse<LevelLayout>(text, "layout");

    /// <summary>The layout played when a file is missing or broken: a run-up, a hill with a flip kicker and its
    /// long landing slope, the finish. Safe for every car.</summary>
    public static LevelLayout Fallback(int index) => new()
    {
        Index = index,
        Name = "Fallback",
        Seed = 1,
        RunOut = 50,
        Pieces =
        [
            new FlatPiece { Length = 40 },
            new RampUpPiece { Angle = 14, Height = 7 },
            new FlatPiece { Length = 40 },
            new JumpPiece { KickerAngle = 32, KickerHeight = 4, Gap = 0, LandingAngle = 13, Drop = 12 },
            new FlatPiece { Length = 90 },
        ],
    };
}

[JsonPolymorphic(TypeDiscriminatorPropertyName = "type", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(FlatPiece), "flat")]
[JsonDerivedType(typeof(RampUpPiece), "rampUp")]
[JsonDerivedType(typeof(RampDownPiece), "rampDown")]
[JsonDerivedType(typeof(JumpPiece), "jump")]
[JsonDerivedType(typeof(BumpsPiece), "bumps")]
[JsonDerivedType(typeof(MudPiece), "mud")]
[JsonDerivedType(typeof(ObstaclesPiece), "obstacles")]
public abstract class Piece { }

public sealed class FlatPiece : Piece
{
    public float Length { get; set; }
}

/// <summary>The road climbs <see cref="Height"/> at <see cref="Angle"/>, with a rounded foot, and stays up.</summary>
public sealed class RampUpPiece : Piece
{
    public float Angle { get; set; }
    public float Height { get; set; }
}

/// <summary>The road descends <see cref="Height"/> at <see cref="Angle"/>, with a rounded foot, and stays down.</summary>
public sealed class RampDownPiece : Piece
{
    public float Angle { get; set; }
    public float Height { get; set; }
}

/// <summary>A kicker rising from the road; then either (gap 0) a landing slope straight from the lip, or a gap
/// over a low floor road to a landing table: its back climbs gently to the apex, its front is the landing slope.
/// The landing slope ends <see cref="Drop"/> below the road the kicker stood on.</summary>
public sealed class JumpPiece : Piece
{
    public float KickerAngle { get; set; }
    public float KickerHeight { get; set; }
    /// <summary>Horizontal distance from the lip to the landing apex; 0 for a step-down straight off the lip.</summary>
    public float Gap { get; set; }
    /// <summary>Apex of the landing table above the floor (used when <see cref="Gap"/> is above 0).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public float LandingHeight { get; set; }
    public float LandingAngle { get; set; }
    public float Drop { get; set; }
}

/// <summary>A run of small rounded humps.</summary>
public sealed class BumpsPiece : Piece
{
    public int Count { get; set; }
    public float Height { get; set; }
    /// <summary>Length of one hump.</summary>
    public float Length { get; set; } = 3;
    /// <summary>Flat road between humps.</summary>
    public float Spacing { get; set; } = 3;
}

/// <summary>Flat road under a brown patch and a trigger volume tagged "Mud".</summary>
public sealed class MudPiece : Piece
{
    public float Length { get; set; }
}

/// <summary>Flat road with loose or low things on it; a free lane always stays open.</summary>
public sealed class ObstaclesPiece : Piece
{
    public float Length { get; set; }
    public List<ObstacleData> Items { get; set; } = [];
}

[JsonConverter(typeof(EnumNameConverter<ObstacleKind>))]
public enum ObstacleKind { Crate, Barrel, Log }

public sealed class ObstacleData
{
    public ObstacleKind Kind { get; set; }
    /// <summary>Across the road, 0 on the centre line.</summary>
    public float X { get; set; }
    /// <summary>Along the piece, from its start.</summary>
    public float Z { get; set; }

    /// <summary>Footprint across and along the road, and height. Logs are low speed bumps the car drives over;
    /// crates and barrels are loose and get knocked away.</summary>
    public (float Width, float Depth, float Height) Size => Kind switch
    {
        ObstacleKind.Crate => (0.9f, 0.9f, 0.9f),
        ObstacleKind.Barrel => (0.8f, 0.8f, 1.0f),
        _ => (3.4f, 0.5f, 0.3f),
    };
}
