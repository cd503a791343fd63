using System.Numerics;
using Engine;
using Engine.UI;
using Tavrik.Modules;
using Tavrik.Singletons;

namespace Tavrik.Runtime.UI;

/// <summary>The screen transition: a full-screen overlay fades to a colour, the caller's action runs at full
/// cover (typically a scene load), and the overlay fades back. It survives scene loads, so the fade back
/// plays over the new scene. Reach it through <see cref="SingletonBehaviour{T}.Instance"/>.</summary>
public sealed class FadeInOut : SingletonBehaviour<FadeInOut>
{
    /// <summary>Above every game screen.</summary>
    public const int OverlaySortOrder = 10000;

    static readonly Color Black = new(0, 0, 0, 1);

    /// <summary>The overlay canvas; drawn only while a transition needs it.</summary>
    internal Canvas? canvas;

    /// <summary>The full-screen image whose colour is animated.</summary>
    internal Image? image;

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        SetupCanvas();
    }

    /// <summary>Uses a canvas already on this object (disabled until a transition), or builds the overlay.</summary>
    internal void SetupCanvas()
    {
        if (canvas is not null) return;

        var own = GetComponent<Canvas>();
        if (own is not null)
        {
            canvas = own;
            canvas.Enabled = false;
            image = GetComponentInChildren<Image>();
            // A canvas without an image could not cover anything: give it the overlay image.
            image ??= CreateImage(canvas);
        }
        else
        {
            canvas = GameObject.AddComponent<Canvas>();
            canvas.SortOrder = OverlaySortOrder;
            canvas.IsOverlay = true;
            canvas.Enabled = true;
            image = CreateImage(canvas);
        }
        image.Color = new Color(0, 0, 0, 0);
    }

    Image CreateImage(Canvas owner)
    {
        var go = new GameObject("Image", GameObject);
        go.Transform.LocalScale = Vector3.One;
        go.Transform.LocalRotation = Quaternion.Identity;
        var created = go.AddComponent<Image>();
        var rt = created.RectTransform;
        // Stretched over the canvas and half a screen beyond it on every side.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.AnchoredPosition = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = owner.RectTransform.Rect.Size;
        // The fade never takes the pointer.
        created.RaycastTarget = false;
        return created;
    }

    public void DoTransition(Action? onOut) => DoTransition(onOut, 0.7f);

    public void DoTransition(Action? onOut, float duration) => DoTransition(onOut, duration, Black);

    /// <summary>Fades to <paramref name="color"/> (its alpha is the alpha at full cover) over 0.6 of
    /// <paramref name="duration"/>, runs <paramref name="onOut"/>, and fades back over the remaining 0.4.
    /// Both phases count scaled game time.</summary>
    public void DoTransition(Action? onOut, float duration, Color color)
    {
        if (canvas is null) SetupCanvas();
        var overlay = canvas!;
        var target = image!;
        overlay.Enabled = true;

        var covered = color;
        var clear = color with { A = 0 };
        var fadeIn = AnimationModule.Animate<Color>(c => target.Color = c)
            .From(covered).To(clear).For(duration * 0.4f)
            .With(Interpolator.Smooth())
            .OnCompleted(() => overlay.Enabled = false);
        AnimationModule.Animate<Color>(c => target.Color = c)
            .From(clear).To(covered).For(duration * 0.6f)
            .With(Interpolator.Accelerate(1))
            .OnCompleted(() =>
            {
                onOut?.Invoke();
                fadeIn.Start();
            })
            .Start();
    }
}
