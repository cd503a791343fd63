using Game.Content;

namespace Game.Tests.Content;

/// <summary>The authored layouts keep the rules, and the validator catches the faults the rules are there for.</summary>
public class LayoutRulesTests
{
    static readonly CarCatalog Cars = CarCatalog.Shared;

    public static TheoryData<int> Layouts()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LayoutGenerator.LayoutCount; i++) data.Add(i);
        return data;
    }

    static LevelLayout ReadFile(int index) =>
        LevelLayout.FromJson(File.ReadAllText(Path.Combine(ContentPaths.Levels(), LayoutGenerator.FileName(index))));

    [Theory]
    [MemberData(nameof(Layouts))]
    public void LayoutFile_Validated_KeepsEveryRuleWithAFlipRampForEveryCar(int index)
    {
        var layout = ReadFile(index);
        var report = LayoutValidator.Validate(layout, Cars);

        Assert.Equal(index, layout.Index);
        Assert.True(report.IsValid, report.ToString());
        Assert.True(report.FlipAirtime >= LayoutValidator.FlipAirtime, $"flip airtime {report.FlipAirtime}");
        // Every car flat out, and the careful driver, reach the finish and land every flight well.
        Assert.Equal(Cars.Cars.Count + 1, report.Runs.Count);
        Assert.All(report.Runs, r => Assert.Null(r.Stall));
        Assert.All(report.Runs.SelectMany(r => r.Flights), f => Assert.True(f.IsGoodLanding, f.Problem));
        // A flip of more than 350° at 210°/s fits in the slowest car's flight off the flip ramp.
        Assert.True(report.FlipAirtime * LayoutValidator.FlipRate > 350);
    }

    [Fact]
    public void Layouts_Openings_AreGentle_AndDifficultyGrowsGroupByGroup()
    {
        var layouts = Enumerable.Range(0, LayoutGenerator.LayoutCount).Select(ReadFile).ToList();
        foreach (var opening in layouts.Take(5))
        {
            Assert.DoesNotContain(opening.Pieces, p => p is JumpPiece { Gap: > 0 } or ObstaclesPiece or MudPiece or BumpsPiece);
            Assert.InRange(opening.Pieces.Count(p => p is RampUpPiece or JumpPiece), 1, 3);
            Assert.InRange(new TrackProfile(opening).RaceLength, LayoutValidator.MinRaceLength, 380);
        }
        var means = layouts.GroupBy(l => l.Group)
            .Select(g => g.Average(l => LayoutValidator.Difficulty(l, new TrackProfile(l))))
            .ToList();
        Assert.Equal(11, means.Count);
        for (int g = 1; g < means.Count; g++)
            Assert.True(means[g] > means[g - 1], $"group {g} averages {means[g]:F1}, group {g - 1} {means[g - 1]:F1}");
        Assert.Contains(layouts.Skip(40), l => l.Pieces.Any(p => p is JumpPiece { Gap: > 10 }));
    }

    static LevelLayout Fixture(params Piece[] pieces) => new() { Index = 7, RunOut = 55, Pieces = [.. pieces] };

    static readonly Piece RunUp = new FlatPiece { Length = 40 };
    static readonly Piece RunIn = new FlatPiece { Length = 120 };
    static readonly Piece Hill = new RampUpPiece { Angle = 13, Height = 8 };
    static readonly Piece Plateau = new FlatPiece { Length = 40 };
    static readonly Piece FlipKicker = new JumpPiece { KickerAngle = 32, KickerHeight = 4, LandingAngle = 13, Drop = 14 };

    public static TheoryData<string, LevelLayout, string> Faults() => new()
    {
        { "sound", Fixture(RunUp, Hill, Plateau, FlipKicker, RunIn, new FlatPiece { Length = 60 }), "" },
        { "no big kicker", Fixture(RunUp, new RampUpPiece { Angle = 12, Height = 4 }, new FlatPiece { Length = 200 }), "no flip ramp" },
        {
            "a gap the careful driver cannot clear",
            Fixture(RunUp, Hill, Plateau, FlipKicker, new FlatPiece { Length = 40 },
                new JumpPiece { KickerAngle = 18, KickerHeight = 1.5f, Gap = 28, LandingHeight = 1.2f, LandingAngle = 14, Drop = 1 }, RunIn),
            "falls short into the gap"
        },
        {
            "an up-slope where the flip lands",
            Fixture(RunUp, Hill, Plateau, new JumpPiece { KickerAngle = 32, KickerHeight = 4, LandingAngle = 30, Drop = 0 },
                new FlatPiece { Length = 8 }, new RampUpPiece { Angle = 14, Height = 6 }, RunIn),
            "up-slope"
        },
        {
            "a wall of crates",
            Fixture(RunUp, Hill, Plateau, FlipKicker, RunIn, new ObstaclesPiece
            {
                Length = 20,
                Items = [.. Enumerable.Range(0, 5).Select(i => new ObstacleData { Kind = ObstacleKind.Crate, X = -3.2f + i * 1.6f, Z = 10 })],
            }, new FlatPiece { Length = 40 }),
            "free"
        },
        {
            "a crate where the flip lands",
            Fixture(RunUp, Hill, Plateau, FlipKicker, new ObstaclesPiece { Length = 30, Items = [new ObstacleData { Kind = ObstacleKind.Crate, X = 2.5f, Z = 5 }] }, RunIn),
            "landing zone"
        },
        {
            "a climb too steep to keep",
            Fixture(RunUp, new RampUpPiece { Angle = 35, Height = 16 }, new RampUpPiece { Angle = 35, Height = 16 }, new RampUpPiece { Angle = 35, Height = 16 }, Plateau, FlipKicker, RunIn),
            "stalls"
        },
        { "too short a race", Fixture(RunUp, Hill, new FlatPiece { Length = 30 }, FlipKicker, new FlatPiece { Length = 40 }), "race length" },
        { "a bot lead the first stretch holds", WithLead(-12, Fixture(RunUp, Hill, Plateau, FlipKicker, RunIn, new FlatPiece { Length = 60 })), "" },
        { "a bot lead past the first stretch", WithLead(30, Fixture(RunUp, Hill, Plateau, FlipKicker, RunIn, new FlatPiece { Length = 60 })), "bot lead" },
    };

    static LevelLayout WithLead(float lead, LevelLayout layout)
    {
        layout.BotLead = lead;
        return layout;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Validator_FaultyLayout_NamesTheFault(string what, LevelLayout layout, string fault)
    {
        var report = LayoutValidator.Validate(layout, Cars);

        if (fault == "") Assert.True(report.IsValid, $"{what}: {report}");
        else Assert.True(report.Errors.Any(e => e.Contains(fault)), $"{what}: expected '{fault}' in: {report}");
    }

    [Fact]
    public void Fallback_IsAValidLayout()
    {
        var report = LayoutValidator.Validate(LevelLayout.Fallback(30), Cars);
        Assert.True(report.IsValid, report.ToString());
    }
}
