using System.Text;

namespace Game.Content;

/// <summary>Authors the 55 layouts of content/levels/: a seeded recipe per layout whose difficulty grows with
/// the index (longer, more and wider jumps, bumps, mud and obstacles), each feature tried against the ride
/// model until every car lands it well. Deterministic: the same catalogue gives the same files.
/// Regenerate with <see cref="WriteAll"/> after changing the recipe or the cars' tuning.</summary>
public static class LayoutGenerator
{
    public const int LayoutCount = 55;
    /// <summary>Airtime the flip kicker is built for; the validator demands <see cref="LayoutValidator.FlipAirtime"/>.</summary>
    const float FlipTarget = 2.05f;
    const int FeatureTries = 60;

    static readonly string[] Themes = ["Meadow", "Dusk", "Autumn", "Snow", "Neon", "Beach", "Canyon", "Harvest", "Blossom", "City", "Volcano"];
    static readonly string[] Words = ["Run", "Hop", "Leap", "Drop", "Dash", "Rush", "Sprint", "Flight", "Climb", "Glide"];

    /// <summary>Rewrites content/levels/ of a content folder from its own cars.json.</summary>
    public static void Regenerate(string contentRoot) =>
        WriteAll(ContentPaths.Levels(contentRoot), CarCatalog.Load(ContentPaths.Cars(contentRoot)));

    public static void WriteAll(string levelsFolder, CarCatalog cars)
    {
        Directory.CreateDirectory(levelsFolder);
        for (int i = 0; i < LayoutCount; i++)
            File.WriteAllText(Path.Combine(levelsFolder, FileName(i)), Generate(i, cars).ToJson() + "\n", new UTF8Encoding(false));
    }

    public static string FileName(int index) => $"level_{index:D2}.json";

    /// <summary>How hard layout <paramref name="index"/> is, 0 (the first opening) to 1 (the last).</summary>
    public static float Hardness(int index) => Math.Clamp((index / 5 + index % 5 * 0.2f) / 10.8f, 0, 1);

    /// <summary>The difficulty layout <paramref name="index"/> aims at (see <see cref="LayoutValidator.Difficulty"/>).</summary>
    public static float TargetDifficulty(int index) => 5f + 17f * Hardness(index);

    /// <summary>Composes a few variants of the recipe and keeps the valid one closest to the target difficulty.</summary>
    public static LevelLayout Generate(int index, CarCatalog cars)
    {
        LevelLayout? best = null;
        float bestMiss = float.MaxValue;
        float target = TargetDifficulty(index);
        for (int variant = 0; variant < Variants; variant++)
        {
            var layout = Compose(index, variant, cars);
            var report = LayoutValidator.Validate(layout, cars);
            if (!report.IsValid) continue;
            float miss = MathF.Abs(report.Difficulty - target);
            if (miss < bestMiss) { best = layout; bestMiss = miss; }
            if (miss < 0.04f * target) break;
        }
        return best ?? throw new InvalidOperationException($"no valid variant of layout {index}");
    }

    const int Variants = 16;

    static LevelLayout Compose(int index, int variant, CarCatalog cars)
    {
        var rng = new Rng((uint)(0x9E3779B9u ^ (uint)(index * 7919 + variant * 104729 + 17)));
        float t = Hardness(index);
        int group = index / 5;
        var drivers = LayoutValidator.Drivers(cars);
        var layout = new LevelLayout
        {
            Index = index,
            Name = $"{Themes[Math.Min(group, Themes.Length - 1)]} {Words[index % Words.Length]} {index % 5 + 1}",
            Seed = (int)(rng.NextUInt() & 0x7FFFFFFF),
            RunOut = RunOut,
        };
        var pieces = layout.Pieces;
        pieces.Add(new FlatPiece { Length = R(rng, 32, 40) });
        bool gentle = group == 0;
        float target = gentle ? 265 + 12 * (index % 5) : 300 + 380 * t;

        // The openings are the flip and at most one easy hill; later levels draw from a growing menu.
        var menu = new List<(string Feature, float Weight)> { ("hill", gentle ? 1 : 1.2f - 0.9f * t) };
        if (!gentle)
        {
            menu.Add(("gap", 0.8f + 2.4f * t));
            menu.Add(("bumps", 0.5f + 1.0f * t));
            menu.Add(("flip", 0.5f + 0.6f * t));
            menu.Add(("drop", 0.5f - 0.3f * t));
            if (group >= 2) menu.Add(("mud", 0.4f + 0.8f * t));
            if (group >= 3) menu.Add(("obstacles", 0.4f + 1.2f * t));
        }

        // Where the flip goes: first in the first two openings (the first level teaches it), anywhere later.
        int flipAt = gentle ? (index % 5 >= 2 ? 1 : 0) : rng.Next(0, 3);
        int features = 0, flips = 0, rounds = 0;
        while ((Length(pieces) < target - 60 || flips == 0) && rounds++ < 60)
        {
            string feature = flips == 0 && (features >= flipAt || rounds > 20) ? "flip" : Pick(rng, menu);
            if (gentle && feature != "flip" && (features >= 1 || index % 5 < 2)) break;
            if (!TryAdd(layout, feature, t, gentle, rng, drivers, cars)) continue;
            features++;
            if (feature == "flip") flips++;
        }
        pieces.Add(new FlatPiece { Length = MathF.Round(Math.Clamp(target - Length(pieces), 45, 90), 1) });
        // Road laid by two features back to back reads better as one stretch.
        for (int i = pieces.Count - 1; i > 0; i--)
            if (pieces[i] is FlatPiece b && pieces[i - 1] is FlatPiece a)
            {
                a.Length = MathF.Round(a.Length + b.Length, 1);
                pieces.RemoveAt(i);
            }
        return layout;
    }

    /// <summary>Flat road from the finish to the machine: with no taps a car strikes at about 2×, with a quick
    /// player's 13–17 taps at 4× (the tap force over the car's mass over this distance).</summary>
    public const float RunOut = 55f;

    /// <summary>Appends a feature (with its lead-in road) and keeps it only if every driver still rides the
    /// whole track well; new random parameters on each try.</summary>
    static bool TryAdd(LevelLayout layout, string feature, float t, bool gentle, Rng rng, List<DriveModel> drivers, CarCatalog cars)
    {
        var pieces = layout.Pieces;
        int keep = pieces.Count;
        for (int attempt = 0; attempt < FeatureTries; attempt++)
        {
            pieces.RemoveRange(keep, pieces.Count - keep);
            float h = Height(pieces);
            switch (feature)
            {
                case "flip":
                {
                    // Up onto a plateau (when not already high), a steep kicker, a long landing slope down.
                    if (h < 5 || rng.NextFloat() < 0.3f)
                    {
                        pieces.Add(new RampUpPiece { Angle = R(rng, 10, 15), Height = R(rng, 5, 9) });
                        pieces.Add(new FlatPiece { Length = R(rng, 32, 42) });
                    }
                    else pieces.Add(new FlatPiece { Length = R(rng, 25, 40) });
                    float kh = R(rng, 3.2f, 4.4f);
                    pieces.Add(new JumpPiece
                    {
                        KickerAngle = R(rng, 28, 34), KickerHeight = kh, Gap = 0,
                        LandingAngle = R(rng, 11, 15), Drop = R(rng, 10, 15),
                    });
                    pieces.Add(new FlatPiece { Length = R(rng, 32, 45) });
                    break;
                }
                case "gap":
                {
                    pieces.Add(new FlatPiece { Length = R(rng, 25, 40) });
                    float kh = R(rng, 1.6f + t, 2.4f + 1.4f * t);
                    float lh = MathF.Round(kh - R(rng, 0.2f, 0.6f), 1);
                    float back = lh / MathF.Tan(TrackProfile.BackSlopeAngle * MathF.PI / 180f);
                    pieces.Add(new JumpPiece
                    {
                        KickerAngle = R(rng, 18 + 6 * t, 24 + 6 * t), KickerHeight = kh,
                        Gap = MathF.Round(back + 2 + R(rng, 1 + 6 * t, 3 + 10 * t), 1), LandingHeight = lh,
                        LandingAngle = R(rng, 12, 18), Drop = R(rng, 0, 3 + 3 * t),
                    });
                    pieces.Add(new FlatPiece { Length = R(rng, 30, 42) });
                    break;
                }
                case "hill":
                {
                    float height = gentle ? R(rng, 2, 3) : R(rng, 2.5f, 4 + 3 * t);
                    pieces.Add(new FlatPiece { Length = gentle ? R(rng, 10, 15) : R(rng, 18, 30) });
                    pieces.Add(new RampUpPiece { Angle = R(rng, 10, 14 + 2 * t), Height = height });
                    pieces.Add(new FlatPiece { Length = gentle ? R(rng, 22, 28) : R(rng, 30, 45) });
                    pieces.Add(new RampDownPiece { Angle = R(rng, 10, 16), Height = height + (h > 4 ? R(rng, 0, 3) : 0) });
                    pieces.Add(new FlatPiece { Length = R(rng, 28, 40) });
                    break;
                }
                case "drop":
                {
                    pieces.Add(new FlatPiece { Length = R(rng, 20, 30) });
                    if (h < 2) pieces.Add(new RampUpPiece { Angle = R(rng, 10, 14), Height = R(rng, 3, 6) });
                    if (h < 2) pieces.Add(new FlatPiece { Length = R(rng, 30, 40) });
                    pieces.Add(new RampDownPiece { Angle = R(rng, 12, 20), Height = R(rng, 3, 7) });
                    pieces.Add(new FlatPiece { Length = R(rng, 30, 40) });
                    break;
                }
                case "bumps":
                    pieces.Add(new FlatPiece { Length = R(rng, 15, 25) });
                    pieces.Add(new BumpsPiece
                    {
                        Count = rng.Next(3, 4 + (int)(5 * t)), Height = R(rng, 0.25f, 0.3f + 0.35f * t),
                        Length = R(rng, 2.6f, 4f), Spacing = R(rng, 2, 5),
                    });
                    pieces.Add(new FlatPiece { Length = R(rng, 22, 32) });
                    break;
                case "mud":
                    pieces.Add(new FlatPiece { Length = R(rng, 12, 20) });
                    pieces.Add(new MudPiece { Length = R(rng, 15, 20 + 25 * t) });
                    pieces.Add(new FlatPiece { Length = R(rng, 20, 30) });
                    break;
                case "obstacles":
                {
                    pieces.Add(new FlatPiece { Length = R(rng, 12, 20) });
                    float len = R(rng, 30, 45 + 20 * t);
                    pieces.Add(new ObstaclesPiece { Length = len, Items = Obstacles(rng, len, layout.RoadWidth, t) });
                    pieces.Add(new FlatPiece { Length = R(rng, 22, 30) });
                    break;
                }
            }
            if (Length(pieces) > LayoutValidator.MaxRaceLength - 60) continue;
            if (RidesWell(layout, drivers, cars, feature == "flip" ? pieces.Count - 2 : -1)) return true;
        }
        pieces.RemoveRange(keep, pieces.Count - keep);
        return false;
    }

    /// <summary>Rows of loose crates and barrels and low logs, every row leaving a lane wider than a car.</summary>
    static List<ObstacleData> Obstacles(Rng rng, float length, float width, float t)
    {
        var items = new List<ObstacleData>();
        float half = width / 2;
        for (float z = 3; z < length - 3; z += R(rng, 7, 12 - 3 * t))
        {
            if (rng.NextFloat() < 0.3f)
            {
                float side = rng.NextFloat() < 0.5f ? -1 : 1;
                items.Add(new ObstacleData { Kind = ObstacleKind.Log, X = MathF.Round(side * R(rng, 0.8f, half - 2f), 2), Z = MathF.Round(z, 2) });
                continue;
            }
            // One to three loose things packed towards one side, so the far side stays open.
            int n = rng.Next(1, 2 + (t > 0.5f ? 2 : 1));
            float side2 = rng.NextFloat() < 0.5f ? -1 : 1;
            float x = side2 * (half - 0.9f);
            for (int k = 0; k < n; k++)
            {
                var kind = rng.NextFloat() < 0.5f ? ObstacleKind.Crate : ObstacleKind.Barrel;
                items.Add(new ObstacleData { Kind = kind, X = MathF.Round(x, 2), Z = MathF.Round(z + R(rng, -0.4f, 0.4f), 2) });
                x -= side2 * R(rng, 1.25f, 1.5f);
            }
        }
        return items;
    }

    /// <summary>The layout so far, closed with a run-in, ridden by every driver: no stalls, only good landings,
    /// obstacles clear; and for a new flip kicker, airtime to spare for every car.</summary>
    static bool RidesWell(LevelLayout layout, List<DriveModel> drivers, CarCatalog cars, int flipPiece)
    {
        var probe = new LevelLayout { Index = layout.Index, RoadWidth = layout.RoadWidth, RunOut = layout.RunOut, Pieces = [.. layout.Pieces, new FlatPiece { Length = 60 }] };
        var report = LayoutValidator.Validate(probe, cars);
        var fatal = report.Errors.Where(e => !e.StartsWith("race length", StringComparison.Ordinal) && !e.StartsWith("no flip ramp", StringComparison.Ordinal)).ToList();
        if (fatal.Count > 0) return false;
        if (flipPiece >= 0 && (!report.KickerAirtime.TryGetValue(flipPiece, out float air) || air < FlipTarget)) return false;
        return true;
    }

    static float Length(List<Piece> pieces) => new TrackProfile(new LevelLayout { Pieces = [.. pieces] }).RaceLength;

    static float Height(List<Piece> pieces) => pieces.Count == 0 ? 0 : new TrackProfile(new LevelLayout { Pieces = [.. pieces] }).FinishY;

    static string Pick(Rng rng, List<(string Feature, float Weight)> menu)
    {
        float total = menu.Sum(m => m.Weight), roll = rng.NextFloat() * total;
        foreach (var (f, w) in menu)
        {
            if (roll < w) return f;
            roll -= w;
        }
        return menu[^1].Feature;
    }

    /// <summary>A value between the bounds, rounded to what an author would type.</summary>
    static float R(Rng rng, float min, float max) => MathF.Round(min + (max - min) * rng.NextFloat(), 1);

    /// <summary>xorshift32: the same numbers on every platform and runtime version.</summary>
    sealed class Rng(uint seed)
    {
        uint state = seed == 0 ? 1u : seed;

        public uint NextUInt()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state;
        }

        public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

        public int Next(int min, int maxExclusive) => min + (int)(NextUInt() % (uint)Math.Max(1, maxExclusive - min));
    }
}
