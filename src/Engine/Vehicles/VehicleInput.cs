namespace Engine.Vehicles;

/// <summary>The driver's pedals for a <see cref="VehicleController"/> on the same object: forward and reverse,
/// each 0 to 1. Reverse brakes while the car still rolls forwards, then drives it backwards; forward does the
/// same the other way round.</summary>
public sealed class VehicleInput : Behaviour
{
    float forward, reverse;

    public float ForwardInput { get => forward; set => forward = Mathf.Clamp01(value); }
    public float ReverseInput { get => reverse; set => reverse = Mathf.Clamp01(value); }
}
