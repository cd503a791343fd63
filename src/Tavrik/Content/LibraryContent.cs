/*
 * Turns one JSON text into live data assets in two phases: build everything, then register
 * everything. Load resolves the path, answers from a per-runtime cache or reads the text, and
 * hands it to Parse. Parse walks variables, events, collections and providers in that order,
 * adding each asset to one LibraryAssets and to a pending list; the registry is touched only after
 * the last entry has been built. The small readers below signal bad values with ordinary
 * exceptions, which their callers turn into a LibraryContentException carrying the file and entry
 * names.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;
using Tavrik.Events;
using Tavrik.Runtime.RuntimeCollections;
using Tavrik.RuntimeCollections;
using Tavrik.Variables;

namespace Tavrik.Content;

/// <summary>Reads the library's data assets from a content file and registers them with the runtime:
/// variables under "Variables", events under "Events", collections and providers under "Collections".
/// <code>
/// { "variables":   [ { "name": "LevelMoney", "type": "IntVariable", "value": 0, "bindToPrefs": false } ],
///   "events":      [ { "name": "LevelCompleted" } ],
///   "collections": [ { "name": "Praise", "type": "StringCollection", "items": ["NICE!"], "allowDuplicates": true } ],
///   "providers":   [ { "name": "PraiseDeck", "collection": "Praise" } ] }
/// </code>
/// Every fault names the file and the entry.</summary>
public static class LibraryContent
{
    /// <summary>
    /// Registry folders for events and for collections with their providers; variables take theirs
    /// from Variable.ContentFolder.
    /// </summary>
    public const string EventsFolder = "Events";
    public const string CollectionsFolder = "Collections";

    /// <summary>Loads a file and registers its assets; a file already loaded into this runtime is not loaded twice.</summary>
    public static LibraryAssets Load(string path)
    {
        // The cache lives in the runtime's slot and is created on first use, so it is looked up on
        // each call rather than kept in a static field here.
        var loaded = RuntimeSlot<Dictionary<string, LibraryAssets>>.Current;
        if (loaded is null) RuntimeSlot<Dictionary<string, LibraryAssets>>.Current = loaded = [];
        // The absolute path is the cache key, so "a/../b.json" and "b.json" share one entry. The
        // caller's own spelling is still what error messages show.
        var full = Path.GetFullPath(path);
        if (loaded.TryGetValue(full, out var existing)) return existing;
        string text;
        try { text = File.ReadAllText(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LibraryContentException($"{path}: cannot be read ({e.Message})", e);
        }
        var assets = Parse(path, text);
        // Reached only when Parse succeeded: a file that failed is not cached, and a later Load
        // reads it again.
        loaded[full] = assets;
        return assets;
    }

    /// <summary>Builds and registers the assets described by a content text; <paramref name="file"/> names it in errors.</summary>
    public static LibraryAssets Parse(string file, string json)
    {
        JsonDocument doc;
        // Comments and trailing commas are accepted, so hand-edited content need not be strict
        // JSON.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new LibraryContentException($"{file}: not valid JSON ({e.Message})", e); }
        using (doc)
        {
            // One name table serves all four sections, so a variable and an event both called
            // "Score" clash in Add and the load fails.
            var result = new LibraryAssets(file);
            var root = doc.RootElement;
            // Registration waits here until the whole text has been read; a fault in the last
            // provider therefore leaves none of this file's assets in the registry.
            var pending = new List<(DataAsset asset, string folder)>();
            foreach (var e in Entries(file, root, "variables"))
            {
                var (name, type) = NameAndType(file, e, "variables");
                var v = NewVariable(type) ?? throw Fault(file, name, $"has unknown variable type '{type}'");
                // Leaving "value" out keeps the variable as constructed. An explicit null still
                // counts as present and goes through ReadValue, so for an int or a string it is a
                // fault.
                if (e.TryGetProperty("value", out var value))
                {
                    // The filter below must cover what ReadValue and Floats throw for bad input,
                    // otherwise the error would escape without the file and entry names.
                    try { v.Author(ReadValue(v.ValueType, value)); }
                    catch (Exception ex) when (ex is FormatException or InvalidOperationException or InvalidCastException or IndexOutOfRangeException)
                    {
                        throw Fault(file, name, $"value {value.GetRawText()} is not a {Describe(v.ValueType)}", ex);
                    }
                }
                // Only the JSON literal true asks for binding; the text "true" or the number 1
                // leaves the variable unbound without an error.
                if (e.TryGetProperty("bindToPrefs", out var bind) && bind.ValueKind == JsonValueKind.True)
                {
                    if (!v.CanBeBoundToPrefs()) throw Fault(file, name, $"is a {type}, which cannot be bound to the prefs store");
                    v.SetBindToPrefs(true);
                }
                result.Add(name, v);
                pending.Add((v, Variable.ContentFolder));
            }
            foreach (var e in Entries(file, root, "events"))
            {
                string name = NameOf(file, e, "events");
                var ev = new GameEvent { Name = name };
                result.Add(name, ev);
                pending.Add((ev, EventsFolder));
            }
            foreach (var e in Entries(file, root, "collections"))
            {
                var (name, type) = NameAndType(file, e, "collections");
                var c = ReadCollection(file, name, type, e);
                result.Add(name, c);
                pending.Add((c, CollectionsFolder));
            }
            // Providers come last because each looks its collection up in result, which by now
            // holds every collection of this file. The position of the sections in the JSON text
            // does not matter.
            foreach (var e in Entries(file, root, "providers"))
            {
                string name = NameOf(file, e, "providers");
                if (!e.TryGetProperty("collection", out var cn) || cn.ValueKind != JsonValueKind.String)
                    throw Fault(file, name, "needs a \"collection\" name");
                // Get throws when the name is missing or belongs to something other than a
                // collection, such as a variable. The lookup covers this file only, not assets
                // registered by another one.
                var provider = new RandomCollectionItemProvider { Name = name, collection = result.Get<RuntimeCollection>(cn.GetString()!) };
                result.Add(name, provider);
                pending.Add((provider, CollectionsFolder));
            }
            // From here on nothing more is read from the JSON; assets are registered in the order
            // they were built.
            var registry = EngineRuntime.Current.Assets;
            foreach (var (asset, folder) in pending) registry.Register(asset, folder);
            return result;
        }
    }

    /// <summary>
    /// An absent section yields no entries, while one of the wrong kind is an error. This is no
    /// iterator method, so the checks run at the call, even if the caller never enumerates.
    /// </summary>
    static IEnumerable<JsonElement> Entries(string file, JsonElement root, string section)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new LibraryContentException($"{file}: the top level must be an object");
        if (!root.TryGetProperty(section, out var list)) return [];
        if (list.ValueKind != JsonValueKind.Array) throw new LibraryContentException($"{file}: \"{section}\" must be a list");
        return list.EnumerateArray().ToArray();
    }

    static string NameOf(string file, JsonElement e, string section)
    {
        // The object check must come first, since TryGetProperty throws on any other kind of
        // element. An empty name is refused like a missing one, and the raw entry is quoted
        // because there is no name to report.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString()!.Length > 0)
            return n.GetString()!;
        throw new LibraryContentException($"{file}: an entry of \"{section}\" has no name: {e.GetRawText()}");
    }

    static (string name, string type) NameAndType(string file, JsonElement e, string section)
    {
        // Reading the name first also proves that the entry is an object, which the property
        // lookup below relies on, and gives the fault a name to show.
        string name = NameOf(file, e, section);
        if (!e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String) throw Fault(file, name, "needs a \"type\"");
        return (name, t.GetString()!);
    }

    /// <summary>
    /// Matches the class name exactly, including case: "intVariable" gives null, which Parse
    /// reports as an unknown type. A new variable class needs an arm here, and one in ReadValue if
    /// its value type is not handled there yet.
    /// </summary>
    static Variable? NewVariable(string type) => type switch
    {
        nameof(BoolVariable) => new BoolVariable(),
        nameof(IntVariable) => new IntVariable(),
        nameof(LongVariable) => new LongVariable(),
        nameof(FloatVariable) => new FloatVariable(),
        nameof(DoubleVariable) => new DoubleVariable(),
        nameof(StringVariable) => new StringVariable(),
        nameof(ColorVariable) => new ColorVariable(),
        nameof(Vector3Variable) => new Vector3Variable(),
        nameof(LayerMaskVariable) => new LayerMaskVariable(),
        nameof(AnimationCurveVariable) => new AnimationCurveVariable(),
        nameof(AnimatorVariable) => new AnimatorVariable(),
        nameof(SceneObjectVariable) => new SceneObjectVariable(),
        nameof(SpriteVariable) => new SpriteVariable(),
        nameof(Runtime.Animators.AnimatorParameterHash) => new Runtime.Animators.AnimatorParameterHash(),
        _ => null,
    };

    static RuntimeCollection ReadCollection(string file, string name, string type, JsonElement e)
    {
        // Each arm pairs a collection with the reader for its items. GetString returns null for a
        // JSON null, so the text reader turns that into an exception Fill can report.
        RuntimeCollection c = type switch
        {
            nameof(IntegerCollection) => Fill(new IntegerCollection(), e, static v => v.GetInt32()),
            nameof(FloatCollection) => Fill(new FloatCollection(), e, static v => v.GetSingle()),
            nameof(StringCollection) => Fill(new StringCollection(), e, static v => v.GetString() ?? throw new InvalidOperationException("not text")),
            _ => throw Fault(file, name, $"has unknown collection type '{type}' (sprites and sounds are made by code, not authored)"),
        };
        return c;

        // Sets the flags before adding anything, so they are in place when Add runs.
        RuntimeCollection Fill<T>(RuntimeCollection<T> col, JsonElement entry, Func<JsonElement, T> read)
        {
            col.Name = name;
            // An absent flag keeps the collection's default; a present one is true only for the
            // literal true, so "yes" or 1 sets it to false.
            if (entry.TryGetProperty("allowDuplicates", out var d)) col.allowDuplicates = d.ValueKind == JsonValueKind.True;
            if (entry.TryGetProperty("clearOnPlay", out var cp)) col.clearOnPlay = cp.ValueKind == JsonValueKind.True;
            // Only a StringCollection reads "data"; it is parsed before "items" are added, and an
            // entry may have both.
            if (col is StringCollection sc && entry.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.String)
            {
                sc.data = data.GetString()!;
                sc.Parse();
            }
            if (entry.TryGetProperty("items", out var items))
            {
                if (items.ValueKind != JsonValueKind.Array) throw Fault(file, name, "\"items\" must be a list");
                // Counts from zero for the message: in an IntegerCollection, [4, "x"] fails with
                // item 1 ("x") is not a Int32.
                int i = 0;
                foreach (var item in items.EnumerateArray())
                {
                    try { col.Add(read(item)); }
                    catch (Exception ex) when (ex is FormatException or InvalidOperationException)
                    {
                        throw Fault(file, name, $"item {i} ({item.GetRawText()}) is not a {Describe(typeof(T))}", ex);
                    }
                    i++;
                }
            }
            return col;
        }
    }

    /// <summary>
    /// Returns the value boxed as exactly the variable's ValueType. The JSON getters do not
    /// convert: for an int, the text "5" throws InvalidOperationException, and 2.5 or 3000000000
    /// throws FormatException.
    /// </summary>
    static object? ReadValue(System.Type type, JsonElement v)
    {
        if (type == typeof(bool)) return v.GetBoolean();
        if (type == typeof(int)) return v.GetInt32();
        if (type == typeof(long)) return v.GetInt64();
        if (type == typeof(float)) return v.GetSingle();
        if (type == typeof(double)) return v.GetDouble();
        if (type == typeof(string)) return v.GetString() ?? throw new InvalidOperationException("not text");
        if (type == typeof(LayerMask)) return new LayerMask(v.GetInt32());
        if (type == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                var hex = v.GetString()!;
                // Length 7 is '#' with six digits and 9 is '#' with eight, so "#FFF" is refused.
                // The parsed number is discarded; this only checks the text before Color.FromHex
                // converts it.
                if (hex.Length is not (7 or 9) || hex[0] != '#' || !uint.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
                    throw new FormatException("not #RRGGBB or #RRGGBBAA");
                return Color.FromHex(hex);
            }
            // Three numbers leave alpha at 1, so [1, 0.5, 0] is opaque. Components are not checked
            // against a range.
            var f = Floats(v, 3, 4);
            return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        }
        if (type == typeof(Vector3))
        {
            var f = Floats(v, 3, 3);
            return new Vector3(f[0], f[1], f[2]);
        }
        // Types without an arm above can be declared but not given a value; this text ends up in
        // the inner exception of the fault.
        throw new InvalidOperationException("values of this type are set by the scene builders, not authored");
    }

    static float[] Floats(JsonElement v, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new InvalidOperationException("not a list of numbers");
        int n = v.GetArrayLength();
        // With both bounds at 3, [1, 2] throws "2 numbers". The exception type is one that Parse's
        // filter catches.
        if (n < min || n > max) throw new IndexOutOfRangeException($"{n} numbers");
        var f = new float[n];
        int i = 0;
        foreach (var x in v.EnumerateArray()) f[i++] = x.GetSingle();
        return f;
    }

    /// <summary>
    /// Wording for error messages; other types show their .NET name, so a float reads as Single.
    /// </summary>
    static string Describe(System.Type t) => t == typeof(Color) ? "colour (\"#RRGGBB\" or [r, g, b, a])"
        : t == typeof(Vector3) ? "3-vector [x, y, z]"
        : t.Name;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after ?? or in a
    /// switch arm. LibraryAssets uses it too, giving for example "main.json: entry 'Score' is
    /// declared twice".
    /// </summary>
    internal static LibraryContentException Fault(string file, string entry, string what, Exception? inner = null) =>
        new($"{file}: entry '{entry}' {what}", inner);
}

/// <summary>A content file of the library that is missing, malformed or refers to a wrong entry.</summary>
public sealed class LibraryContentException(string message, Exception? inner = null) : Exception(message, inner);
