/*
 * Checks how audio sources play, loop, pause and stop by comparing their own state with what a
 * recording backend was asked to do. Tests with a source create a headless host first, then the
 * scene objects, and take the recorder from that host's audio system. Time moves only when a test
 * steps the host. The last test drives a recorder directly, without a host.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// 22050 samples at 44100 Hz last 0.5 s, the length the timings in these tests build on.
    /// </summary>
    static readonly AudioClip Half = new("half", new float[22050], 44100);

    static (AudioSource source, AudioListener listener, RecordingAudioBackend recorder) Scene(HeadlessHost host, bool loop = false)
    {
        var cam = new GameObject("Camera");
        var listener = cam.AddComponent<AudioListener>();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = Half;
        source.Loop = loop;
        return (source, listener, AudioSystem.Of(host.Runtime).Recorder!);
    }

    [Fact]
    public void Play_StartsAVoice_ThatEndsWithTheClip()
    {
        using var host = new HeadlessHost();
        var (source, _, recorder) = Scene(host);
        source.Volume = 0.5f;
        source.Pitch = 2f;
        source.Play();
        var play = Assert.Single(recorder.Plays);
        Assert.Equal((Half, 0.5f, 2f, false, true), (play.Clip, play.Volume, play.Pitch, play.Loop, play.Audible));
        Assert.True(source.IsPlaying);
        // Half a second at double speed lasts a quarter of a second.
        host.StepSeconds(0.2);
        // The voice should end at 0.25 s, so the checks at 0.2 s and 0.3 s leave 0.05 s on either
        // side for frame steps.
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Loop_KeepsPlaying_UntilStopped_WithTimeWrapping()
    {
        using var host = new HeadlessHost();
        var (source, _, recorder) = Scene(host, loop: true);
        source.Play();
        host.StepSeconds(1.25);
        Assert.True(source.IsPlaying);
        // 1.25 s is two full passes of 0.5 s plus 0.25 s, so Time must have wrapped to about 0.25.
        Assert.InRange(source.Time, 0.2f, 0.3f);
        int voice = recorder.Plays[0].Voice;
        source.Pitch = 1.5f;
        // The new pitch must reach the voice that is already playing, without another Play.
        Assert.Equal(1.5f, recorder.Voice(voice)!.Value.Pitch);
        source.Stop();
        Assert.False(recorder.IsLive(voice));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DisabledListener_SilencesEverything_AndTheMasterSwitchesApply()
    {
        using var host = new HeadlessHost();
        var (source, listener, recorder) = Scene(host);
        listener.Enabled = false;
        source.Play();
        // A play without an enabled listener is still recorded, but marked inaudible.
        Assert.False(recorder.Plays[^1].Audible);
        listener.Enabled = true;
        AudioListener.Volume = 0.25f;
        source.PlayOneShot(Synth.Tap(), 0.5f);
        Assert.True(recorder.Plays[^1].Audible);
        Assert.Equal(0.25f, recorder.MasterVolume);
        // The master volume stays apart from the play's own: 0.5 is recorded, not 0.5 × 0.25 =
        // 0.125.
        Assert.Equal(0.5f, recorder.Plays[^1].Volume);
        AudioListener.Pause = true;
        Assert.True(recorder.AllPaused);
        // Paused: time stands still for the playing source.
        float t = source.Time;
        host.StepSeconds(0.2);
        Assert.Equal(t, source.Time);
    }

    [Fact]
    public void PlayOnAwake_PlaysWhenActivated_AndDeactivatingStops()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Speaker");
        // Deactivated before the source is added, so that clip, loop and PlayOnAwake are set by
        // the time activation starts the play.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = Half;
        source.Loop = true;
        source.PlayOnAwake = true;
        var recorder = AudioSystem.Of(host.Runtime).Recorder!;
        Assert.Equal(0, recorder.PlayCount);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, recorder.LiveVoiceCount);
        go.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, recorder.LiveVoiceCount);
    }

    [Fact]
    public void Recorder_KeepsOnlyTheLatestPlays()
    {
        var recorder = new RecordingAudioBackend();
        // The pitch numbers the plays 1, 2, 3 and so on, which shows later which ones were kept.
        for (int i = 0; i < RecordingAudioBackend.Capacity + 10; i++) recorder.Play(Synth.Tap(), 1, 1 + i, false);
        Assert.Equal(RecordingAudioBackend.Capacity + 10, recorder.PlayCount);
        Assert.Equal(RecordingAudioBackend.Capacity, recorder.Plays.Count);
        // Ten plays beyond capacity push out pitches 1 to 10, so the oldest one left has pitch 11.
        Assert.Equal(11f, recorder.Plays[0].Pitch);
        Assert.Equal(0, recorder.LiveVoiceCount);
    }
}
