/*
 * Runs Update only while a fade is in progress: SetVolume stores the target and enables the
 * component, and Update disables it on arrival.
 */
using Engine;
using Engine.Audio;

namespace Tavrik.Runtime.Utility;

/// <summary>Eases an audio source's volume towards a target; sleeps once there.</summary>
public sealed class AudioSourceFader : Behaviour
{
    public AudioSource? source;
    public float sharpness = 20f;
    public float targetVolume;
    public float volume;

    public void OnInspectorChanged() => source = GetComponent<AudioSource>();

    protected override void Awake()
    {
        source ??= GetComponent<AudioSource>();
        targetVolume = volume = source?.Volume ?? 1f;
        Enabled = false;
    }

    public void SetVolume(float val)
    {
        targetVolume = val;
        Enabled = true;
    }

    protected override void Update()
    {
        // Covers a fraction of the remaining gap: at sharpness 20 and a 0.02 s frame that is 0.4,
        // so 0 towards 1 gives 0.4, then 0.64. Capping the fraction at 1 stops long frames
        // overshooting.
        volume = Mathf.Clamp01(Mathf.LerpUnclamped(volume, targetVolume, Mathf.Clamp01(Time.DeltaTime * sharpness)));
        if (Math.Abs(volume - targetVolume) < 0.0001f)
        {
            volume = targetVolume;
            Enabled = false;
        }
        if (source is not null) source.Volume = volume;
    }
}
