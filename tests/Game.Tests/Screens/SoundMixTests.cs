using System.Globalization;
using Engine;
using Engine.Audio;
using Game.Screens;
using Game.Tests.Autoplay;
using Xunit.Abstractions;

namespace Game.Tests.Screens;

[Collection(AutopilotCollection.Name)]
public class SoundMixTests(ITestOutputHelper output)
{
    /// <summary>Plays level 2 with the autopilot from the menu, through the race, the tap-tap phase, the strike and the
    /// level-complete screen to the map, mixing every voice as the device would.</summary>
    static (MixdownAudioBackend Mix, GameHost Game) RenderLevel(float musicVolume = SettingsManager.DEFAULT_MUSIC_VOLUME, int soundOn = 1)
    {
        var mix = new MixdownAudioBackend();
        var game = GameHost.StartWith(runtime => AudioSystem.Of(runtime).Backend = mix, prefs: p =>
        {
            p.SetInt("CurrentLevel", 1);
            p.SetInt("CurrentEventLevel", 1);
            p.SetFloat(SettingsManager.MUSIC_VOLUME_KEY, musicVolume);
            p.SetInt(SettingsManager.SOUND_KEY, soundOn);
        }, options: new GameApp.Options(Autoplay: true));
        int perFrame = (int)Math.Round(game.FrameTime * mix.SampleRate);
        var level = game.Level;
        game.StepUntil(() =>
        {
            mix.Render(perFrame);
            return EngineObject.FindObjectOfType<Game.Level.LevelManager>() != level || Time.TimeSinceStartAsDouble > 60;
        }, 70, "the level to be played and the next one loaded");
        return (mix, game);
    }

    // The whole mix of a level stays under full scale (nothing clips on the device), at a loudness a player need not
    // turn up or down, with the music, the engine and the effects all in it.
    [Fact]
    public void ALevelsMix_NeverClips_AndSitsAtAComfortableLoudness()
    {
        var (mix, game) = RenderLevel();
        using var _ = game;
        var f = AudioMeter.Measure(mix.Samples, mix.SampleRate);
        string path = Path.Combine(Path.GetTempPath(), "pedalflip-level-2-mix.wav");
        WavFile.Write(path, mix.Samples, mix.SampleRate);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{f.Seconds:F1} s rendered to {path}: peak {f.Peak:F3} ({f.PeakDb:F1} dBFS), RMS {f.RmsDb:F1} dBFS, loudness {f.LoudnessLufs:F1} LUFS (K-weighted, ungated)"));
        Assert.True(f.Seconds > 15, $"only {f.Seconds:F1} s were played");
        Assert.True(f.Peak < 1f, $"the mix clips: peak {f.Peak:F3}");
        Assert.InRange(f.LoudnessLufs, -30, -12);
    }

    // The music volume scales the music: at 0 the mix is the effects alone and quieter.
    [Fact]
    public void MusicVolume_ScalesTheMusic()
    {
        var (loud, g1) = RenderLevel(1f);
        g1.Dispose();
        var (quiet, g2) = RenderLevel(0f);
        g2.Dispose();
        var a = AudioMeter.Measure(loud.Samples, loud.SampleRate);
        var b = AudioMeter.Measure(quiet.Samples, quiet.SampleRate);
        Assert.True(a.RmsDb > b.RmsDb + 1.5, $"music at full {a.RmsDb:F1} dBFS against none {b.RmsDb:F1} dBFS");
    }

    // The sound switch still silences everything, music included.
    [Fact]
    public void SoundOff_SilencesTheWholeMix()
    {
        var (mix, game) = RenderLevel(1f, soundOn: 0);
        using var _ = game;
        Assert.Equal(0f, AudioMeter.Measure(mix.Samples, mix.SampleRate).Peak);
    }

    // A volume slider is heard at once and stored when the pointer lets go (not on every frame of the drag).
    [Fact]
    public void VolumeSlider_IsStoredWhenReleased()
    {
        using var game = GameHost.Start();
        game.UI.OpenSettings();
        game.Step();
        var slider = game.Settings.effectsSlider!;
        var rect = slider.GetComponent<Engine.UI.RectTransform>()!.ScreenBounds;
        game.PointerDown(new System.Numerics.Vector2(rect.X + rect.Width * 0.25f, rect.Center.Y));
        game.Step(2);
        Assert.InRange(game.Settings.effectsVolume, 0.1f, 0.4f);
        Assert.Equal(game.Settings.effectsVolume, AudioSystem.Of(game.Runtime).GroupVolume(AudioGroup.Effects));
        Assert.False(game.Prefs.HasKey(SettingsManager.EFFECTS_VOLUME_KEY));
        game.PointerUp();
        game.Step(2);
        Assert.Equal(game.Settings.effectsVolume, game.Prefs.GetFloat(SettingsManager.EFFECTS_VOLUME_KEY, -1));
    }
}
