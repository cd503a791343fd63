using System.Text.Json;
using Engine;
using Engine.Logging;
using Engine.Rendering;

namespace Game.Content;

/// <summary>The 55 level layouts of content/levels/ and the 11 group looks of content/skies.json, as templates,
/// sky materials and level data. A missing, malformed or invalid layout file is logged as an error and replaced
/// by a safe built-in layout, so the game never fails to build a level. Meshes are made on first use and
/// shared by every instance of a template; only the few layouts used last keep theirs (play moves from one
/// layout to the next, so more would only hold memory: a long session would keep all 55).</summary>
public sealed class LevelLibrary
{
    public const int LayoutCount = LayoutGenerator.LayoutCount;

    readonly LevelLayout?[] layouts = new LevelLayout?[LayoutCount];
    readonly LevelReportSummary[] summaries = new LevelReportSummary[LayoutCount];
    readonly LevelContent?[] contents = new LevelContent?[LayoutCount];
    readonly Task<LevelContent>?[] building = new Task<LevelContent>?[LayoutCount];
    int built;

    /// <summary>How many times a layout's content was built (a layout asked for again after it was dropped counts
    /// again).</summary>
    internal int ContentBuilds => Volatile.Read(ref built);
    readonly long[] lastUsed = new long[LayoutCount];
    long uses;

    /// <summary>Layouts whose meshes are kept: the one played, the one before (a restart, a test panel switch)
    /// and room for a look ahead.</summary>
    public const int CachedLayouts = 3;
    readonly Prefab?[] templates = new Prefab?[LayoutCount];
    readonly object gate = new();

    public GroupLooks Looks { get; }
    /// <summary>The catalogue the layouts are checked against (the shared one may still be parsing on a worker
    /// while the looks, props and a first layout are read: only the checks wait for it).</summary>
    public CarCatalog Cars => cars.Value;
    readonly Lazy<CarCatalog> cars;
    /// <summary>The trains, bridges and runners of each layout.</summary>
    public LevelProps Props { get; }
    public string ContentRoot { get; }

    /// <summary>Layouts read so far that could not be used and play the fallback, with why.</summary>
    public IReadOnlyDictionary<int, string> Fallbacks => fallbacks;
    readonly Dictionary<int, string> fallbacks = [];

    static LevelLibrary? shared;
    static readonly object sharedGate = new();

    /// <summary>The content folder's library, loaded once per process.</summary>
    public static LevelLibrary Shared
    {
        get
        {
            lock (sharedGate) return shared ??= Load(ContentPaths.Root);
        }
    }

    public static LevelLibrary Load(string contentRoot, CarCatalog? cars = null) => new(contentRoot, cars);

    LevelLibrary(string contentRoot, CarCatalog? given)
    {
        ContentRoot = contentRoot;
        // The process-wide catalogue is asked for when first needed; any other is read first, as before.
        bool shared = given is null
            && string.Equals(Path.GetFullPath(contentRoot), Path.GetFullPath(ContentPaths.Root), StringComparison.Ordinal);
        cars = shared ? new(() => CarCatalog.Shared) : new(given ?? CarCatalog.Load(ContentPaths.Cars(contentRoot)));
        Looks = GroupLooks.Load(ContentPaths.Skies(contentRoot));
        Props = LevelProps.Load(ContentPaths.Props(contentRoot));
    }

    /// <summary>Reads and checks a layout file on first use.</summary>
    LevelLayout Loaded(int index)
    {
        lock (gate)
        {
            if (layouts[index] is { } ready) return ready;
            var path = Path.Combine(ContentPaths.Levels(ContentRoot), LayoutGenerator.FileName(index));
            var (layout, report, problem) = Read(path, index);
            if (problem is not null)
            {
                Log.Error($"Level layout {index} ('{path}') {problem}; playing the built-in fallback layout instead");
                fallbacks[index] = problem;
                layout = LevelLayout.Fallback(index);
                report = LayoutValidator.Validate(layout, Cars);
            }
            summaries[index] = new LevelReportSummary(report!.FlipPiece, report.FlipAirtime, report.Difficulty);
            return layouts[index] = layout!;
        }
    }

    (LevelLayout? Layout, LayoutReport? Report, string? Problem) Read(string path, int index)
    {
        LevelLayout layout;
        try
        {
            layout = LevelLayout.FromJson(File.ReadAllText(path));
        }
        catch (FileNotFoundException) { return (null, null, "is missing"); }
        catch (DirectoryNotFoundException) { return (null, null, "is missing (no levels folder)"); }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException or UnauthorizedAccessException or InvalidOperationException)
        {
            return (null, null, $"could not be read: {e.Message}");
        }
        if (layout.Index != index) return (null, null, $"says it is layout {layout.Index}");
        var report = LayoutValidator.Validate(layout, Cars);
        if (!report.IsValid) return (null, null, $"breaks the layout rules: {report}");
        return (layout, report, null);
    }

    public LevelLayout Layout(int index) => Loaded(Clamp(index));

    public GroupLook Look(int group) => Looks[group];

    /// <summary>The sky material of a group (0–10).</summary>
    public SkyMaterial Sky(int group) => Looks[group].SkyMaterial;

    public LevelInfo Info(int index) => Content(index).Info;

    /// <summary>The template of a layout: instantiating it builds the level at the origin.</summary>
    public Prefab Template(int index)
    {
        index = Clamp(index);
        lock (gate)
        {
            if (templates[index] is { } t) return t;
            var name = $"Level {index:D2}";
            return templates[index] = new Prefab(name, () => LevelBuilder.Build(Content(index)));
        }
    }

    public Prefab BuildLevelTemplate(int layoutIndex) => Template(layoutIndex);

    /// <summary>The layout's shared profile, meshes and info, made on first use.</summary>
    public LevelContent Content(int index)
    {
        index = Clamp(index);
        LevelLayout layout;
        int flip;
        TaskCompletionSource<LevelContent> mine;
        Task<LevelContent>? theirs;
        lock (gate)
        {
            lastUsed[index] = ++uses;
            if (contents[index] is { } c) return c;
            theirs = building[index];
            if (theirs is null)
            {
                layout = Loaded(index);
                flip = summaries[index].FlipPiece;
                building[index] = (mine = new()).Task;
            }
            else (layout, flip, mine) = (null!, 0, null!);
        }
        // Another thread is building this layout (a worker preparing it ahead): its result comes sooner than a second
        // build would, and a second build would compete with it for the cores.
        if (theirs is not null) return theirs.GetAwaiter().GetResult();
        // Built outside the lock: a worker preparing the next level must not hold up the game thread's loads of
        // other layouts.
        try
        {
            var profile = new TrackProfile(layout);
            float lipZ = LipZ(profile, flip);
            var made = LevelContent.Create(layout, Looks[layout.Group], lipZ, Props.For(index));
            Interlocked.Increment(ref built);
            lock (gate)
            {
                building[index] = null;
                contents[index] = made;
                ForgetLeastRecent();
            }
            mine.SetResult(made);
            return made;
        }
        catch (Exception e)
        {
            lock (gate) building[index] = null;
            mine.SetException(e);
            throw;
        }
    }

    // Apart from Content: a lambda there capturing the piece would cost a closure on every call, cached or not.
    static float LipZ(TrackProfile profile, int flip) => profile.Lips.FirstOrDefault(l => l.Piece == flip).Z;

    /// <summary>How many layouts hold their meshes now.</summary>
    public int CachedCount
    {
        get
        {
            lock (gate) return contents.Count(c => c is not null);
        }
    }

    void ForgetLeastRecent()
    {
        int held = 0, oldest = -1;
        for (int i = 0; i < LayoutCount; i++)
        {
            if (contents[i] is null) continue;
            held++;
            if (oldest < 0 || lastUsed[i] < lastUsed[oldest]) oldest = i;
        }
        if (held > CachedLayouts) contents[oldest] = null;
    }

    static int Clamp(int index) => Math.Clamp(index, 0, LayoutCount - 1);

    readonly record struct LevelReportSummary(int FlipPiece, float FlipAirtime, float Difficulty);
}
