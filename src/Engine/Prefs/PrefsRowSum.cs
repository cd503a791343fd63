namespace Engine.Prefs;

/// <summary>
/// A per-row check value (64-bit FNV-1a over key, type, storage class and value). quick_check only proves the
/// b-tree is well formed; a flipped bit inside a stored value (the money balance, say) passes it. The check
/// catches that, so such a file is treated as damaged rather than read as a wrong number.
/// </summary>
internal static class PrefsRowSum
{
    // Storage classes as mixed into the sum; a flipped serial type in a record header changes the class.
    internal const int NullClass = 0, IntegerClass = 1, RealClass = 2, TextClass = 3, BlobClass = 4;

    public static long OfInteger(string key, long type, long value) => Start(key, type, IntegerClass).Add((ulong)value).Value;

    public static long OfReal(string key, long type, double value) =>
        Start(key, type, RealClass).Add((ulong)BitConverter.DoubleToInt64Bits(value)).Value;

    public static long OfText(string key, long type, string value) => Start(key, type, TextClass).Add(value).Value;

    public static long OfNull(string key, long type) => Start(key, type, NullClass).Value;

    public static long OfBlob(string key, long type, byte[] value)
    {
        var h = Start(key, type, BlobClass).Add((ulong)value.Length);
        foreach (byte b in value) h = h.AddByte(b);
        return h.Value;
    }

    static Fnv Start(string key, long type, int storageClass) => new Fnv(14695981039346656037UL).Add(key).Add((ulong)type).AddByte((byte)storageClass);

    readonly struct Fnv(ulong h)
    {
        const ulong Prime = 1099511628211UL;

        public long Value => (long)h;

        public Fnv AddByte(byte b) => new((h ^ b) * Prime);

        public Fnv Add(ulong v)
        {
            var x = this;
            for (int i = 0; i < 8; i++, v >>= 8) x = x.AddByte((byte)v);
            return x;
        }

        public Fnv Add(string s)
        {
            var x = Add((ulong)s.Length);
            foreach (char c in s) x = x.AddByte((byte)c).AddByte((byte)(c >> 8));
            return x;
        }
    }
}
