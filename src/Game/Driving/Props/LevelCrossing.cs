using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Game.Driving.Props;

/// <summary>A level crossing: when the leading car is <see cref="cueSeconds"/> away at its speed the barriers drop,
/// the lamps blink and the train sets off from the side; it is off the road over a second before the car gets
/// there, and once it is past the barriers lift and the train is put away. A car that comes within
/// <see cref="minCueDistance"/> before the cue (crawling, or stopped and starting again) gets no train. The train is
/// solid: what stands on the rails when it comes is thrown aside.</summary>
public sealed class LevelCrossing : Behaviour
{
    public const float BARRIER_SECONDS = 0.6f;

    public GameObject? train;
    public Transform[] barriers = [];
    public Vector3[] barrierDown = [];
    public Vector3[] barrierUp = [];
    public MeshRenderer[] lamps = [];
    /// <summary>Where the train starts, in the crossing's frame, and the x past which it has gone.</summary>
    public Vector3 trainStart;
    public float trainEndX;
    /// <summary>The train needs 1.8 s to cross and clear the road; the rest is margin for a car still gaining speed.</summary>
    public float cueSeconds = 3.4f;
    public float minCueDistance = 30f;

    readonly RaceLead lead = new();
    bool cued, passed;
    float blink;

    public bool IsCued => cued;
    public bool HasPassed => passed;

    protected override void Start() => SetLamps(false, false);

    protected override void Update()
    {
        if (!cued)
        {
            float z = lead.Z();
            if (float.IsNaN(z) || passed) return;
            float ahead = Transform.Position.Z - z;
            if (ahead < minCueDistance) passed = true;
            else if (ahead < MathF.Max(lead.Speed(), 0) * cueSeconds) Cue();
            return;
        }
        if (passed) return;
        blink += Time.DeltaTime;
        bool phase = (int)(blink * 2.5f) % 2 == 0;
        SetLamps(phase, !phase);
        if (train is not null && Transform.InverseTransformPoint(train.Transform.Position).X > trainEndX)
        {
            passed = true;
            train.SetActive(false);
            SetLamps(false, false);
            for (int i = 0; i < barriers.Length; i++) barriers[i].DoLocalRotate(barrierUp[i], BARRIER_SECONDS);
        }
    }

    /// <summary>Drops the barriers and sends the train.</summary>
    public void Cue()
    {
        if (cued) return;
        cued = true;
        for (int i = 0; i < barriers.Length; i++) barriers[i].DoLocalRotate(barrierDown[i], BARRIER_SECONDS);
        if (train is null) return;
        train.Transform.Position = Transform.TransformPoint(trainStart);
        train.Transform.Rotation = Transform.Rotation;
        train.SetActive(true);
    }

    void SetLamps(bool a, bool b)
    {
        for (int i = 0; i < lamps.Length; i++) lamps[i].Visible = i % 2 == 0 ? a : b;
    }
}
