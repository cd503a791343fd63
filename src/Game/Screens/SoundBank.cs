using Engine.Audio;

namespace Game.Screens;

/// <summary>The game's music and the sounds beyond the engine's basic set, synthesised on first use: a calm loop
/// for the menus and a driving loop (both bars long and seamless), a UI click, a coin tick, the flip's swish, a
/// landing thud, a crash, the power tower's bell and the win and lose stings. Mono, deterministic, peaks set per
/// clip so the mix has headroom.</summary>
public static class SoundBank
{
    const int Rate = Synth.SampleRate;

    static readonly Lazy<AudioClip> menuMusic = new(() => ClipCache.Clip("music-menu", () => Clip("music-menu", BuildMenuMusic(), 0.8f)));
    static readonly Lazy<AudioClip> driveMusic = new(() => ClipCache.Clip("music-drive", () => Clip("music-drive", BuildDriveMusic(), 0.8f)));
    static readonly Lazy<AudioClip> click = new(() => ClipCache.Clip("ui-click", () => Clip("ui-click", Render(0.05f, BuildClick), 0.7f)));
    static readonly Lazy<AudioClip> tick = new(() => ClipCache.Clip("coin-tick", () => Clip("coin-tick", Render(0.06f, BuildTick), 0.6f)));
    static readonly Lazy<AudioClip> swish = new(() => ClipCache.Clip("flip-swish", () => Clip("flip-swish", Render(0.32f, BuildSwish), 0.7f)));
    static readonly Lazy<AudioClip> thud = new(() => ClipCache.Clip("landing-thud", () => Clip("landing-thud", Render(0.35f, BuildThud), 0.9f)));
    static readonly Lazy<AudioClip> crash = new(() => ClipCache.Clip("crash", () => Clip("crash", Render(0.8f, BuildCrash), 0.9f)));
    static readonly Lazy<AudioClip> bell = new(() => ClipCache.Clip("tower-bell", () => Clip("tower-bell", Render(2.2f, BuildBell), 0.85f)));
    static readonly Lazy<AudioClip> win = new(() => ClipCache.Clip("win-sting", () => Clip("win-sting", Render(1.6f, BuildWin), 0.85f)));
    static readonly Lazy<AudioClip> lose = new(() => ClipCache.Clip("lose-sting", () => Clip("lose-sting", Render(1.5f, BuildLose), 0.8f)));

    public static AudioClip MenuMusic => menuMusic.Value;
    public static AudioClip DriveMusic => driveMusic.Value;
    public static AudioClip Click => click.Value;
    public static AudioClip Tick => tick.Value;
    public static AudioClip Swish => swish.Value;
    public static AudioClip Thud => thud.Value;
    public static AudioClip Crash => crash.Value;
    public static AudioClip Bell => bell.Value;
    public static AudioClip Win => win.Value;
    public static AudioClip Lose => lose.Value;

    /// <summary>Synthesises every clip, the game's and the engine's, on workers (each music loop on its own), so
    /// that no frame waits for one: a level's first landing, bell or sting otherwise paid for its clip in that
    /// frame. A clip asked for meanwhile is waited for, never made twice.</summary>
    public static Task Prepare() => Task.WhenAll(
        Task.Run(() => menuMusic.Value),
        Task.Run(() => driveMusic.Value),
        Task.Run(() =>
        {
            foreach (var clip in (Lazy<AudioClip>[])[click, tick, swish, thud, crash, bell, win, lose]) _ = clip.Value;
            foreach (var clip in (Func<AudioClip>[])[Synth.Tap, Synth.EngineLoop, Synth.Money, Synth.Whoosh, Synth.Strike]) _ = clip();
        }));

    static float[] Render(float seconds, Action<float[]> build)
    {
        var s = new float[(int)(seconds * Rate)];
        build(s);
        // The last 5 ms fall to silence so the end never clicks.
        int fade = Math.Min(s.Length, Rate / 200);
        for (int i = 0; i < fade; i++) s[s.Length - 1 - i] *= (float)i / fade;
        return s;
    }

    static AudioClip Clip(string name, float[] s, float peak)
    {
        float max = 0;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0)
            for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        return new AudioClip(name, s, Rate);
    }

    static float Midi(int note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    // ---- music ----

    /// <summary>Adds a note into a looping buffer: whatever runs past the end wraps to the start, so the loop is seamless.</summary>
    static void Note(float[] s, float start, float length, float freq, float amp, Func<float, float, float> voice)
    {
        int i0 = (int)(start * Rate), n = (int)((length + 0.6f) * Rate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float env = MathF.Min(1, t / 0.01f) * (t < length ? 1 : MathF.Exp(-(t - length) / 0.12f));
            s[(i0 + i) % s.Length] += amp * env * voice(t, freq);
        }
    }

    static float Pad(float t, float f) =>
        0.5f * MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * f * 1.004f * t) + 0.18f * MathF.Sin(MathF.Tau * f * 2 * t);

    static float Pluck(float t, float f) =>
        MathF.Exp(-t / 0.25f) * (MathF.Sin(MathF.Tau * f * t) + 0.4f * MathF.Sin(MathF.Tau * f * 2 * t) + 0.15f * MathF.Sin(MathF.Tau * f * 3 * t));

    static float Bass(float t, float f) =>
        MathF.Exp(-t / 0.3f) * (MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * f * 2 * t));

    // I - vi - IV - V in C, one chord a bar.
    static readonly int[][] Chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];

    static float[] BuildMenuMusic()
    {
        const float beat = 60f / 96f;
        var s = new float[(int)(16 * beat * Rate)];
        for (int bar = 0; bar < 4; bar++)
        {
            var chord = Chords[bar];
            float t0 = bar * 4 * beat;
            foreach (int n in chord) Note(s, t0, 4 * beat - 0.1f, Midi(n), 0.16f, Pad);
            Note(s, t0, beat * 1.5f, Midi(chord[0] - 24), 0.5f, Bass);
            Note(s, t0 + 2.5f * beat, beat, Midi(chord[0] - 24), 0.35f, Bass);
            // A slow arpeggio on top.
            for (int k = 0; k < 8; k++)
                Note(s, t0 + k * beat * 0.5f, beat * 0.4f, Midi(chord[k % 3] + 12 + (k >= 6 ? 12 : 0)), 0.18f, Pluck);
        }
        return s;
    }

    static float[] BuildDriveMusic()
    {
        const float beat = 60f / 132f;
        var s = new float[(int)(16 * beat * Rate)];
        var noise = new Synth.Noise(31);
        for (int bar = 0; bar < 4; bar++)
        {
            var chord = Chords[bar];
            float t0 = bar * 4 * beat;
            foreach (int n in chord) Note(s, t0, 4 * beat - 0.05f, Midi(n), 0.08f, Pad);
            for (int e = 0; e < 8; e++)
            {
                // Driving eighths in the bass, an octave jump on the off-beats.
                Note(s, t0 + e * beat / 2, beat * 0.35f, Midi(chord[0] - 24 + (e % 2 == 1 ? 12 : 0)), 0.42f, Bass);
                Note(s, t0 + e * beat / 2, beat * 0.3f, Midi(chord[(e * 2) % 3] + 12), 0.14f, Pluck);
            }
            for (int b = 0; b < 4; b++)
            {
                Kick(s, t0 + b * beat);
                if (b % 2 == 1) Snare(s, t0 + b * beat, ref noise);
                Hat(s, t0 + b * beat + beat / 2, ref noise);
            }
        }
        return s;
    }

    static void Kick(float[] s, float at)
    {
        int i0 = (int)(at * Rate), n = (int)(0.25f * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            phase += (50 + 110 * MathF.Exp(-t / 0.03f)) / Rate;
            s[(i0 + i) % s.Length] += 0.9f * MathF.Exp(-t / 0.09f) * MathF.Sin((float)(phase * Math.Tau));
        }
    }

    static void Snare(float[] s, float at, ref Synth.Noise noise)
    {
        int i0 = (int)(at * Rate), n = (int)(0.2f * Rate);
        float low = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float x = noise.Next();
            low += 0.3f * (x - low);
            s[(i0 + i) % s.Length] += MathF.Exp(-t / 0.05f) * (0.35f * (x - low) + 0.25f * MathF.Sin(MathF.Tau * 190 * t));
        }
    }

    static void Hat(float[] s, float at, ref Synth.Noise noise)
    {
        int i0 = (int)(at * Rate), n = (int)(0.05f * Rate);
        float low = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float x = noise.Next();
            low += 0.5f * (x - low);
            s[(i0 + i) % s.Length] += 0.16f * MathF.Exp(-t / 0.012f) * (x - low);
        }
    }

    // ---- effects ----

    static void BuildClick(float[] s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            s[i] = MathF.Min(1, t / 0.0008f) * MathF.Exp(-t / 0.008f) * (MathF.Sin(MathF.Tau * 1900 * t) + 0.4f * MathF.Sin(MathF.Tau * 3100 * t));
        }
    }

    static void BuildTick(float[] s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            s[i] = MathF.Min(1, t / 0.001f) * MathF.Exp(-t / 0.018f) * (MathF.Sin(MathF.Tau * 2637 * t) + 0.5f * MathF.Sin(MathF.Tau * 3951 * t));
        }
    }

    static void BuildSwish(float[] s)
    {
        var noise = new Synth.Noise(17);
        float low = 0, lower = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float u = (float)i / s.Length;
            float env = MathF.Sin(MathF.PI * MathF.Sqrt(u));
            float k = 0.05f + 0.4f * u;
            float x = noise.Next();
            low += k * (x - low);
            lower += 0.03f * (x - lower);
            s[i] = env * env * (low - lower);
        }
    }

    static void BuildThud(float[] s)
    {
        var noise = new Synth.Noise(3);
        double phase = 0;
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            phase += (38 + 50 * MathF.Exp(-t / 0.04f)) / Rate;
            float x = noise.Next();
            low += 0.08f * (x - low);
            s[i] = MathF.Min(1, t / 0.002f) * (MathF.Exp(-t / 0.09f) * MathF.Sin((float)(phase * Math.Tau)) + 1.4f * MathF.Exp(-t / 0.03f) * low);
        }
    }

    static void BuildCrash(float[] s)
    {
        var noise = new Synth.Noise(41);
        ReadOnlySpan<float> partials = [317f, 743f, 1231f, 1889f, 2711f];
        float low = 0;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float x = noise.Next();
            low += 0.25f * (x - low);
            float v = 0.9f * MathF.Exp(-t / 0.18f) * low + 0.5f * MathF.Exp(-t / 0.02f) * x;
            for (int p = 0; p < partials.Length; p++)
                v += 0.12f * MathF.Exp(-t / (0.25f - 0.04f * p)) * MathF.Sin(MathF.Tau * partials[p] * t + p);
            phase += (45 + 60 * MathF.Exp(-t / 0.05f)) / Rate;
            v += 0.8f * MathF.Exp(-t / 0.12f) * MathF.Sin((float)(phase * Math.Tau));
            s[i] = v * MathF.Min(1, t / 0.001f);
        }
    }

    static void BuildBell(float[] s)
    {
        // A struck bell's inharmonic partials (hum, prime, tierce, quint, nominal) on A5.
        ReadOnlySpan<float> ratio = [0.5f, 1f, 1.183f, 1.506f, 2f, 2.74f];
        ReadOnlySpan<float> amp = [0.5f, 1f, 0.5f, 0.35f, 0.6f, 0.25f];
        ReadOnlySpan<float> decay = [1.6f, 1.1f, 0.8f, 0.6f, 0.5f, 0.3f];
        const float f = 880f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float v = 0;
            for (int p = 0; p < ratio.Length; p++) v += amp[p] * MathF.Exp(-t / decay[p]) * MathF.Sin(MathF.Tau * f * ratio[p] * t);
            s[i] = v * MathF.Min(1, t / 0.002f);
        }
    }

    static void BuildWin(float[] s)
    {
        ReadOnlySpan<int> notes = [72, 76, 79, 84];
        for (int n = 0; n < notes.Length; n++)
        {
            float at = n * 0.12f, f = Midi(notes[n]);
            float hold = n == notes.Length - 1 ? 0.9f : 0.3f;
            for (int i = (int)(at * Rate); i < s.Length; i++)
            {
                float t = (float)i / Rate - at;
                s[i] += MathF.Min(1, t / 0.004f) * MathF.Exp(-t / hold) * (Pluck(t, f) + 0.5f * MathF.Sin(MathF.Tau * f * 0.5f * t) * MathF.Exp(-t / 0.6f));
            }
        }
    }

    static void BuildLose(float[] s)
    {
        ReadOnlySpan<int> notes = [67, 63, 60, 55];
        for (int n = 0; n < notes.Length; n++)
        {
            float at = n * 0.26f, f = Midi(notes[n]);
            float hold = n == notes.Length - 1 ? 0.6f : 0.25f;
            for (int i = (int)(at * Rate); i < s.Length; i++)
            {
                float t = (float)i / Rate - at;
                // A soft square-ish tone that droops a little in pitch.
                float bend = 1 - 0.02f * MathF.Min(1, t / 0.4f);
                float w = MathF.Tau * f * bend * t;
                s[i] += MathF.Min(1, t / 0.01f) * MathF.Exp(-t / hold) * (MathF.Sin(w) + 0.3f * MathF.Sin(3 * w) + 0.15f * MathF.Sin(5 * w));
            }
        }
    }
}
