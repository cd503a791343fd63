using System.Numerics;
using Engine;

namespace Game.Camera;

/// <summary>Chooses which controller drives the main camera while racing: the follow camera, the side-on camera or
/// the operator's presentation camera. The C key steps through them; the test panel's choice is read at the scene's
/// start ("SelectedCamAngle": 0–2 the follow camera's poses, 3 side-on, 4 presentation). The finish always belongs
/// to the follow camera: the moment it leaves its gameplay mode the other controllers stand down.</summary>
public sealed class CameraSwitcher : Behaviour
{
    public enum View { Follow = 0, SideOn = 1, Presentation = 2 }

    public const string SELECTED_CAM_ANGLE_KEY = "SelectedCamAngle";
    /// <summary>Camera-angle choices of the test panel: the follow camera's poses, then side-on and presentation.</summary>
    public const int ANGLE_COUNT = 5, FOLLOW_POSES = 3;
    public static readonly string[] AngleNames = ["Chase", "High", "Wide", "Side-on", "Presenter"];

    /// <summary>Where the side-on camera flies to, about the car: to its right, looking back across the road.</summary>
    public static readonly Vector3 SideOnOffset = new(14f, 4.6f, -0.4f);
    public static readonly Vector3 NormalLocal = new(0, 4.8f, -10.5f), FrontLocal = new(0, 2.2f, 11f), FlipLocal = new(7f, 2.4f, 16f), FpsLocal = new(0, 1.5f, 0.2f);

    public FollowPlayer? follow;
    public FollowPlayerOvik? sideOn;
    public CPICameraFollow? presentation;
    public View selected;
    public View current;

    Engine.Rendering.Camera? cam;
    Quaternion followRotation = Quaternion.Identity;
    float followFov = 60f;
    GameObject? sideOnPose, normalPose, frontPose, flipPose, fpsPose;

    protected override void Awake()
    {
        cam = GetComponent<Engine.Rendering.Camera>();
        follow ??= GetComponent<FollowPlayer>();
        sideOn ??= GetComponent<FollowPlayerOvik>();
        presentation ??= GetComponent<CPICameraFollow>();
        if (sideOn is not null) sideOn.Enabled = false;
        if (presentation is not null) presentation.Enabled = false;
    }

    protected override void Start() => ApplyStoredAngle(Preferences.GetInt(SELECTED_CAM_ANGLE_KEY, 0));

    /// <summary>Takes a stored test-panel angle: a follow pose, or an alternate controller.</summary>
    public void ApplyStoredAngle(int angle)
    {
        if (angle >= FOLLOW_POSES && angle < ANGLE_COUNT)
        {
            selected = angle == FOLLOW_POSES ? View.SideOn : View.Presentation;
            return;
        }
        selected = View.Follow;
        if (follow is not null && angle >= 0 && angle < follow.DebugCameraPosses.Length) follow.selectedCamAngle = angle;
    }

    /// <summary>The next controller in turn (the C key).</summary>
    public void Cycle() => selected = (View)(((int)selected + 1) % 3);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.C) && !Game.Level.ConfigManager.IsOpen()) Cycle();
        bool racing = follow is { isGameStarted: true, myCameraMode: FollowPlayer.CameraMode.Gameplay } && follow.player is not null;
        var want = racing ? selected : View.Follow;
        if (want != current) Activate(want);
    }

    void Activate(View view)
    {
        switch (current)
        {
            case View.Follow:
                followRotation = Transform.Rotation;
                followFov = cam?.FieldOfView ?? followFov;
                break;
            case View.SideOn when sideOn is not null:
                sideOn.StopPan();
                sideOn.isGameStarted = false;
                sideOn.Enabled = false;
                break;
            case View.Presentation when presentation is not null:
                presentation.isGameStarted = false;
                presentation.Enabled = false;
                if (cam is not null) cam.FieldOfView = followFov;
                break;
        }
        current = view;
        if (follow is not null) follow.Enabled = view == View.Follow;
        var car = follow?.player;
        switch (view)
        {
            case View.Follow:
                // A cut back to the follow camera's own view; it places itself from the next frame on.
                if (follow is { myCameraMode: FollowPlayer.CameraMode.Gameplay }) Transform.Rotation = followRotation;
                break;
            case View.SideOn when sideOn is not null && car is not null:
                sideOnPose ??= new GameObject("SideOnCameraPose");
                // The flight is carried with the car, so the offset captured where it ends keeps the car in the middle.
                sideOnPose.Transform.Position = car.Position + SideOnOffset;
                sideOnPose.Transform.EulerAngles = FollowPlayerOvik.SideEuler;
                sideOn.player = car;
                sideOn.gameplayStartPos = sideOnPose.Transform;
                sideOn.isGameStarted = false;
                sideOn.Enabled = true;
                sideOn.DoCameraPan();
                break;
            case View.Presentation when presentation is not null && car is not null:
                presentation.player = car;
                presentation.normalGameplayCamPos = Pose(ref normalPose, "NormalCameraPose", car, NormalLocal, new Vector3(12, 0, 0));
                presentation.frontCamPos = Pose(ref frontPose, "FrontCameraPose", car, FrontLocal, new Vector3(8, 180, 0));
                presentation.flipCamPos = Pose(ref flipPose, "FlipCameraPose", car, FlipLocal, new Vector3(6, 245, 0));
                presentation.FPSCamPos = Pose(ref fpsPose, "FpsCameraPose", car, FpsLocal, Vector3.Zero);
                presentation.isNormalCamReady = presentation.isFrontCamReady = presentation.isFlipCamReady = false;
                presentation.isGameStarted = true;
                presentation.Enabled = true;
                presentation.ShowNormalView();
                break;
        }
    }

    /// <summary>A viewpoint riding on the car (made once, put back on the car if a view left it behind).</summary>
    static Transform Pose(ref GameObject? pose, string name, Transform car, Vector3 local, Vector3 euler)
    {
        pose ??= new GameObject(name);
        var t = pose.Transform;
        if (t.Parent != car) t.SetParent(car, false);
        t.LocalPosition = local;
        t.LocalEulerAngles = euler;
        return t;
    }
}
