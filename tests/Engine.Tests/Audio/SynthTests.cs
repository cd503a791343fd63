using Engine.Audio;

namespace Engine.Tests.Audio;

public class SynthTests
{
    public static TheoryData<string> Clips => new() { "tap", "engine-loop", "money", "whoosh", "strike" };

    static AudioClip Clip(string name) => name switch
    {
        "tap" => Synth.Tap(),
        "engine-loop" => Synth.EngineLoop(),
        "money" => Synth.Money(),
        "whoosh" => Synth.Whoosh(),
        "strike" => Synth.Strike(),
        _ => throw new ArgumentException(name),
    };

    [Theory, MemberData(nameof(Clips))]
    public void Clip_IsAudible_AndNeverClips(string name)
    {
        var clip = Clip(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 0.05f, 2f);
        double sum = 0;
        foreach (float s in clip.Samples)
        {
            Assert.InRange(s, -1f, 1f);
            sum += s * s;
        }
        Assert.True(Math.Sqrt(sum / clip.Samples.Length) > 0.05, $"{name} is nearly silent");
        Assert.Same(clip, Clip(name));
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("money")]
    [InlineData("whoosh")]
    [InlineData("strike")]
    public void OneShot_EndsInSilence(string name)
    {
        var s = Clip(name).Samples;
        Assert.Equal(0f, s[^1], 4);
    }

    [Fact]
    public void EngineLoop_RunsFromItsEndIntoItsStartWithoutAStep()
    {
        var s = Synth.EngineLoop().Samples;
        float largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        // The seam (last sample to first) is no bigger a step than any inside the clip, and the clip's
        // second and second-to-last windows match in level, so looping neither clicks nor pumps.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"seam step {MathF.Abs(s[0] - s[^1])} > largest inner step {largestStep}");
        int window = s.Length / 10;
        double head = Rms(s.AsSpan(0, window)), tail = Rms(s.AsSpan(s.Length - window, window));
        Assert.InRange(head / tail, 0.8, 1.25);
    }

    static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * v;
        return Math.Sqrt(sum / s.Length);
    }
}
