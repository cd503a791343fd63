using System.Globalization;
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
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            var temp = file + ".tmp";
            using (var w = new BinaryWriter(File.Create(temp)))
            {
                w.Write(Magic);
                w.Write(Version);
                w.Write(Layout);
                w.Write(FinishTime);
                w.Write(BestCombo);
                w.Write(Flips);
                Path.Write(w);
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save the personal best to {file}: {e.Message}");
        }
    }
}
