using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Tavrik.Runtime.UI;

/// <summary>On its first frame gives its canvas a world camera: the one of the named object, else the main one.</summary>
public sealed class CanvasWorldCameraSetter : Behaviour
{
    public Canvas? canvas;
    public string overrideCameraName = "";

    public void OnInspectorChanged() => canvas = GetComponent<Canvas>();

    protected override void Start()
    {
        canvas ??= GetComponent<Canvas>();
        if (canvas is null) return;
        Camera? cam = null;
        if (overrideCameraName.Length > 0) cam = GameObject.Find(overrideCameraName)?.GetComponent<Camera>();
        canvas.WorldCamera = cam ?? Camera.Main;
    }
}
