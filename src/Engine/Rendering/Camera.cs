using System.Numerics;

namespace Engine.Rendering;

/// <summary>What a camera clears the view to before drawing.</summary>
public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>A perspective view from its transform: looks along its forward (+z) with its up (+y) up and +x on the
/// right. Fills the whole window; the vertical field of view is kept at any aspect.</summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    float fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = Math.Clamp(value, 0.1f, 179f); }
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    /// <summary>Cameras draw in increasing depth; later ones draw over earlier ones.</summary>
    public float Depth { get; set; }
    /// <summary>Bit mask of the object layers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Draws into this picture instead of the window (before the window's cameras), at its aspect.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Lights what this camera draws in place of the scene's light, ambient and fog (a studio view).</summary>
    public CameraLighting? Lighting { get; set; }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null when none.</summary>
    public static Camera? Main => RenderWorld.Current.MainCamera;

    /// <summary>Width over height of the screen or the picture it draws to.</summary>
    public float Aspect
    {
        get
        {
            if (TargetTexture is { } target) return target.Aspect;
            var s = Runtime.Screen;
            return s.Height > 0 ? (float)s.Width / s.Height : 1f;
        }
    }

    public bool Draws(GameObject go) => (CullingMask & (1 << (go.Layer & 31))) != 0;

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Remove(this);

    /// <summary>World to camera space, left-handed like the world: +x right, +y up, +z forward (ignores scale).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
        }
    }

    /// <summary>The OpenGL view matrix (row-vector convention): camera space with z negated, so the camera
    /// looks down -z as OpenGL expects while +x stays on the right. It mirrors, so front faces (clockwise seen
    /// from outside in world space) stay clockwise on screen.</summary>
    public Matrix4x4 GlViewMatrix => WorldToCameraMatrix * Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>The OpenGL perspective projection (row-vector convention, depth to [-1, 1]).</summary>
    public Matrix4x4 GlProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float n = Near, fa = Far;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (n - fa), -1,
            0, 0, 2 * fa * n / (n - fa), 0);
    }

    /// <summary>Window pixels (x right, y down) of a world point; z is its distance in front of the camera
    /// (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCameraMatrix);
        var s = Runtime.Screen;
        float tanHalf = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        float nx = p.X / (z * tanHalf * Aspect);
        float ny = p.Y / (z * tanHalf);
        return new Vector3((nx * 0.5f + 0.5f) * s.Width, (0.5f - ny * 0.5f) * s.Height, p.Z);
    }

    /// <summary>The ray from the near plane through a window pixel (x right, y down).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var local = ScreenDirection(screen);
        var rot = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * Near, rot);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(local, rot)));
    }

    /// <summary>The world point at a window pixel (x, y) and a distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        Transform.Position + Vector3.Transform(ScreenDirection(new Vector2(screen.X, screen.Y)) * screen.Z, Transform.Rotation);

    /// <summary>Camera-space direction through a pixel, scaled so its z is 1.</summary>
    Vector3 ScreenDirection(Vector2 screen)
    {
        var s = Runtime.Screen;
        float tanHalf = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float nx = s.Width > 0 ? screen.X / s.Width * 2 - 1 : 0;
        float ny = s.Height > 0 ? 1 - screen.Y / s.Height * 2 : 0;
        return new Vector3(nx * tanHalf * Aspect, ny * tanHalf, 1);
    }
}

/// <summary>A camera's own light: a directional light (the direction it shines along), its colour and intensity,
/// and the ambient light; no fog.</summary>
public sealed record CameraLighting(Vector3 Direction, Color LightColor, float Intensity, Color Ambient);
