using System.Globalization;

namespace Engine.Logging;

public enum LogLevel { Debug, Information, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double Time);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The engine's log: one process-wide list of sinks. Writes never throw.</summary>
public static class Log
{
    static readonly object gate = new();
    static ILogSink[] sinks = [new ConsoleLogSink()];

    [ThreadStatic] static ILogSink? threadSink;

    /// <summary>A sink that sees only what this thread logs: a headless test host reads its own lines
    /// even while other tests log in parallel.</summary>
    public static ILogSink? ThreadSink { get => threadSink; set => threadSink = value; }

    /// <summary>Lowest level written to the sinks; debug lines are cheap to drop.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public static void AddSink(ILogSink sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks = sinks.Where(s => s != sink).ToArray();
    }

    public static void ClearSinks()
    {
        lock (gate) sinks = [];
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Information, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message, Environment.TickCount64 / 1000.0);
        foreach (var sink in sinks)
        {
            try { sink.Write(entry); }
            catch { /* a broken sink must never take the game down */ }
        }
        if (threadSink is { } own)
        {
            try { own.Write(entry); }
            catch { }
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Console output is noisy in tests and headless runs; the host may raise this.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Information;

    readonly Lock gate = new();
    char[] line = new char[256];

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var writer = entry.Level >= LogLevel.Warning ? Console.Error : Console.Out;
        lock (gate)
        {
            var text = new LineBuilder(ref line, 4 + entry.Message.Length);
            text.Append("[");
            text.Append(Tag(entry.Level));
            text.Append("] ");
            text.Append(entry.Message);
            writer.WriteLine(text.Written);
        }
    }

    internal static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}

/// <summary>Appends lines to a file in the data folder; flushed per line so a crash keeps the tail. When the file
/// passes its size limit (at start-up or during a long session) it is renamed to "&lt;name&gt;.old", replacing the
/// previous one, and a new file is begun: the log never takes more than about twice the limit. A file that cannot
/// be written (a full disk, a read-only folder) is given up with one line on the console; the game goes on.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 2 * 1024 * 1024;

    readonly object gate = new();
    readonly string path;
    readonly long maxBytes;
    StreamWriter? writer;
    long written;
    char[] line = new char[256];

    public string FilePath => path;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        this.path = Path.GetFullPath(path);
        this.maxBytes = Math.Max(1024, maxBytes);
        lock (gate) Open();
    }

    void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            if (info.Exists && info.Length >= maxBytes) File.Move(path, path + ".old", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            written = stream.Length;
            writer = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GiveUp(e);
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (writer is null) return;
            var text = new LineBuilder(ref line, 48 + entry.Message.Length);
            text.AppendUtcNow();
            text.Append(" [");
            text.Append(ConsoleLogSink.Tag(entry.Level));
            text.Append("] ");
            text.Append(entry.Message);
            try
            {
                writer.WriteLine(text.Written);
                written += text.Length + 1;
                if (written >= maxBytes)
                {
                    writer.Dispose();
                    writer = null;
                    Open();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GiveUp(e);
            }
        }
    }

    void GiveUp(Exception e)
    {
        try { writer?.Dispose(); }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        writer = null;
        Console.Error.WriteLine($"[warn] The log file {path} cannot be written ({e.Message}); logging to the console only");
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { writer?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            writer = null;
        }
    }
}

/// <summary>A line put together in a sink's own buffer (grown when a message needs it), so that writing a line
/// builds no string.</summary>
ref struct LineBuilder
{
    readonly Span<char> buffer;
    int length;

    public LineBuilder(ref char[] buffer, int capacity)
    {
        if (buffer.Length < capacity) buffer = new char[Math.Max(capacity, buffer.Length * 2)];
        this.buffer = buffer;
    }

    public readonly int Length => length;
    public readonly ReadOnlySpan<char> Written => buffer[..length];

    public void Append(ReadOnlySpan<char> text)
    {
        text.CopyTo(buffer[length..]);
        length += text.Length;
    }

    /// <summary>The time now, UTC, round-trip format.</summary>
    public void AppendUtcNow()
    {
        DateTime.UtcNow.TryFormat(buffer[length..], out int n, "O", CultureInfo.InvariantCulture);
        length += n;
    }
}

/// <summary>Keeps entries in memory so tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<LogEntry> entries = [];

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public void Write(in LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (entries) return entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal) && (level is null || e.Level == level));
    }

    public int Count(string text, LogLevel? level = null)
    {
        lock (entries) return entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal) && (level is null || e.Level == level));
    }

    public void Clear()
    {
        lock (entries) entries.Clear();
    }
}
