namespace Engine.Rendering;

/// <summary>Shared white meshes of the basic shapes, built once per process. Sizes: box 1 m, sphere and
/// cylinder and capsule 1 m across, cylinder and capsule 2 m tall (along y), plane 10 × 10 m facing +y,
/// wedge 1 m with its slope rising towards +z. They are shared: copy one through a <see cref="MeshBuilder"/>
/// before editing it.</summary>
public static class Primitives
{
    static readonly Lazy<Mesh> box = new(() => new MeshBuilder().AddBox(System.Numerics.Vector3.One, Color.White).Build("Box"));
    static readonly Lazy<Mesh> sphere = new(() => new MeshBuilder().AddSphere(0.5f, Color.White, null, 24, 16).Build("Sphere"));
    static readonly Lazy<Mesh> cylinder = new(() => new MeshBuilder().AddCylinder(0.5f, 2f, Color.White, null, 24).Build("Cylinder"));
    static readonly Lazy<Mesh> capsule = new(() => new MeshBuilder().AddCapsule(0.5f, 2f, Color.White, null, 24, 12).Build("Capsule"));
    static readonly Lazy<Mesh> plane = new(() => new MeshBuilder().AddPlane(10f, 10f, Color.White).Build("Plane"));
    static readonly Lazy<Mesh> wedge = new(() => new MeshBuilder().AddWedge(System.Numerics.Vector3.One, Color.White).Build("Wedge"));

    public static Mesh Box => box.Value;
    public static Mesh Sphere => sphere.Value;
    public static Mesh Cylinder => cylinder.Value;
    public static Mesh Capsule => capsule.Value;
    public static Mesh Plane => plane.Value;
    public static Mesh Wedge => wedge.Value;
}
