using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Camera = Engine.Rendering.Camera;
using Color = Engine.Color;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;
using Texture2D = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>Draws a runtime's 3D scene: for each enabled camera in depth order, its clear (a colour, or depth
/// only), then opaque meshes, the sky gradient behind them, blended meshes back to front, 3D labels and particles, all
/// through our own lit shader with fog. Meshes are uploaded once per version and frustum-culled, a big one piece by
/// piece; opaque ones draw nearest first.
/// <para>Space: the world is left-handed (+x right, +y up, +z forward); the view matrix negates z for
/// OpenGL, which mirrors, so front faces (clockwise from outside) are culled as OpenGL's back faces are not.</para></summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    const int CullFaceFront = 0, CullFaceBack = 1;

    readonly GpuMeshes meshes = new();
    readonly GpuTextures textures = new();
    readonly BillboardPass billboards = new();
    // Textured and plain (no texture read) programs, for single and instanced draws.
    LitProgram lit = null!, litInstanced = null!, plain = null!, plainInstanced = null!;
    SkyPass sky = null!;
    bool loaded, instancing;

    // Reused per frame so drawing allocates nothing.
    Camera[] cameraOrder = new Camera[4];
    MeshRenderer[] blended = new MeshRenderer[64];
    float[] blendedKeys = new float[64];
    MeshRenderer[] opaque = new MeshRenderer[256];
    Matrix4x4[] opaqueWorld = new Matrix4x4[256];
    long[] opaqueKeys = new long[256];
    int[] opaqueOrder = new int[256];
    DrawItem[] drawItems = new DrawItem[256];
    float[] itemKeys = new float[256];
    int[] itemOrder = new int[256];
    Matrix4x4[] instances = new Matrix4x4[64];
    readonly Vector4[] planes = new Vector4[6];

    /// <summary>The font of 3D labels; raylib's built-in font until the host sets a better one.</summary>
    public Font LabelFont { get => billboards.LabelFont; set => billboards.LabelFont = value; }

    /// <summary>Mesh draw calls of the last frame (each batch of particles or labels counts one).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Mesh renderers skipped by frustum culling in the last frame.</summary>
    public int Culled { get; private set; }

    /// <summary>Lighting worked out for every pixel (the highest graphics setting) rather than at each vertex;
    /// set before the first frame.</summary>
    public bool PerPixelLighting
    {
        get => perPixel;
        set
        {
            if (perPixel == value) return;
            perPixel = value;
            if (!loaded) return;
            DisposeLit();
            LoadLit();
        }
    }
    bool perPixel;

    /// <summary>Compiles the shaders and makes the shared textures; needs an open window.</summary>
    public void Load()
    {
        if (loaded) return;
        LoadLit();
        sky = new SkyPass();

        billboards.Load();
        loaded = true;
    }

    void LoadLit()
    {
        if (perPixel)
        {
            lit = new LitProgram(Shaders.LitVertex, Shaders.LitFragment, instanced: false);
            litInstanced = new LitProgram(Shaders.LitInstancedVertex, Shaders.LitFragment, instanced: true);
            plain = new LitProgram(Shaders.LitVertex, Shaders.Untextured(Shaders.LitFragment), instanced: false);
            plainInstanced = new LitProgram(Shaders.LitInstancedVertex, Shaders.Untextured(Shaders.LitFragment), instanced: true);
        }
        else
        {
            lit = new LitProgram(Shaders.VertexLitVertex(true), Shaders.VertexLitFragment(true), instanced: false);
            litInstanced = new LitProgram(Shaders.VertexLitInstancedVertex(true), Shaders.VertexLitFragment(true), instanced: true);
            plain = new LitProgram(Shaders.VertexLitVertex(false), Shaders.VertexLitFragment(false), instanced: false);
            plainInstanced = new LitProgram(Shaders.VertexLitInstancedVertex(false), Shaders.VertexLitFragment(false), instanced: true);
        }
        instancing = litInstanced.IsValid && plainInstanced.IsValid;
        if (!lit.IsValid || !plain.IsValid) Engine.Logging.Log.Error("The lit shader did not compile; surfaces draw unlit");
    }

    void DisposeLit()
    {
        lit.Dispose();
        litInstanced.Dispose();
        plain.Dispose();
        plainInstanced.Dispose();
    }

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        meshes.Dispose();
        textures.Dispose();
        billboards.Dispose();
        RenderTargets.Clear();
        DisposeLit();
        sky.Dispose();
    }

    /// <summary>Draws the scene into the current frame; call between BeginDrawing and the UI. When the UI covers the
    /// whole window (<paramref name="windowCovered"/>), only the cameras that draw into pictures draw: the window is
    /// just cleared, and meshes not drawn meanwhile are not unloaded as unused.</summary>
    public void Draw(EngineRuntime runtime, int width, int height, bool windowCovered = false)
    {
        if (!loaded) Load();
        DrawCalls = 0;
        Culled = 0;
        var world = RenderWorld.Of(runtime);
        int cameraCount = SortCameras(world.Cameras);
        // Cameras that draw into pictures go first, each onto its own cleared picture.
        int onWindow = 0;
        for (int c = 0; c < cameraCount; c++)
        {
            var cam = cameraOrder[c];
            if (cam.TargetTexture is not { } texture)
            {
                onWindow++;
                continue;
            }
            RL.BeginTextureMode(RenderTargets.Get(texture));
            DrawCamera(world, cam, texture.Width, texture.Height, first: true);
            RL.EndTextureMode();
        }
        if (onWindow == 0 || windowCovered)
        {
            RL.ClearBackground(new RlColor(20, 22, 28, 255));
            for (int c = 0; c < cameraCount; c++) cameraOrder[c] = null!;
            if (!windowCovered) meshes.EndFrame();
            return;
        }
        bool first = true;
        for (int c = 0; c < cameraCount; c++)
        {
            if (cameraOrder[c].TargetTexture is not null) continue;
            DrawCamera(world, cameraOrder[c], width, height, first);
            first = false;
        }
        for (int c = 0; c < cameraCount; c++) cameraOrder[c] = null!;
        meshes.EndFrame();
    }

    int SortCameras(IReadOnlyList<Camera> cameras)
    {
        int n = cameras.Count;
        if (cameraOrder.Length < n) cameraOrder = new Camera[n * 2];
        for (int i = 0; i < n; i++)
        {
            var cam = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameraOrder[j].Depth > cam.Depth)
            {
                cameraOrder[j + 1] = cameraOrder[j];
                j--;
            }
            cameraOrder[j + 1] = cam;
        }
        return n;
    }

    void DrawCamera(RenderWorld world, Camera cam, int width, int height, bool first)
    {
        var settings = world.Settings;
        float aspect = height > 0 ? (float)width / height : 1f;
        var clear = cam.ClearFlags;
        if (first && clear is CameraClearFlags.Depth or CameraClearFlags.Nothing) clear = CameraClearFlags.SolidColor;
        SkyMaterial? skyAfterOpaque = null;
        switch (clear)
        {
            case CameraClearFlags.Skybox when settings.Sky is { } skyMaterial:
                RL.ClearBackground(ToRl(skyMaterial.HorizonColor));
                skyAfterOpaque = skyMaterial;
                break;
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                RL.ClearBackground(ToRl(cam.ClearColor));
                break;
            case CameraClearFlags.Depth:
                NativeGl.ClearDepth();
                break;
        }

        var view = cam.GlViewMatrix;
        var projection = cam.GlProjectionMatrix(aspect);
        ExtractPlanes(view * projection);

        // BeginMode3D does raylib's bookkeeping (batch flush, matrix stack, depth test, and on EndMode3D the
        // high-DPI screen scale); our matrices then replace its camera's.
        RL.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.SetCullFace(CullFaceFront);

        SetLighting(cam, world, settings);
        int blendedCount = DrawOpaque(world, cam);
        if (skyAfterOpaque is not null)
        {
            sky.Draw(cam, skyAfterOpaque, world.MainLight, aspect, width, height, everyPixel: perPixel);
            DrawCalls++;
        }
        DrawBlended(blendedCount);
        DrawCalls += billboards.DrawTrails(world, cam);
        DrawCalls += billboards.DrawLabels(world, cam);
        DrawCalls += billboards.DrawParticles(world, cam);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.EnableDepthMask();
        RL.EndMode3D();
    }


    void SetLighting(Camera cam, RenderWorld world, RenderSettingsState settings)
    {
        var light = world.MainLight;
        var dir = light is not null ? Vector3.Normalize(light.Direction) : new Vector3(0, -1, 0);
        var lightColor = light is not null ? Rgb(light.Color) * light.Intensity : Vector3.Zero;
        var ambient = Rgb(settings.AmbientColor) * settings.AmbientIntensity;
        var fog = new Vector3(settings.FogStart, settings.FogEnd, settings.FogEnabled ? 1f : 0f);
        if (cam.Lighting is { } own)
        {
            dir = Vector3.Normalize(own.Direction);
            lightColor = Rgb(own.LightColor) * own.Intensity;
            ambient = Rgb(own.Ambient);
            fog = new Vector3(settings.FogStart, settings.FogEnd, 0f);
        }
        var eye = cam.Transform.Position;
        lit.SetScene(dir, lightColor, ambient, eye, Rgb(settings.FogColor), fog);
        plain.SetScene(dir, lightColor, ambient, eye, Rgb(settings.FogColor), fog);
        if (!instancing) return;
        litInstanced.SetScene(dir, lightColor, ambient, eye, Rgb(settings.FogColor), fog);
        plainInstanced.SetScene(dir, lightColor, ambient, eye, Rgb(settings.FogColor), fog);
    }

    /// <summary>Draws the opaque renderers, copies of one mesh with one material in a single instanced call,
    /// and returns how many blended ones it set aside.</summary>
    int DrawOpaque(RenderWorld world, Camera cam)
    {
        var renderers = world.MeshRenderers;
        var eye = cam.Transform.Position;
        int blendedCount = 0, count = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || r.Mesh is not { } mesh || mesh.VertexCount == 0 || !cam.Draws(r.GameObject)) continue;
            var model = WorldMatrix(r);
            if (!Visible(mesh.Bounds.Transformed(model)))
            {
                Culled++;
                continue;
            }
            var mat = r.Material ?? Material.Default;
            if (mat.IsTransparent)
            {
                if (blendedCount == blended.Length)
                {
                    Array.Resize(ref blended, blendedCount * 2);
                    Array.Resize(ref blendedKeys, blendedCount * 2);
                }
                blended[blendedCount] = r;
                // Negated squared distance: ascending order draws the farthest first.
                blendedKeys[blendedCount] = -Vector3.DistanceSquared(eye, Vector3.Transform(mesh.Bounds.Center, model));
                blendedCount++;
                continue;
            }
            if (count == opaque.Length)
            {
                Array.Resize(ref opaque, count * 2);
                Array.Resize(ref opaqueWorld, count * 2);
                Array.Resize(ref opaqueKeys, count * 2);
                Array.Resize(ref opaqueOrder, count * 2);
            }
            opaque[count] = r;
            opaqueWorld[count] = model;
            // Identity hashes group equal meshes and materials; a rare collision only splits a group.
            opaqueKeys[count] = ((long)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mesh) << 32)
                | (uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mat);
            opaqueOrder[count] = count;
            count++;
        }

        Array.Sort(opaqueKeys, opaqueOrder, 0, count);
        // Draws nearest first, so that what is hidden fails the depth test before it is shaded: a group of copies
        // by its nearest copy, a pieced mesh piece by piece (each piece culled on its own box).
        int items = 0;
        for (int start = 0; start < count;)
        {
            var first = opaque[opaqueOrder[start]];
            var mesh = first.Mesh!;
            var mat = first.Material ?? Material.Default;
            int end = start + 1;
            while (end < count && opaque[opaqueOrder[end]].Mesh == mesh && (opaque[opaqueOrder[end]].Material ?? Material.Default) == mat) end++;
            var entry = meshes.GetEntry(mesh);
            if (end - start == 1 && entry.PieceBounds.Length > 0)
            {
                ref readonly var model = ref opaqueWorld[opaqueOrder[start]];
                for (int p = 0; p < entry.PieceBounds.Length; p++)
                {
                    var box = entry.PieceBounds[p].Transformed(model);
                    if (!Visible(box))
                    {
                        Culled++;
                        continue;
                    }
                    AddItem(ref items, start, end, p, Vector3.DistanceSquared(eye, box.Center));
                }
            }
            else
            {
                float nearest = float.MaxValue;
                for (int k = start; k < end; k++)
                    nearest = MathF.Min(nearest, Vector3.DistanceSquared(eye, Vector3.Transform(mesh.Bounds.Center, opaqueWorld[opaqueOrder[k]])));
                AddItem(ref items, start, end, -1, nearest);
            }
            start = end;
        }
        Array.Sort(itemKeys, itemOrder, 0, items);
        for (int i = 0; i < items; i++)
        {
            ref readonly var item = ref drawItems[itemOrder[i]];
            var first = opaque[opaqueOrder[item.Start]];
            var mesh = first.Mesh!;
            var mat = first.Material ?? Material.Default;
            if (item.Piece >= 0) DrawMesh(mesh, mat, opaqueWorld[opaqueOrder[item.Start]], item.Piece);
            else if (item.End - item.Start > 1 && instancing) DrawInstanced(mesh, mat, item.Start, item.End);
            else
                for (int k = item.Start; k < item.End; k++) DrawMesh(mesh, mat, opaqueWorld[opaqueOrder[k]]);
        }
        for (int k = 0; k < count; k++) opaque[k] = null!;
        return blendedCount;
    }

    void AddItem(ref int items, int start, int end, int piece, float distanceSquared)
    {
        if (items == drawItems.Length)
        {
            Array.Resize(ref drawItems, items * 2);
            Array.Resize(ref itemKeys, items * 2);
            Array.Resize(ref itemOrder, items * 2);
        }
        drawItems[items] = new DrawItem(start, end, piece);
        itemKeys[items] = distanceSquared;
        itemOrder[items] = items;
        items++;
    }

    /// <summary>A run of the sorted opaque list (one renderer, or copies drawn together), or one piece of it.</summary>
    readonly record struct DrawItem(int Start, int End, int Piece);

    void DrawInstanced(Mesh mesh, Material mat, int start, int end)
    {
        var parts = meshes.Get(mesh);
        if (parts.Length == 0) return;
        int n = end - start;
        if (instances.Length < n) instances = new Matrix4x4[Math.Max(n, instances.Length * 2)];
        // raylib takes column-vector matrices: the transpose of System.Numerics' row-vector ones.
        for (int k = 0; k < n; k++) instances[k] = Matrix4x4.Transpose(opaqueWorld[opaqueOrder[start + k]]);
        var program = mat.Texture is null ? plainInstanced : litInstanced;
        program.SetSurface(mat, textures);
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        fixed (Matrix4x4* m = instances)
            for (int p = 0; p < parts.Length; p++)
            {
                RL.DrawMeshInstanced(parts[p], program.Material, m, n);
                DrawCalls++;
            }
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    void DrawBlended(int count)
    {
        if (count == 0) return;
        Array.Sort(blendedKeys, blended, 0, count);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < count; i++)
        {
            var r = blended[i];
            DrawMesh(r.Mesh!, r.Material!, WorldMatrix(r));
            blended[i] = null!;
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>Draws a mesh, or only one of its parts.</summary>
    void DrawMesh(Mesh mesh, Material mat, in Matrix4x4 model, int onlyPart = -1)
    {
        var parts = meshes.Get(mesh);
        if (parts.Length == 0) return;
        var program = mat.Texture is null ? plain : lit;
        program.SetSurface(mat, textures);
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        // raylib takes column-vector matrices: the transpose of System.Numerics' row-vector ones.
        var transform = Matrix4x4.Transpose(model);
        int from = onlyPart < 0 ? 0 : onlyPart, to = onlyPart < 0 ? parts.Length : onlyPart + 1;
        for (int p = from; p < to; p++)
        {
            RL.DrawMesh(parts[p], program.Material, transform);
            DrawCalls++;
        }
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The renderer's world matrix, moved to its body's interpolated pose when one carries it.</summary>
    static Matrix4x4 WorldMatrix(MeshRenderer r)
    {
        var m = r.Transform.LocalToWorld;
        if (r.GetComponentInParent<Engine.Physics.Rigidbody>() is { Interpolate: true } body) m *= body.RenderDelta;
        return m;
    }

    // ---- frustum ----

    void ExtractPlanes(in Matrix4x4 m)
    {
        // Row-vector convention: clip = v · M, so each clip coordinate is a column of M.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0;
        planes[1] = c3 - c0;
        planes[2] = c3 + c1;
        planes[3] = c3 - c1;
        planes[4] = c3 + c2;
        planes[5] = c3 - c2;
    }

    bool Visible(in Bounds b)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            var n = new Vector3(p.X, p.Y, p.Z);
            float reach = MathF.Abs(n.X) * b.Extents.X + MathF.Abs(n.Y) * b.Extents.Y + MathF.Abs(n.Z) * b.Extents.Z;
            if (Vector3.Dot(n, b.Center) + p.W + reach < 0) return false;
        }
        return true;
    }

    // ---- helpers ----

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    internal static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
