using Engine.Logging;

namespace Engine.Tests.Prefs;

/// <summary>A fresh data folder per test, and this thread's log lines; both cleaned up on dispose.</summary>
sealed class PrefsTestFolder : IDisposable
{
    readonly ILogSink? previousSink = Engine.Logging.Log.ThreadSink;

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));
    public MemoryLogSink Log { get; } = new();

    public PrefsTestFolder()
    {
        Directory.CreateDirectory(Path);
        Engine.Logging.Log.ThreadSink = Log;
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public IEnumerable<LogEntry> Warnings => Log.Entries.Where(e => e.Level >= LogLevel.Warning);

    public void Dispose()
    {
        Engine.Logging.Log.ThreadSink = previousSink;
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
