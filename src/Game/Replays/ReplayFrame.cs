using System.Numerics;

namespace Game.Replays;

/// <summary>One frame as the game saw it: its real seconds, the held keys, the pointer and the window.</summary>
public struct ReplayFrame
{
    public const byte PointerHeld = 1, PointerDown = 2, PointerUp = 4, Focused = 8, PauseRaised = 16;

    public double Seconds;
    public ulong KeysLow, KeysHigh;
    public Vector2 Pointer;
    public float Scroll;
    public ushort Width, Height;
    public byte Flags;
    /// <summary>The pause reason when <see cref="PauseRaised"/> is set.</summary>
    public byte PauseReason;
    /// <summary>Where the player's car stood when the frame began: a playback that strays is caught at the frame it
    /// strayed, not only at the finish.</summary>
    public Vector3 Car;

    public readonly bool Has(byte flag) => (Flags & flag) != 0;

    public readonly void Write(BinaryWriter w)
    {
        w.Write(Seconds);
        w.Write(KeysLow);
        w.Write(KeysHigh);
        w.Write(Pointer.X);
        w.Write(Pointer.Y);
        w.Write(Scroll);
        w.Write(Width);
        w.Write(Height);
        w.Write(Flags);
        w.Write(PauseReason);
        w.Write(Car.X);
        w.Write(Car.Y);
        w.Write(Car.Z);
    }

    public static ReplayFrame Read(BinaryReader r) => new()
    {
        Seconds = r.ReadDouble(),
        KeysLow = r.ReadUInt64(),
        KeysHigh = r.ReadUInt64(),
        Pointer = new Vector2(r.ReadSingle(), r.ReadSingle()),
        Scroll = r.ReadSingle(),
        Width = r.ReadUInt16(),
        Height = r.ReadUInt16(),
        Flags = r.ReadByte(),
        PauseReason = r.ReadByte(),
        Car = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
    };
}
