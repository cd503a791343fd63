using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Garage;

/// <summary>The garage's large display as a 3D view: the highlighted car, wearing what its display wears, turns on
/// a turntable that a camera of its own draws into the display's picture. The camera stands where
/// <see cref="Camera.CameraFit"/> puts it for the car's sweep (every corner of the turning car and its turntable in
/// view) at the display's aspect, so it frames the car at any window shape. Follows the garage's display images:
/// the car whose owned or locked image is shown, dark while locked, and the items shown on the owned image.
/// Draws only while the garage is on screen; allocates nothing per frame.</summary>
public sealed class GarageDisplay : Behaviour
{
    /// <summary>The object layer of the turntable and its cars: only the display's camera draws it.</summary>
    public const int LAYER = 8;
    /// <summary>Room around the sweep: 1 would touch the display's edges.</summary>
    public const float PADDING = 1.04f;
    /// <summary>The picture is drawn at this many pixels per shown pixel, for smooth edges.</summary>
    public const float SUPERSAMPLE = 2f;
    const int MaxPictureSide = 2048;
    /// <summary>Degrees a second the turntable turns.</summary>
    public const float TURN_SPEED = 20f;
    /// <summary>The car's heading when it comes on: three-quarters from the front.</summary>
    public const float START_ANGLE = 215f;
    /// <summary>The view looks a little down onto the turntable.</summary>
    public static readonly Quaternion ViewRotation = Rotations.Euler(14f, 0, 0);

    public GarageManager? garage;
    public RawImage? view;
    public Engine.Rendering.Camera? cam;
    /// <summary>Turns; the shown car and the disc ride on it.</summary>
    public Transform? turntable;
    public Transform? disc;
    /// <summary>One model per roster car, and the holder of each one's items (by item number).</summary>
    public GameObject[] models = [];
    public Transform[] itemHolders = [];
    public MeshRenderer[][] modelRenderers = [];
    public Material? lockedMaterial;
    public float angle = START_ANGLE;
    /// <summary>The turntable's sweep, in its own frame, for the car on it.</summary>
    public Bounds sweep;

    int shownCar = -1, shownItems = -1;
    bool shownLocked;

    /// <summary>The car on the turntable, or −1 while the garage is not on screen.</summary>
    public int ShownCar => cam is { Enabled: true } ? shownCar : -1;
    public bool ShownLocked => shownLocked;

    /// <summary>The sweep in world space, where the turntable stands.</summary>
    public Bounds WorldSweep => turntable is null ? sweep : new Bounds(sweep.Center + turntable.Position, sweep.Extents);

    protected override void LateUpdate()
    {
        if (garage is null || cam is null || view is null || turntable is null) return;
        var panel = garage.Transform;
        bool onScreen = garage.GameObject.ActiveInHierarchy && panel.LocalScale.X > 0.001f;
        if (cam.Enabled != onScreen) cam.Enabled = onScreen;
        if (!onScreen) return;

        Show(garage.currentSelectedCarGarage);
        angle = (angle + TURN_SPEED * Time.UnscaledDeltaTime) % 360f;
        turntable.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * Mathf.Deg2Rad);
        Frame();
    }

    /// <summary>Puts car <paramref name="c"/> on the turntable as its display images show it.</summary>
    void Show(int c)
    {
        if (garage is null || c < 0 || c >= models.Length || c >= garage.garageDisplayCars.Length) return;
        bool locked = !garage.garageDisplayCars[c].GameObject.ActiveSelf;
        int items = 0;
        var worn = garage.garageDisplayCars[c].Transform;
        for (int n = 0; n < worn.ChildCount && n < 31; n++)
            if (worn.GetChild(n).GameObject.ActiveSelf) items |= 1 << n;
        if (locked) items = 0;
        if (c == shownCar && locked == shownLocked && items == shownItems) return;

        if (c != shownCar)
        {
            for (int i = 0; i < models.Length; i++) models[i].SetActive(i == c);
            angle = START_ANGLE;
        }
        var holder = itemHolders[c];
        for (int n = 0; n < holder.ChildCount; n++) holder.GetChild(n).GameObject.SetActive((items & (1 << n)) != 0);
        var renderers = modelRenderers[c];
        for (int i = 0; i < renderers.Length; i++)
            renderers[i].Material = locked && lockedMaterial is not null ? lockedMaterial : Content.ContentMaterials.Lit;
        shownCar = c;
        shownLocked = locked;
        shownItems = items;
        Centre(models[c].Transform);
    }

    /// <summary>Stands the car with the middle of its footprint on the turntable's axis and measures its sweep: the
    /// circle its corners draw as it turns, from the turntable's top to the top of the car.</summary>
    void Centre(Transform model)
    {
        model.LocalPosition = Vector3.Zero;
        model.LocalRotation = Quaternion.Identity;
        var local = LocalBounds(model);
        model.LocalPosition = new Vector3(-local.Center.X, 0, -local.Center.Z);
        float r = new Vector2(local.Extents.X, local.Extents.Z).Length();
        if (disc is not null) disc.LocalScale = new Vector3(r + 0.3f, 1, r + 0.3f);
        float discR = r + 0.3f;
        sweep = Bounds.FromMinMax(new Vector3(-discR, -0.12f, -discR), new Vector3(discR, local.Max.Y, discR));
    }

    /// <summary>The box around the model's shown renderers, in the model's own frame.</summary>
    static Bounds LocalBounds(Transform model)
    {
        Matrix4x4.Invert(model.LocalToWorld, out var toModel);
        bool any = false;
        var box = default(Bounds);
        Accumulate(model, toModel, ref box, ref any);
        return box;
    }

    static void Accumulate(Transform t, in Matrix4x4 toModel, ref Bounds box, ref bool any)
    {
        if (!t.GameObject.ActiveSelf) return;
        if (t.GameObject.GetComponent<MeshRenderer>() is { Mesh: { } mesh })
        {
            var b = mesh.Bounds.Transformed(t.LocalToWorld * toModel);
            box = any ? box.Encapsulate(b) : b;
            any = true;
        }
        for (int i = 0; i < t.ChildCount; i++) Accumulate(t.GetChild(i), toModel, ref box, ref any);
    }

    /// <summary>The picture at the display's size and the camera where the sweep fits the display's aspect.</summary>
    void Frame()
    {
        if (cam is null || view is null) return;
        var rect = view.RectTransform.Rect;
        if (rect.Width <= 1 || rect.Height <= 1) return;
        var screen = Runtime.Screen;
        float scale = Canvas.ScaleFor(screen.Width, screen.Height) * SUPERSAMPLE;
        float w = rect.Width * scale, h = rect.Height * scale;
        float shrink = MathF.Min(1f, MaxPictureSide / MathF.Max(w, h));
        if (view.Texture is { } picture)
        {
            picture.Resize((int)(w * shrink), (int)(h * shrink));
            cam.TargetTexture = picture;
        }
        cam.Transform.Rotation = ViewRotation;
        cam.Transform.Position = Camera.CameraFit.GetFitPosition(cam.FieldOfView, rect.Width / rect.Height, ViewRotation, WorldSweep, PADDING, 0);
    }
}
