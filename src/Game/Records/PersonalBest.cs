using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using Microsoft.Win32.SafeHandles;
using Engine.Logging;

namespace Game.Records;

/// <summary>The player's best completed run of one layout: its finish time, combo and flips, and the car's path
/// (driven again as the ghost). Kept as one small file per layout in the data folder's records folder.</summary>
public sealed class PersonalBest
{
    public const string FolderName = "records";
    const int Magic = 0x42504650; // "PFPB"
    const int Version = 1;

    public int Layout { get; init; }
    public double FinishTime { get; init; }
    public int BestCombo { get; init; }
    public int Flips { get; init; }
    public required GhostPath Path { get; init; }

    public static string FileOf(string dataFolder, int layout) =>
        System.IO.Path.Combine(dataFolder, FolderName, "layout-" + layout.ToString("00", CultureInfo.InvariantCulture) + ".best");

    /// <summary>The stored best of a layout, or null when there is none or the file cannot be read (logged).</summary>
    public static PersonalBest? Load(string dataFolder, int layout)
    {
        var file = FileOf(dataFolder, layout);
        if (!File.Exists(file)) return null;
        try
        {
            using var r = new BinaryReader(File.OpenRead(file));
            if (r.ReadInt32() != Magic || r.ReadInt32() != Version) throw new InvalidDataException("not a personal-best file of this version");
            int stored = r.ReadInt32();
            if (stored != layout) throw new InvalidDataException($"it holds layout {stored}");
            double time = r.ReadDouble();
            int combo = r.ReadInt32(), flips = r.ReadInt32();
            var path = GhostPath.Read(r);
            if (!(time > 0) || double.IsInfinity(time)) throw new InvalidDataException($"finish time {time}");
            return new PersonalBest { Layout = layout, FinishTime = time, BestCombo = combo, Flips = flips, Path = path };
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or UnauthorizedAccessException)
        {
            Log.Warning($"Ignoring the personal best in {file}: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the file next to its final name and moves it there, so a crash never leaves half a file.</summary>
    public void Save(string dataFolder)
    {
        var file = FileOf(dataFolder, Layout);
        Save(file, TempOf(file));
    }

    /// <summary>The name a file is written under before it is moved into place.</summary>
    public static string TempOf(string file) => file + ".tmp";

    const int HeaderBytes = 4 + 4 + 4 + 8 + 4 + 4;

    /// <summary>As <see cref="Save(string)"/>, to names worked out beforehand: the bytes go through a pooled buffer in
    /// one write, so a run's end makes no stream, writer or copy of the path.</summary>
    public void Save(string file, string temp)
    {
        int size = HeaderBytes + Path.ByteSize;
        byte[] bytes = ArrayPool<byte>.Shared.Rent(size);
        try
        {
            var span = bytes.AsSpan(0, size);
            BinaryPrimitives.WriteInt32LittleEndian(span, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(span[4..], Version);
            BinaryPrimitives.WriteInt32LittleEndian(span[8..], Layout);
            BinaryPrimitives.WriteDoubleLittleEndian(span[12..], FinishTime);
            BinaryPrimitives.WriteInt32LittleEndian(span[20..], BestCombo);
            BinaryPrimitives.WriteInt32LittleEndian(span[24..], Flips);
            Path.WriteTo(span[HeaderBytes..]);
            SafeFileHandle handle;
            try { handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write); }
            catch (DirectoryNotFoundException)
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
                handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write);
            }
            using (handle) RandomAccess.Write(handle, span, 0);
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save the personal best to {file}: {e.Message}");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }
}
