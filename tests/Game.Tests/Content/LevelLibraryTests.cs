using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Game.Content;

namespace Game.Tests.Content;

public class LevelLibraryTests
{
    /// <summary>A content folder with the real looks and cars and the given level files.</summary>
    sealed class ContentFolder : IDisposable
    {
        public string Root { get; } = Path.Combine(Path.GetTempPath(), "pedalflip-content-" + Guid.NewGuid().ToString("N"));

        public ContentFolder(Dictionary<int, string?> levels)
        {
            Directory.CreateDirectory(ContentPaths.Levels(Root));
            File.Copy(ContentPaths.Skies(), ContentPaths.Skies(Root));
            File.Copy(ContentPaths.Cars(), ContentPaths.Cars(Root));
            for (int i = 0; i < LayoutGenerator.LayoutCount; i++)
            {
                var source = Path.Combine(ContentPaths.Levels(), LayoutGenerator.FileName(i));
                var target = Path.Combine(ContentPaths.Levels(Root), LayoutGenerator.FileName(i));
                if (!levels.TryGetValue(i, out var text)) File.Copy(source, target);
                else if (text is not null) File.WriteAllText(target, text);
            }
        }

        public void Dispose() => Directory.Delete(Root, true);
    }

    public static TheoryData<string, string?, string> BrokenFiles() => new()
    {
        { "cut short", "{ \"index\": 3, \"pieces\": [ { \"type\": \"flat\", \"len", "could not be read" },
        { "missing", null, "is missing" },
        { "an unknown piece", "{ \"index\": 3, \"pieces\": [ { \"type\": \"loop\", \"radius\": 9 } ] }", "could not be read" },
        { "breaking the rules", "{ \"index\": 3, \"pieces\": [ { \"type\": \"flat\", \"length\": 300 } ] }", "breaks the layout rules" },
        { "another layout's file", File.ReadAllText(Path.Combine(ContentPaths.Levels(), LayoutGenerator.FileName(8))), "says it is layout 8" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenLayoutFile_IsLoggedAsAnError_AndAPlayableFallbackIsBuilt(string what, string? text, string problem)
    {
        using var host = new HeadlessHost();
        using var folder = new ContentFolder(new() { [3] = text });
        var library = LevelLibrary.Load(folder.Root);

        Assert.Equal("Fallback", library.Layout(3).Name);
        Assert.Equal(3, library.Layout(3).Index);
        Assert.Contains(problem, library.Fallbacks[3]);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("level_03.json") && e.Message.Contains(problem));
        Assert.NotEqual("Fallback", library.Layout(4).Name);

        Physics.Gravity = new Vector3(0, -20, 0);
        var level = library.Template(3).Instantiate();
        Assert.NotNull(GameObject.FindWithTag("Finish"));
        Assert.NotNull(GameObject.FindWithTag("PowerMachineIndicator"));
        Assert.True(LayoutValidator.Validate(library.Layout(3), library.Cars).IsValid, what);
        Assert.NotEmpty(level.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void BrokenLooksFile_IsLoggedAsAnError_AndEveryGroupStillHasASky()
    {
        using var host = new HeadlessHost();
        using var folder = new ContentFolder([]);
        File.WriteAllText(ContentPaths.Skies(folder.Root), "{ \"groups\": [ { \"group\": 0, \"sky\": { \"top\": \"blue\" } } ] }");
        var library = LevelLibrary.Load(folder.Root);

        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("skies.json"));
        for (int g = 0; g < GroupLooks.GroupCount; g++) Assert.NotNull(library.Sky(g));
        Assert.NotNull(library.Template(12).Instantiate());
    }

    [Fact]
    public void OnlyTheLayoutsUsedLast_KeepTheirMeshes()
    {
        var library = LevelLibrary.Load(ContentPaths.Root);
        var first = library.Content(0);
        for (int i = 1; i <= 10; i++) library.Content(i);
        Assert.Equal(LevelLibrary.CachedLayouts, library.CachedCount);
        Assert.Same(library.Content(10), library.Content(10));
        var again = library.Content(0);
        Assert.NotSame(first, again); // made anew once forgotten
        Assert.Equal(first.Info.RaceLength, again.Info.RaceLength);
        Assert.Equal(LevelLibrary.CachedLayouts, library.CachedCount);
    }

    [Fact]
    public void ALayoutAskedForByManyThreadsAtOnce_IsBuiltOnce_AndAllGetIt()
    {
        var library = LevelLibrary.Load(ContentPaths.Root);
        const int threads = 6;
        using var start = new Barrier(threads);
        var got = new LevelContent[threads];
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            got[t] = library.Content(7);
        })).ToArray();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();

        Assert.Equal(1, library.ContentBuilds);
        Assert.All(got, c => Assert.Same(got[0], c));
        Assert.Same(got[0], library.Content(7));
        Assert.Equal(1, library.ContentBuilds);
    }

    [Fact]
    public void ContentPaths_FromABuildFolder_FindsTheRepositoryContent()
    {
        var nested = Path.Combine(Path.GetTempPath(), "pedalflip-paths-" + Guid.NewGuid().ToString("N"));
        var bin = Path.Combine(nested, "src", "Game", "bin", "Debug");
        Directory.CreateDirectory(bin);
        Directory.CreateDirectory(Path.Combine(nested, "content", "levels"));
        try
        {
            Assert.Equal(Path.Combine(nested, "content"), ContentPaths.Resolve(bin));
            Directory.CreateDirectory(Path.Combine(bin, "content", "levels"));
            Assert.Equal(Path.Combine(bin, "content"), ContentPaths.Resolve(bin));
        }
        finally { Directory.Delete(nested, true); }
    }

    public static TheoryData<int, string, float?, bool> GroupTable() => new()
    {
        // group, effect, light the look authors (null: the level flow sets its own), effects object active
        { 0, "none", 1f, false }, { 1, "none", 0.4f, false }, { 2, "leaves", null, true }, { 3, "snow", null, true },
        { 4, "none", 0f, false }, { 5, "none", 1f, false }, { 6, "none", 1f, false }, { 7, "none", 1f, false },
        { 8, "petals", 1f, true }, { 9, "none", 1f, false }, { 10, "none", 1f, false },
    };

    [Theory]
    [MemberData(nameof(GroupTable))]
    public void GroupLook_FollowsTheGroupTable(int group, string effect, float? light, bool effectsActive)
    {
        using var host = new HeadlessHost();
        var look = LevelLibrary.Shared.Look(group);
        Assert.Equal(group, look.Group);
        Assert.Equal(effect, look.Effect);
        if (light is { } l) Assert.Equal(l, look.Light.Intensity);
        // A dark group must still read: its road markings glow, and ambient light stays up.
        if (look.Light.Intensity < 0.5f) Assert.True(look.Palette.Glow is not null && look.Ambient.Intensity >= 0.5f, look.Name);

        var effects = EffectsBuilder.Build(group);
        var particles = effects.GetComponent<ParticleSystem>()!;
        Assert.True(particles.MaxParticles > 0);
        if (effectsActive) Assert.True(particles.RateOverTime >= 50, $"{look.Name} weather is too sparse");
    }

    [Fact]
    public void GroupLooks_AreElevenDistinctSkiesAndPalettes()
    {
        var looks = LevelLibrary.Shared.Looks.Groups;
        Assert.Equal(11, looks.Count);
        Assert.Equal(11, looks.Select(l => l.Sky.Top).Distinct().Count());
        Assert.Equal(11, looks.Select(l => (l.Palette.Ground, l.Palette.Road)).Distinct().Count());
        Assert.Equal(11, looks.Select(l => l.Name).Distinct().Count());
        Assert.All(looks, l => Assert.NotEmpty(l.Props));
        Assert.Equal(11, Enumerable.Range(0, 11).Select(LevelLibrary.Shared.Sky).Distinct().Count());
    }
}
