namespace Engine.Audio;

/// <summary>One start of a clip as a <see cref="RecordingAudioBackend"/> saw it.</summary>
public readonly record struct AudioPlay(int Voice, AudioClip Clip, float Volume, float Pitch, bool Loop, float MasterVolume, bool AllPaused)
{
    /// <summary>Would be heard: not silenced by the master volume, the voice volume or a pause.</summary>
    public bool Audible => Volume * MasterVolume > 0 && !AllPaused;
}
