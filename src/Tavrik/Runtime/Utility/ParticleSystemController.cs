/*
 * Drives a group of particle systems together. Start records each system's authored emission rate,
 * and SetEmissionMultiplier later scales from those records, matching them to systems by index.
 */
using Engine;
using Engine.Rendering;

namespace Tavrik.Runtime.Utility;

/// <summary>Plays, pauses (emission off, live particles finish) and throttles a group of particle systems.</summary>
public sealed class ParticleSystemController : Behaviour
{
    public ParticleSystem[] systems = [];
    public List<float> defaultEmissions = [];
    public bool isPlaying;

    public Color color => systems.Length > 0 ? systems[0].StartColor.A : Color.White;

    protected override void Start()
    {
        // The first system stands for the whole group; an empty group counts as not playing.
        isPlaying = systems.Length > 0 && systems[0].IsEmitting;
        defaultEmissions.Clear();
        foreach (var s in systems) defaultEmissions.Add(s.RateOverTime);
    }

    public void Play()
    {
        isPlaying = true;
        foreach (var s in systems) s.Play();
    }

    public void Pause()
    {
        isPlaying = false;
        foreach (var s in systems) s.Stop(clear: false);
    }

    public void SetEmissionMultiplier(float speed)
    {
        for (int i = 0; i < systems.Length; i++)
        {
            var s = systems[i];
            if (!s.IsPlaying) s.Play();
            // Scales the recorded rate, not the current one, so calls do not compound: from 10,
            // multipliers 0.5 then 2 give 5 then 20. Before Start has recorded a rate, the
            // system's own is left alone.
            if (i < defaultEmissions.Count) s.RateOverTime = defaultEmissions[i] * speed;
        }
    }

    public void Stop()
    {
        foreach (var s in systems) s.Stop(clear: true);
    }
}
