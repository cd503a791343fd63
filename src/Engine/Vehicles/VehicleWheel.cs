using System.Numerics;

namespace Engine.Vehicles;

/// <summary>One raycast wheel of a <see cref="VehicleController"/>: where it is mounted, its size and
/// suspension, and what it found on the last physics step.</summary>
public sealed class VehicleWheel
{
    /// <summary>Top of the suspension travel, in the car's local space.</summary>
    public Vector3 MountPoint { get; set; }
    public float Radius { get; set; } = 0.35f;
    /// <summary>Suspension length with no load, mount to wheel centre, metres.</summary>
    public float SuspensionRestLength { get; set; } = 0.4f;
    /// <summary>Spring rate, newtons per metre of compression.</summary>
    public float Spring { get; set; } = 35000f;
    /// <summary>Damper rate, newton-seconds per metre.</summary>
    public float Damper { get; set; } = 4500f;
    /// <summary>Receives drive force; every wheel brakes and grips.</summary>
    public bool IsDriven { get; set; } = true;
    /// <summary>The visible wheel: placed at the wheel centre and spun about the car's x axis each frame.
    /// Leave it null when other code animates the wheel from <see cref="Rpm"/>.</summary>
    public Transform? Visual { get; set; }
    /// <summary>When false the vehicle only carries the visible wheel up and down with the suspension and leaves
    /// its turning to other code (which reads <see cref="Rpm"/>).</summary>
    public bool SpinsVisual { get; set; } = true;

    public bool IsGrounded { get; internal set; }
    /// <summary>Mount to wheel centre on the last step (the rest length while airborne).</summary>
    public float SuspensionLength { get; internal set; }
    /// <summary>Compression as a fraction of the rest length plus radius: 0 unloaded, 1 bottomed out.</summary>
    public float Compression { get; internal set; }
    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; }
    public GameObject? GroundObject { get; internal set; }
    /// <summary>Load on the wheel along the car's up, newtons.</summary>
    public float SuspensionForce { get; internal set; }

    /// <summary>Spin in radians per second (positive rolls forwards).</summary>
    public float AngularVelocity { get; internal set; }
    public float Rpm => AngularVelocity * 60f / (2 * MathF.PI);
    /// <summary>Rolling angle in degrees, [0, 360), for the visible wheel.</summary>
    public float SpinAngle { get; internal set; }

    internal Quaternion visualBaseRotation = Quaternion.Identity;
    internal bool visualCaptured;
    // The mount in world space as the last step's cast found it; the step's forces act there too.
    internal Vector3 mountWorld;

    public VehicleWheel() { }

    public VehicleWheel(Vector3 mountPoint, float radius = 0.35f, bool driven = true)
    {
        MountPoint = mountPoint;
        Radius = radius;
        IsDriven = driven;
    }
}
