using System.Buffers;
using System.Text.Json;
using Engine.Logging;

namespace Engine.Services;

/// <summary>Appends one JSON object per line to a file and keeps the calls in memory for tests. The file is
/// opened per line: calls are rare, and no handle is left open in the data folder.</summary>
internal sealed class JsonLinesLog(string path)
{
    /// <summary>The file keeps every call; memory keeps the recent ones (past this many the older half is dropped).</summary>
    public const int MaxRecorded = 4096;

    // Made at its full size once: growing it would allocate in the frames of the events that filled it.
    readonly List<ServiceCall> calls = new(MaxRecorded);
    readonly ArrayBufferWriter<byte> buffer = new(256);
    Utf8JsonWriter? json; // one writer, reset onto the buffer for every line
    bool warned;

    public string Path { get; } = path;

    public IReadOnlyList<ServiceCall> Calls => calls;

    public void Append(ServiceCall call)
    {
        if (calls.Count >= MaxRecorded) calls.RemoveRange(0, MaxRecorded / 2);
        calls.Add(call);
        buffer.ResetWrittenCount();
        if (json is null) json = new Utf8JsonWriter(buffer);
        else json.Reset(buffer);
        json.WriteStartObject();
        json.WriteString("timestamp", DateTime.UtcNow);
        json.WriteString("kind", call.Kind);
        if (call.Name is not null) json.WriteString("name", call.Name);
        if (call.Level is { } level) json.WriteNumber("level", level);
        json.WriteEndObject();
        json.Flush();
        buffer.GetSpan(1)[0] = (byte)'\n';
        buffer.Advance(1);
        try
        {
            // The line goes out in one write at the file's end, through a bare handle: no stream is made for it.
            using var file = File.OpenHandle(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            RandomAccess.Write(file, buffer.WrittenSpan, RandomAccess.GetLength(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics must never stop the game; say so once.
            if (!warned) Log.Warning($"Could not append to {Path}: {e.Message}");
            warned = true;
        }
    }
}
