namespace Engine.Audio;

/// <summary>The game's sounds, synthesised by our own code on first use and shared: a tap, a seamless
/// engine loop (pitch it with the revs), a coin chime, a whoosh and a strike (thump and clang). Every clip is
/// mono at <see cref="SampleRate"/> and deterministic.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    static readonly Lazy<AudioClip> tap = new(() => ClipCache.Clip("tap", () => Make("tap", 0.08f, BuildTap, fadeOut: true)));
    static readonly Lazy<AudioClip> engine = new(() => ClipCache.Clip("engine-loop", () => Make("engine-loop", EngineLoopSeconds, BuildEngineLoop, fadeOut: false, peak: 0.7f)));
    static readonly Lazy<AudioClip> money = new(() => ClipCache.Clip("money", () => Make("money", 0.55f, BuildMoney, fadeOut: true)));
    static readonly Lazy<AudioClip> whoosh = new(() => ClipCache.Clip("whoosh", () => Make("whoosh", 0.55f, BuildWhoosh, fadeOut: true)));
    static readonly Lazy<AudioClip> strike = new(() => ClipCache.Clip("strike", () => Make("strike", 0.9f, BuildStrike, fadeOut: true)));

    /// <summary>A short soft click for buttons and taps.</summary>
    public static AudioClip Tap() => tap.Value;
    /// <summary>An idling engine, 0.4 s, whose end runs straight into its start.</summary>
    public static AudioClip EngineLoop() => engine.Value;
    /// <summary>A two-note coin chime.</summary>
    public static AudioClip Money() => money.Value;
    public static AudioClip Whoosh() => whoosh.Value;
    /// <summary>A heavy hit: a low thump under a metallic clang.</summary>
    public static AudioClip Strike() => strike.Value;

    // Every component of the loop repeats a whole number of times in it: 55 Hz × 0.4 s = 22 cycles.
    const float EngineLoopSeconds = 0.4f;
    const float EngineBase = 55f;

    static AudioClip Make(string name, float seconds, Action<float[]> build, bool fadeOut, float peak = 0.85f)
    {
        var s = new float[(int)(seconds * SampleRate)];
        build(s);
        float max = 0;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0)
            for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        if (fadeOut)
        {
            // The last 5 ms fall to silence so the end never clicks.
            int fade = Math.Min(s.Length, SampleRate / 200);
            for (int i = 0; i < fade; i++) s[s.Length - 1 - i] *= (float)i / fade;
        }
        return new AudioClip(name, s, SampleRate);
    }

    static void BuildTap(float[] s)
    {
        var noise = new Noise(11);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = 700 + 1100 * MathF.Exp(-t / 0.012f);
            phase += f / SampleRate;
            float attack = MathF.Min(1, t / 0.0015f);
            s[i] = attack * (MathF.Sin((float)(phase * Math.Tau)) * MathF.Exp(-t / 0.014f) + 0.35f * noise.Next() * MathF.Exp(-t / 0.002f));
        }
    }

    static void BuildEngineLoop(float[] s)
    {
        int n = s.Length;
        // Periodic rumble: white noise smoothed around the loop (two passes, so the filter state at the
        // start already matches the end).
        var noise = new Noise(7);
        var raw = new float[n];
        for (int i = 0; i < n; i++) raw[i] = noise.Next();
        var rumble = new float[n];
        float lp = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                lp += 0.06f * (raw[i] - lp);
                rumble[i] = lp;
            }
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            double x = 0;
            for (int k = 1; k <= 12; k++)
                x += Math.Sin(Math.Tau * EngineBase * k * t + k * 0.7) / Math.Pow(k, 1.15);
            // Half-rate throb of an uneven firing order (11 cycles in the loop) and a slow wobble (one cycle).
            x += 0.45 * Math.Sin(Math.Tau * EngineBase * 0.5 * t);
            double wobble = 1 + 0.08 * Math.Sin(Math.Tau * t / EngineLoopSeconds);
            s[i] = (float)(x * wobble) + 2.5f * rumble[i];
        }
    }

    static void BuildMoney(float[] s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float v = Note(t, 987.77f, 0.09f);
            if (t >= 0.075f) v += 1.1f * Note(t - 0.075f, 1318.5f, 0.16f);
            s[i] = v;
        }

        static float Note(float t, float f, float decay)
        {
            float attack = MathF.Min(1, t / 0.002f);
            float w = MathF.Tau * f * t;
            return attack * MathF.Exp(-t / decay) * (MathF.Sin(w) + 0.35f * MathF.Sin(2 * w) + 0.12f * MathF.Sin(4.1f * w));
        }
    }

    static void BuildWhoosh(float[] s)
    {
        var noise = new Noise(23);
        float low = 0, lower = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float u = (float)i / s.Length;
            float env = MathF.Pow(MathF.Sin(MathF.PI * u), 2);
            // Cutoff sweeps up then down with the swell: a band of noise rushing past.
            float k = 0.02f + 0.25f * env;
            float x = noise.Next();
            low += k * (x - low);
            lower += 0.015f * (x - lower);
            s[i] = env * (low - lower);
        }
    }

    static void BuildStrike(float[] s)
    {
        var noise = new Noise(5);
        ReadOnlySpan<float> partials = [440f, 1187f, 1710f, 2630f];
        ReadOnlySpan<float> amps = [1f, 0.6f, 0.4f, 0.25f];
        ReadOnlySpan<float> decays = [0.35f, 0.25f, 0.18f, 0.1f];
        double thump = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = 40 + 80 * MathF.Exp(-t / 0.05f);
            thump += f / SampleRate;
            float v = 1.6f * MathF.Sin((float)(thump * Math.Tau)) * MathF.Exp(-t / 0.12f);
            for (int p = 0; p < partials.Length; p++)
                v += 0.45f * amps[p] * MathF.Sin(MathF.Tau * partials[p] * t) * MathF.Exp(-t / decays[p]);
            v += 0.8f * noise.Next() * MathF.Exp(-t / 0.004f);
            s[i] = v * MathF.Min(1, t / 0.001f);
        }
    }

    /// <summary>A small seeded xorshift noise source, so synthesised clips come out the same every start.</summary>
    public struct Noise(uint seed)
    {
        uint state = seed * 2654435761u + 1;

        /// <summary>White noise in [−1, 1).</summary>
        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / 16777216f) - 1f;
        }
    }
}
