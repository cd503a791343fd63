namespace Engine.Rendering;

/// <summary>What a runtime has to draw: its enabled cameras, lights, mesh renderers, particle systems,
/// trails and labels, kept in lists (registration order) so the renderer walks them each frame without allocating,
/// plus the runtime's render settings.</summary>
public sealed class RenderWorld
{
    readonly List<Camera> cameras = [];
    readonly List<Light> lights = [];
    readonly List<MeshRenderer> meshRenderers = [];
    readonly List<ParticleSystem> particleSystems = [];
    readonly List<TextMesh> textMeshes = [];
    readonly List<TrailRenderer> trails = [];

    public RenderSettingsState Settings { get; } = new();

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;
    public IReadOnlyList<TextMesh> TextMeshes => textMeshes;
    public IReadOnlyList<TrailRenderer> Trails => trails;

    /// <summary>The render world of a runtime, created on first use.</summary>
    public static RenderWorld Of(EngineRuntime runtime)
    {
        var world = runtime.Services.TryGet<RenderWorld>();
        if (world is null)
        {
            world = new RenderWorld();
            runtime.Services.Set(world);
        }
        return world;
    }

    public static RenderWorld Current => Of(EngineRuntime.Current);

    /// <summary>The first enabled directional light, or null.</summary>
    public Light? MainLight => lights.Count > 0 ? lights[0] : null;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].GameObject.Tag == Camera.MainCameraTag) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void Add(Camera c) => AddOnce(cameras, c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) => AddOnce(lights, l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(MeshRenderer r) => AddOnce(meshRenderers, r);
    internal void Remove(MeshRenderer r) => meshRenderers.Remove(r);
    internal void Add(ParticleSystem p) => AddOnce(particleSystems, p);
    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);
    internal void Add(TextMesh t) => AddOnce(textMeshes, t);
    internal void Remove(TextMesh t) => textMeshes.Remove(t);
    internal void Add(TrailRenderer t) => AddOnce(trails, t);
    internal void Remove(TrailRenderer t) => trails.Remove(t);

    static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
