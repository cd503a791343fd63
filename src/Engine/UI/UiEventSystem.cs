using System.Numerics;

namespace Engine.UI;

/// <summary>Routes the pointer to the UI of one runtime. It is not a scene component: the first enabled canvas
/// installs it (or a host calls <see cref="Install"/>), and it runs every frame after the first-frame callbacks
/// and before the per-frame ones, so a click's handlers see this frame's input and the game's updates see their
/// results. The topmost raycast-target graphic under the pointer gets it — the last drawn, on the last drawn
/// canvas — and the press, drag, click and wheel go to the nearest handler on it or above it.</summary>
public sealed class UiEventSystem
{
    readonly EngineRuntime runtime;
    readonly RaycastVisitor ray = new();
    readonly PointerEvent pointer = new();
    Component? pressTarget;
    IDragHandler? dragTarget;
    Selectable? pressedLook;
    bool dragging, eligibleForClick;
    Vector2 lastPosition;
    bool hasLast;

    UiEventSystem(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>Attaches the event system to a runtime (once; later calls return the same one).</summary>
    public static UiEventSystem Install(EngineRuntime runtime)
    {
        var existing = runtime.Services.TryGet<UiEventSystem>();
        if (existing is not null) return existing;
        var system = new UiEventSystem(runtime);
        runtime.Services.Set(system);
        runtime.BeforeUpdate += system.Process;
        runtime.SceneLoaded += system.OnSceneLoaded;
        return system;
    }

    public static UiEventSystem? Of(EngineRuntime runtime) => runtime.Services.TryGet<UiEventSystem>();

    /// <summary>Whether the pointer is over a raycast-target graphic this frame (on the current runtime):
    /// game input can ignore presses that land on the UI.</summary>
    public static bool IsPointerOverUi => EngineRuntime.HasCurrent && Of(EngineRuntime.Current)?.PointerOverUi == true;

    public bool PointerOverUi { get; private set; }

    /// <summary>The graphic under the pointer this frame.</summary>
    public Graphic? Hovered { get; private set; }

    /// <summary>The handler holding the current press, if any.</summary>
    public Component? PressTarget => pressTarget;

    /// <summary>Window pixels the pointer must travel from the press before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>The topmost raycast-target graphic at a point in window pixels (y down).</summary>
    public Graphic? Raycast(Vector2 windowPixels)
    {
        ray.Point = UiGeometry.WindowToWorld(windowPixels);
        ray.Hit = null;
        var list = CanvasRegistry.For(runtime).Ordered;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.IsRootCanvas) continue;
            UiWalker.Walk(c, ray, visual: false);
        }
        return ray.Hit;
    }

    void OnSceneLoaded(int _) => Reset();

    void Reset()
    {
        if (pressedLook is not null) pressedLook.IsPressed = false;
        pressTarget = null;
        dragTarget = null;
        pressedLook = null;
        dragging = false;
        eligibleForClick = false;
    }

    bool raycastFresh;
    int framesSinceRaycast;

    void Process()
    {
        var input = runtime.Input;
        var pos = input.PointerPosition;
        pointer.Delta = hasLast ? pos - lastPosition : Vector2.Zero;
        lastPosition = pos;
        hasLast = true;

        // The walk over every canvas is the costly part; a pointer resting or held still over nothing
        // that listens needs no new answer (a car's pedals are held this way for most of a run).
        bool needsRaycast = input.PointerDown || input.PointerUp || input.ScrollDelta != 0 || pointer.Delta != Vector2.Zero
            || pressTarget is not null || dragTarget is not null || !raycastFresh || ++framesSinceRaycast >= 30;
        var hit = needsRaycast ? Raycast(pos) : Hovered;
        if (needsRaycast)
        {
            raycastFresh = true;
            framesSinceRaycast = 0;
        }
        Hovered = hit;
        PointerOverUi = hit is not null;
        pointer.Position = pos;
        pointer.Hit = hit;
        pointer.ScrollDelta = input.ScrollDelta;

        if (!Alive(pressTarget) && pressTarget is not null) Reset();
        if (dragTarget is Component dc && !Alive(dc)) Reset();

        if (input.PointerDown) Press(hit, pos);
        else if (input.PointerHeld) Hold(hit, pos);
        if (input.PointerUp) Release(hit);

        if (input.ScrollDelta != 0 && hit is not null) Find<IScrollHandler>(hit)?.OnScroll(pointer);
    }

    void Press(Graphic? hit, Vector2 pos)
    {
        Reset();
        pointer.PressPosition = pos;
        if (hit is null) return;
        pressTarget = FindPressHandler(hit);
        eligibleForClick = pressTarget is not null;
        if (pressTarget is IPointerDownHandler down) down.OnPointerDown(pointer);
        if (pressTarget is Selectable s && s.IsInteractable())
        {
            pressedLook = s;
            s.IsPressed = true;
        }
        dragTarget = Find<IDragHandler>(hit);
        if (dragTarget is not null && dragTarget.DragsImmediately) BeginDrag();
    }

    void Hold(Graphic? hit, Vector2 pos)
    {
        if (dragTarget is not null && !dragging && Vector2.Distance(pos, pointer.PressPosition) >= DragThreshold) BeginDrag();
        if (dragging && pointer.Delta != Vector2.Zero) dragTarget!.OnDrag(pointer);
        if (pressedLook is not null)
            pressedLook.IsPressed = hit is not null && FindPressHandler(hit) == pressedLook && pressedLook.IsInteractable();
    }

    void BeginDrag()
    {
        dragging = true;
        dragTarget!.OnBeginDrag(pointer);
        // A drag owned by someone else (a scroll view under a button) takes the press away from the button.
        if (pressTarget is not null && !ReferenceEquals(pressTarget, dragTarget))
        {
            (pressTarget as IPointerUpHandler)?.OnPointerUp(pointer);
            if (pressedLook is not null) pressedLook.IsPressed = false;
            pressedLook = null;
            pressTarget = null;
            eligibleForClick = false;
        }
    }

    void Release(Graphic? hit)
    {
        var target = pressTarget;
        bool click = eligibleForClick;
        var drag = dragging ? dragTarget : null;
        Reset();
        if (target is not null)
        {
            (target as IPointerUpHandler)?.OnPointerUp(pointer);
            if (click && hit is not null && ReferenceEquals(FindPressHandler(hit), target) && Alive(target))
                (target as IPointerClickHandler)?.OnPointerClick(pointer);
        }
        drag?.OnEndDrag(pointer);
    }

    static bool Alive(Component? c) => c is not null && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>The nearest component from the hit graphic upwards that takes a press or a click.</summary>
    static Component? FindPressHandler(Graphic hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerDownHandler or IPointerClickHandler && Alive(comps[i])) return comps[i];
        }
        return null;
    }

    static T? Find<T>(Graphic hit) where T : class
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T found && Alive(comps[i])) return found;
        }
        return null;
    }

    sealed class RaycastVisitor : IUiVisitor
    {
        public Vector2 Point;
        public Graphic? Hit;

        public void Graphic(Graphic graphic, RectTransform rect, in UiNodeContext context)
        {
            if (!graphic.RaycastTarget || !context.Raycastable) return;
            if (context.Clipped && !context.Clip.Contains(Point)) return;
            Span<Vector2> c = stackalloc Vector2[4];
            UiGeometry.Corners(context.World, rect.LaidOutRect, c);
            if (UiGeometry.QuadContains(c, Point)) Hit = graphic;
        }

        public void ClipChanged(in UiNodeContext context) { }
    }
}
