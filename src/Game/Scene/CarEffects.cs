using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Scene;

/// <summary>The particle effects a car carries: smoke while it is being put back on its wheels, and the
/// streaks of the charge into the power machine. Both start inactive; the car's referee switches them.</summary>
public static class CarEffects
{
    public static GameObject Smoke(GameObject car, string name)
    {
        var go = new GameObject(name, car);
        go.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.RateOverTime = 40;
        ps.StartLifetime = new FloatRange(0.6f, 1.1f);
        ps.StartSpeed = new FloatRange(1.5f, 3f);
        ps.StartSize = new FloatRange(0.5f, 0.9f);
        ps.StartColor = new ColorRange(new Color(0.85f, 0.85f, 0.85f, 0.9f), new Color(0.6f, 0.6f, 0.6f, 0.8f));
        ps.ColorOverLifetime = new ColorRange(Color.White, new Color(1, 1, 1, 0));
        ps.SizeOverLifetime = new FloatRange(0.8f, 2.2f);
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 35;
        ps.ShapeRadius = 0.8f;
        ps.SimulationSpace = ParticleSpace.World;
        go.SetActive(false);
        return go;
    }

    /// <summary>A puff of dust thrown out low and wide, emitted in bursts by a landing.</summary>
    public static ParticleSystem Dust(GameObject car, string name)
    {
        var go = new GameObject(name, car);
        go.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        go.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0;
        ps.StartLifetime = new FloatRange(0.5f, 0.9f);
        ps.StartSpeed = new FloatRange(2f, 5f);
        ps.StartSize = new FloatRange(0.5f, 1.0f);
        ps.StartColor = new ColorRange(new Color(0.76f, 0.66f, 0.5f, 0.85f), new Color(0.62f, 0.55f, 0.45f, 0.7f));
        ps.ColorOverLifetime = new ColorRange(Color.White, new Color(1, 1, 1, 0));
        ps.SizeOverLifetime = new FloatRange(1f, 2.6f);
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 80;
        ps.ShapeRadius = 1.2f;
        ps.SimulationSpace = ParticleSpace.World;
        return ps;
    }

    public static GameObject Speed(GameObject car, string name)
    {
        var go = new GameObject(name, car);
        go.Transform.LocalPosition = new Vector3(0, 0.5f, -1.6f);
        // Emit backwards along the road.
        go.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.RateOverTime = 90;
        ps.StartLifetime = new FloatRange(0.25f, 0.45f);
        ps.StartSpeed = new FloatRange(6f, 10f);
        ps.StartSize = new FloatRange(0.15f, 0.35f);
        ps.StartColor = new ColorRange(Color.FromHex("#FFD23F"), Color.FromHex("#FF6B35"));
        ps.ColorOverLifetime = new ColorRange(Color.White, new Color(1, 1, 1, 0));
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 12;
        ps.ShapeRadius = 0.9f;
        ps.SimulationSpace = ParticleSpace.World;
        go.SetActive(false);
        return go;
    }
}
