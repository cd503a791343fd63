using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib;

/// <summary>The gradient sky with its sun, drawn after the opaque surfaces at the far plane so that only the pixels
/// they left are touched. Per pixel at the highest setting; at the default the colour is worked out at the corners of
/// a screen grid and interpolated, which a software renderer fills at nearly the cost of a flat colour (the gradient
/// and the sun's glow change slowly across a cell), and the sun's disc is added per pixel in a small rectangle
/// around it, so the two look the same.</summary>
internal sealed unsafe class SkyPass : IDisposable
{
    const int Columns = 6, Rows = 24;

    readonly Program perPixel, perVertex, disc;
    RlMesh grid;
    RlMaterial gridMaterial;

    public SkyPass()
    {
        perPixel = new Program(Shaders.SkyVertex, Shaders.SkyFragment);
        perVertex = new Program(Shaders.SkyGridVertex, Shaders.SkyGridFragment);
        disc = new Program(Shaders.SkyVertex, Shaders.SunDiscFragment);
        grid = BuildGrid();
        RL.UploadMesh(ref grid, false);
        gridMaterial = RL.LoadMaterialDefault();
        gridMaterial.Shader = perVertex.Shader;
    }

    /// <summary>Draws the sky for a camera; the 3D mode's depth test must be on.</summary>
    public void Draw(Camera cam, SkyMaterial sky, Light? light, float aspect, int width, int height, bool everyPixel)
    {
        var program = everyPixel ? perPixel : perVertex;
        var sun = light is not null ? -Vector3.Normalize(light.Direction) : Vector3.UnitY;
        bool sunOn = sky.SunEnabled && light is not null;
        program.Set(cam, sky, sun, sunOn, aspect, width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if (everyPixel)
        {
            RL.BeginShaderMode(perPixel.Shader);
            RL.DrawRectangle(0, 0, width, height, new RlColor(255, 255, 255, 255));
            RL.EndShaderMode();
            Rlgl.DrawRenderBatchActive();
        }
        else
        {
            RL.DrawMesh(grid, gridMaterial, Matrix4x4.Identity);
            if (sunOn && SunRect(cam, sky, sun, aspect, width, height) is { } r)
            {
                disc.Set(cam, sky, sun, sunOn, aspect, width, height);
                RL.BeginBlendMode(BlendMode.Additive);
                RL.BeginShaderMode(disc.Shader);
                RL.DrawRectangle(r.X, r.Y, r.W, r.H, new RlColor(255, 255, 255, 255));
                RL.EndShaderMode();
                RL.EndBlendMode();
            }
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The window rectangle (logical pixels) that holds the sun's disc, or none when it is out of view.</summary>
    static (int X, int Y, int W, int H)? SunRect(Camera cam, SkyMaterial sky, Vector3 dir, float aspect, int width, int height)
    {
        var t = cam.Transform;
        float z = Vector3.Dot(dir, t.Forward);
        if (z < 0.1f) return null;
        float tan = MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad * 0.5f);
        // The disc's soft edge ends where the shader's smoothstep does, a little outside its radius.
        float edge = MathF.Acos(Math.Clamp(MathF.Cos(MathF.Max(0.05f, sky.SunSize) * Mathf.Deg2Rad) - 0.0015f, -1f, 1f));
        float reach = MathF.Tan(edge) / z * 1.25f + 0.01f;
        float cx = Vector3.Dot(dir, t.Right) / z, cy = Vector3.Dot(dir, t.Up) / z;
        // Normalized device coordinates of the rectangle, then window pixels (y down).
        float x0 = (cx - reach) / (tan * aspect), x1 = (cx + reach) / (tan * aspect);
        float y0 = (cy - reach) / tan, y1 = (cy + reach) / tan;
        if (x1 < -1 || x0 > 1 || y1 < -1 || y0 > 1) return null;
        int px0 = (int)MathF.Floor((Math.Clamp(x0, -1, 1) + 1) * 0.5f * width);
        int px1 = (int)MathF.Ceiling((Math.Clamp(x1, -1, 1) + 1) * 0.5f * width);
        int py0 = (int)MathF.Floor((1 - Math.Clamp(y1, -1, 1)) * 0.5f * height);
        int py1 = (int)MathF.Ceiling((1 - Math.Clamp(y0, -1, 1)) * 0.5f * height);
        return (px0, py0, Math.Max(1, px1 - px0), Math.Max(1, py1 - py0));
    }

    /// <summary>The screen as a grid of quads in normalized device coordinates.</summary>
    static RlMesh BuildGrid()
    {
        int vertices = (Columns + 1) * (Rows + 1), indices = Columns * Rows * 6;
        var mesh = new RlMesh
        {
            VertexCount = vertices,
            TriangleCount = indices / 3,
            // raylib frees these with its own allocator when the mesh is unloaded.
            Vertices = (float*)RL.MemAlloc((uint)(vertices * 3 * sizeof(float))),
            Indices = (ushort*)RL.MemAlloc((uint)(indices * sizeof(ushort))),
        };
        int v = 0;
        for (int y = 0; y <= Rows; y++)
        for (int x = 0; x <= Columns; x++)
        {
            mesh.Vertices[v++] = x * 2f / Columns - 1;
            mesh.Vertices[v++] = y * 2f / Rows - 1;
            mesh.Vertices[v++] = 0;
        }
        int i = 0;
        for (int y = 0; y < Rows; y++)
        for (int x = 0; x < Columns; x++)
        {
            int a = y * (Columns + 1) + x, b = a + 1, c = a + Columns + 1, d = c + 1;
            mesh.Indices[i++] = (ushort)a;
            mesh.Indices[i++] = (ushort)b;
            mesh.Indices[i++] = (ushort)d;
            mesh.Indices[i++] = (ushort)a;
            mesh.Indices[i++] = (ushort)d;
            mesh.Indices[i++] = (ushort)c;
        }
        return mesh;
    }

    public void Dispose()
    {
        RL.UnloadMesh(grid);
        // The material's shader is the program's, unloaded with it; only its map array is ours to free.
        RL.MemFree(gridMaterial.Maps);
        perPixel.Dispose();
        perVertex.Dispose();
        disc.Dispose();
    }

    /// <summary>One of the sky's shaders with its uniform locations.</summary>
    sealed class Program : IDisposable
    {
        public readonly Shader Shader;
        readonly int screenSize, resolution, right, up, forward, tanHalf, top, horizon, bottom, exponent, sunDir, sunColor, sunParams;

        public Program(string vertex, string fragment)
        {
            Shader = RL.LoadShaderFromMemory(vertex, fragment);
            screenSize = RL.GetShaderLocation(Shader, "screenSize");
            resolution = RL.GetShaderLocation(Shader, "resolution");
            right = RL.GetShaderLocation(Shader, "camRight");
            up = RL.GetShaderLocation(Shader, "camUp");
            forward = RL.GetShaderLocation(Shader, "camForward");
            tanHalf = RL.GetShaderLocation(Shader, "tanHalf");
            top = RL.GetShaderLocation(Shader, "topColor");
            horizon = RL.GetShaderLocation(Shader, "horizonColor");
            bottom = RL.GetShaderLocation(Shader, "bottomColor");
            exponent = RL.GetShaderLocation(Shader, "topExponent");
            sunDir = RL.GetShaderLocation(Shader, "sunDir");
            sunColor = RL.GetShaderLocation(Shader, "sunColor");
            sunParams = RL.GetShaderLocation(Shader, "sunParams");
        }

        public void Set(Camera cam, SkyMaterial sky, Vector3 sun, bool sunOn, float aspect, int width, int height)
        {
            var t = cam.Transform;
            float tan = MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad * 0.5f);
            // Pixels of what is drawn into: the window's (high-DPI) framebuffer, or the camera's own texture.
            Vec2(resolution, cam.TargetTexture is null ? new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight()) : new Vector2(width, height));
            Vec2(screenSize, new Vector2(width, height));
            Vec3(right, t.Right);
            Vec3(up, t.Up);
            Vec3(forward, t.Forward);
            Vec2(tanHalf, new Vector2(tan * aspect, tan));
            Vec3(top, Rgb(sky.TopColor));
            Vec3(horizon, Rgb(sky.HorizonColor));
            Vec3(bottom, Rgb(sky.BottomColor));
            if (exponent >= 0) RL.SetShaderValue(Shader, exponent, MathF.Max(0.01f, sky.TopExponent), ShaderUniformDataType.Float);
            Vec3(sunDir, sun);
            Vec3(sunColor, Rgb(sky.SunColor));
            float cosRadius = MathF.Cos(MathF.Max(0.05f, sky.SunSize) * Mathf.Deg2Rad);
            Vec2(sunParams, new Vector2(cosRadius, sunOn ? 1f : 0f));
        }

        static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

        void Vec3(int loc, Vector3 v)
        {
            if (loc >= 0) RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
        }

        void Vec2(int loc, Vector2 v)
        {
            if (loc >= 0) RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);
        }

        public void Dispose() => RL.UnloadShader(Shader);
    }
}
