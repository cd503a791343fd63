using Engine.Audio;

namespace Engine.Vehicles;

/// <summary>The engine note of a car: its pitch follows the driven wheels' rpm between
/// <see cref="MinPitch"/> and <see cref="MaxPitch"/>. It plays through <see cref="Source"/> (the audio source
/// on its object unless set), looping the source's clip with this pitch and volume; disabling the component
/// stops it. <see cref="Apply"/> sees the same values, for anything else that wants them.</summary>
public sealed class EngineSound : Behaviour
{
    VehicleController? controller;
    float rpmForMaxPitch;

    public float MinPitch { get; set; } = 0.8f;
    public float MaxPitch { get; set; } = 2.2f;
    public float MinVolume { get; set; } = 0.35f;
    public float MaxVolume { get; set; } = 1f;
    /// <summary>Wheel rpm at which the pitch tops out; 0 takes the rpm of the controller's top speed on the
    /// first frame (later changes of the top speed, as in the finish phases, do not move it).</summary>
    public float MaxRpm { get; set; }
    /// <summary>How fast pitch and volume follow the engine, per second.</summary>
    public float Response { get; set; } = 8f;

    public float Pitch { get; private set; }
    public float Volume { get; private set; }
    public bool IsPlaying => IsActiveAndEnabled;

    /// <summary>Called every frame with (pitch, volume) while playing, and with volume 0 when it stops.</summary>
    public Action<float, float>? Apply { get; set; }

    public VehicleController? Controller { get => controller ??= GetComponentInParent<VehicleController>(); set => controller = value; }

    /// <summary>The source the note plays through; its clip is looped.</summary>
    public AudioSource? Source { get => source ??= GetComponent<AudioSource>(); set => source = value; }
    AudioSource? source;
    bool sourceStarted;

    protected internal override void OnEnable()
    {
        Pitch = MinPitch;
        Volume = MinVolume;
        sourceStarted = false;
        StartSource();
    }

    // Started once per enable: whatever stops the source later (a sound setting) is not overruled.
    void StartSource()
    {
        var s = Source;
        if (sourceStarted || s is null || s.Clip is null || !s.IsActiveAndEnabled) return;
        sourceStarted = true;
        s.Loop = true;
        s.Pitch = Pitch;
        s.Volume = Volume;
        if (!s.IsPlaying) s.Play();
    }

    protected internal override void Start()
    {
        var c = Controller;
        if (MaxRpm <= 0 && c is not null)
        {
            float radius = 0.35f;
            foreach (var w in c.Wheels) if (w.IsDriven) { radius = w.Radius; break; }
            rpmForMaxPitch = c.MaxForwardSpeed / radius * 60f / (2 * MathF.PI);
        }
    }

    protected internal override void Update()
    {
        var c = Controller;
        float top = MaxRpm > 0 ? MaxRpm : rpmForMaxPitch;
        float load = c is null || top <= 0 ? 0 : Mathf.Clamp01(c.EngineRpm / top);
        float throttle = c is null ? 0 : MathF.Abs(c.Drive);
        float k = Mathf.Clamp01(Response * Time.DeltaTime);
        Pitch += (Mathf.LerpUnclamped(MinPitch, MaxPitch, load) - Pitch) * k;
        Volume += (Mathf.LerpUnclamped(MinVolume, MaxVolume, MathF.Max(load, throttle)) - Volume) * k;
        StartSource();
        if (Source is { } s)
        {
            s.Pitch = Pitch;
            s.Volume = Volume;
        }
        Apply?.Invoke(Pitch, Volume);
    }

    protected internal override void OnDisable()
    {
        Volume = 0;
        if (source is not null && !source.IsDestroyed) source.Stop();
        Apply?.Invoke(Pitch, 0);
    }
}
