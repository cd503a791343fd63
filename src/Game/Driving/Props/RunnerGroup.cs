using Engine;

namespace Game.Driving.Props;

/// <summary>Runners beside the road: they stand until the leading car comes within <see cref="startDistance"/>,
/// jog along the road, and each turns off to the side as a car draws level with it; far off, a runner is put away.</summary>
public sealed class RunnerGroup : Behaviour
{
    public CharacterMovement[] runners = [];
    public float startDistance = 70f;
    /// <summary>A runner turns aside when the car is this close behind it, metres.</summary>
    public float turnDistance = 8f;
    /// <summary>A runner this far from the road's centre line is put away, metres.</summary>
    public float awayDistance = 90f;

    readonly RaceLead lead = new();
    bool started;

    protected override void Start()
    {
        foreach (var r in runners) r.Enabled = false;
    }

    protected override void Update()
    {
        float z = lead.Z();
        if (float.IsNaN(z)) return;
        if (!started)
        {
            if (z < Transform.Position.Z - startDistance) return;
            started = true;
            foreach (var r in runners) r.Enabled = true;
        }
        for (int i = 0; i < runners.Length; i++)
        {
            var r = runners[i];
            if (!r.GameObject.ActiveSelf) continue;
            var p = r.Transform.Position;
            if (!r.isRunningToSide && z >= p.Z - turnDistance) r.TurnToSide();
            else if (r.isRunningToSide && MathF.Abs(p.X) > awayDistance) r.GameObject.SetActive(false);
        }
    }
}
