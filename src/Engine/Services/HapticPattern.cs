namespace Engine.Services;

/// <summary>An authored vibration pattern in the forms the devices take: a pattern description text,
/// a timing/amplitude waveform, and controller rumble amplitudes; the fallback plays where none applies.</summary>
public sealed record HapticPattern(
    string Name,
    string Text,
    long[] TimingsMs,
    int[] Amplitudes,
    int[] RumbleLow,
    int[] RumbleHigh,
    bool Repeat = false,
    HapticPreset Fallback = HapticPreset.LightImpact);
