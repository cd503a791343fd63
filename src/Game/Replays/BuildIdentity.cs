using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Game.Content;

namespace Game.Replays;

/// <summary>Which build and which content a run was played on. The build is the module ids of the game's own
/// assemblies and the physics library's version (a deterministic build of the same source keeps them); the
/// content is a hash of every file under the content folder.</summary>
public static class BuildIdentity
{
    static string? build;
    static readonly Dictionary<string, string> contentByRoot = [];

    public static string Build => build ??= ComputeBuild();

    public static string Content(string? contentRoot = null)
    {
        var root = contentRoot ?? ContentPaths.Root;
        lock (contentByRoot)
        {
            if (!contentByRoot.TryGetValue(root, out var id)) contentByRoot[root] = id = ComputeContent(root);
            return id;
        }
    }

    static string ComputeBuild()
    {
        var sb = new StringBuilder();
        foreach (var asm in new[] { typeof(BuildIdentity).Assembly, typeof(Engine.EngineRuntime).Assembly, typeof(Tavrik.Singletons.SingletonBehaviour<>).Assembly })
            sb.Append(asm.GetName().Name).Append('=').Append(asm.ManifestModule.ModuleVersionId.ToString("N")).Append(';');
        sb.Append("Jitter2=").Append(typeof(Jitter2.World).Assembly.GetName().Version);
        return Short(sb.ToString());
    }

    static string ComputeContent(string root)
    {
        if (!Directory.Exists(root)) return "none";
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(root, file).Replace('\\', '/')));
            // Line endings differ between checkouts of the same content.
            hash.AppendData(Encoding.UTF8.GetBytes(File.ReadAllText(file).Replace("\r\n", "\n", StringComparison.Ordinal)));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }

    static string Short(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
}
