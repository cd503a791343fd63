using System.Buffers.Binary;
using System.Numerics;
using Engine;

namespace Game.Records;

/// <summary>A car's path through a level: its position and rotation at race times, in order. Filled frame by
/// frame into buffers allocated once; read back by time with interpolation.</summary>
public sealed class GhostPath
{
    /// <summary>Four minutes of samples at 60 frames a second; a longer run keeps its first four minutes.</summary>
    public const int Capacity = 60 * 240;

    readonly float[] times;
    readonly Vector3[] positions;
    readonly Quaternion[] rotations;

    public int Count { get; private set; }

    public GhostPath(int capacity = Capacity)
    {
        times = new float[capacity];
        positions = new Vector3[capacity];
        rotations = new Quaternion[capacity];
    }

    /// <summary>The current runtime's recording buffer, reused by every level.</summary>
    public static GhostPath Shared()
    {
        var path = RuntimeSlot<GhostPath>.Current;
        if (path is null) RuntimeSlot<GhostPath>.Current = path = new GhostPath();
        return path;
    }

    public float Duration => Count == 0 ? 0 : times[Count - 1];

    public void Clear() => Count = 0;

    public void Add(float time, Vector3 position, Quaternion rotation)
    {
        if (Count == times.Length || (Count > 0 && time <= times[Count - 1])) return;
        times[Count] = time;
        positions[Count] = position;
        rotations[Count] = rotation;
        Count++;
    }

    public float TimeAt(int i) => times[i];
    public Vector3 PositionAt(int i) => positions[i];
    public Quaternion RotationAt(int i) => rotations[i];

    /// <summary>Where the car was at <paramref name="time"/>; the ends hold before the first and after the last sample.
    /// <paramref name="hint"/> is the index found last time, so a forward walk costs one step per frame.</summary>
    public void Sample(float time, ref int hint, out Vector3 position, out Quaternion rotation)
    {
        if (Count == 0) { position = Vector3.Zero; rotation = Quaternion.Identity; return; }
        if (hint < 0 || hint >= Count || times[hint] > time) hint = 0;
        while (hint + 1 < Count && times[hint + 1] <= time) hint++;
        if (hint + 1 >= Count || time <= times[hint])
        {
            position = positions[hint];
            rotation = rotations[hint];
            return;
        }
        float t = (time - times[hint]) / (times[hint + 1] - times[hint]);
        position = Vector3.Lerp(positions[hint], positions[hint + 1], t);
        rotation = Quaternion.Slerp(rotations[hint], rotations[hint + 1], t);
    }

    /// <summary>Bytes <see cref="WriteTo"/> writes: the count, then eight floats a sample.</summary>
    public int ByteSize => 4 + Count * SampleBytes;

    const int SampleBytes = 8 * 4;

    /// <summary>Writes the path as <see cref="Read"/> reads it (little-endian) into the start of <paramref name="dest"/>.</summary>
    public void WriteTo(Span<byte> dest)
    {
        BinaryPrimitives.WriteInt32LittleEndian(dest, Count);
        var d = dest[4..];
        for (int i = 0; i < Count; i++, d = d[SampleBytes..])
        {
            BinaryPrimitives.WriteSingleLittleEndian(d, times[i]);
            BinaryPrimitives.WriteSingleLittleEndian(d[4..], positions[i].X);
            BinaryPrimitives.WriteSingleLittleEndian(d[8..], positions[i].Y);
            BinaryPrimitives.WriteSingleLittleEndian(d[12..], positions[i].Z);
            BinaryPrimitives.WriteSingleLittleEndian(d[16..], rotations[i].X);
            BinaryPrimitives.WriteSingleLittleEndian(d[20..], rotations[i].Y);
            BinaryPrimitives.WriteSingleLittleEndian(d[24..], rotations[i].Z);
            BinaryPrimitives.WriteSingleLittleEndian(d[28..], rotations[i].W);
        }
    }

    public static GhostPath Read(BinaryReader r)
    {
        int count = r.ReadInt32();
        if (count < 0 || count > Capacity) throw new InvalidDataException($"a ghost path of {count} samples");
        var path = new GhostPath(Math.Max(count, 1));
        for (int i = 0; i < count; i++)
            path.Add(r.ReadSingle(), new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
                new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
        return path;
    }
}
