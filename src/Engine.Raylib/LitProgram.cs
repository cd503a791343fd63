using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Engine.Raylib;

/// <summary>Our lit shader with the raylib material that carries it into raylib's mesh drawing, and its uniform
/// locations; per-surface uniforms are only sent when they change.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    public readonly Shader Shader;
    public RlMaterial Material;
    readonly int locLightDir, locLightColor, locAmbient, locViewPos, locFogColor, locFogParams, locEmission, locUnlit;
    Vector3 lastEmission = new(-1);
    float lastUnlit = -1;

    public LitProgram(string vertexSource, string fragmentSource, bool instanced)
    {
        Shader = RL.LoadShaderFromMemory(vertexSource, fragmentSource);
        // Instanced drawing feeds the model matrix as an attribute in raylib's model-matrix slot.
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
        locLightDir = RL.GetShaderLocation(Shader, "lightDir");
        locLightColor = RL.GetShaderLocation(Shader, "lightColor");
        locAmbient = RL.GetShaderLocation(Shader, "ambientColor");
        locViewPos = RL.GetShaderLocation(Shader, "viewPos");
        locFogColor = RL.GetShaderLocation(Shader, "fogColor");
        locFogParams = RL.GetShaderLocation(Shader, "fogParams");
        locEmission = RL.GetShaderLocation(Shader, "emission");
        locUnlit = RL.GetShaderLocation(Shader, "unlit");
    }

    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Light, ambient, eye and fog for one camera's pass.</summary>
    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector3 fogParams)
    {
        Set(locLightDir, lightDir);
        Set(locLightColor, lightColor);
        Set(locAmbient, ambient);
        Set(locViewPos, viewPos);
        Set(locFogColor, fogColor);
        Set(locFogParams, fogParams);
        lastEmission = new Vector3(-1);
        lastUnlit = -1;
    }

    /// <summary>The material's colour, texture, emission and unlit flag for the next draws.</summary>
    public void SetSurface(Engine.Rendering.Material mat, GpuTextures textures)
    {
        var emission = new Vector3(mat.Emission.R, mat.Emission.G, mat.Emission.B);
        if (emission != lastEmission)
        {
            Set(locEmission, emission);
            lastEmission = emission;
        }
        float unlit = mat.Unlit ? 1f : 0f;
        if (unlit != lastUnlit)
        {
            if (locUnlit >= 0) RL.SetShaderValue(Shader, locUnlit, unlit, ShaderUniformDataType.Float);
            lastUnlit = unlit;
        }
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRl(mat.Color);
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = mat.Texture is { } tex
            ? textures.Get(tex)
            : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    void Set(int loc, Vector3 v)
    {
        if (loc >= 0) RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        // Unload the shader ourselves and free only the material's map array: unloading the material would
        // also unload whatever texture its map last pointed at, which the texture cache owns.
        RL.UnloadShader(Shader);
        RL.MemFree(Material.Maps);
    }
}
