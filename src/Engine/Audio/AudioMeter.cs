namespace Engine.Audio;

/// <summary>Level figures of a mono mix: the sample peak, the RMS level and the loudness after the K-weighting
/// of ITU-R BS.1770 (its two filters designed for the mix's rate; the mean is ungated, so silence between sounds
/// pulls it down), all in decibels of full scale.</summary>
public static class AudioMeter
{
    public readonly record struct Figures(float Peak, double PeakDb, double RmsDb, double LoudnessLufs, double Seconds);

    public static Figures Measure(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (samples.Length == 0) return new Figures(0, double.NegativeInfinity, double.NegativeInfinity, double.NegativeInfinity, 0);
        float peak = 0;
        double sum = 0;
        foreach (float s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += (double)s * s;
        }
        var shelf = Biquad.HighShelf(sampleRate, 1681.974450955533, 3.999843853973347, 0.7071752369554196);
        var highPass = Biquad.HighPass(sampleRate, 38.13547087602444, 0.5003270373238773);
        double weighted = 0;
        foreach (float s in samples)
        {
            double y = highPass.Next(shelf.Next(s));
            weighted += y * y;
        }
        double n = samples.Length;
        return new Figures(peak, Db(peak), 10 * Math.Log10(Math.Max(sum / n, 1e-20)),
            -0.691 + 10 * Math.Log10(Math.Max(weighted / n, 1e-20)), n / sampleRate);
    }

    static double Db(float amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-10f));

    struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        double x1, x2, y1, y2;

        public double Next(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }

        // The BS.1770 stages, re-derived for any rate from their analogue prototypes.
        public static Biquad HighShelf(int rate, double f0, double gainDb, double q)
        {
            double k = Math.Tan(Math.PI * f0 / rate);
            double vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
                2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }

        public static Biquad HighPass(int rate, double f0, double q)
        {
            double k = Math.Tan(Math.PI * f0 / rate);
            double a0 = 1 + k / q + k * k;
            return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }
    }
}
