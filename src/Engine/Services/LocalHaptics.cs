namespace Engine.Services;

/// <summary>Haptics without a device: every call is recorded, in order, for tests to read.</summary>
public sealed class LocalHaptics : IHaptics
{
    /// <summary>A long session must not grow without bound: past this many calls the older half is dropped.</summary>
    public const int MaxRecorded = 8192;

    // Made at its full size once: growing it would allocate in the frames of the presses that filled it.
    readonly List<HapticCall> calls = new(MaxRecorded);

    public IReadOnlyList<HapticCall> Calls => calls;

    /// <summary>All calls ever made, including any dropped from <see cref="Calls"/>.</summary>
    public long TotalCalls { get; private set; }

    public void Transient(float intensity, float sharpness) => Record(HapticCall.OfTransient(intensity, sharpness));
    public void Preset(HapticPreset preset) => Record(HapticCall.OfPreset(preset));

    public void Pattern(HapticPattern pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        Record(HapticCall.OfPattern(pattern));
    }

    public void Clear() => calls.Clear();

    void Record(HapticCall call)
    {
        if (calls.Count >= MaxRecorded) calls.RemoveRange(0, MaxRecorded / 2);
        calls.Add(call);
        TotalCalls++;
    }
}
