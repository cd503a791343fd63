using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Game.Camera;

/// <summary>The presentation camera an operator drives with keys: Q the normal chase view, W a view from in front
/// looking back at the car, E a flip view left standing where it is reached, R holds the camera where it is.
/// Moves between views take 0.2 s, with the field of view eased to suit.</summary>
public sealed class CPICameraFollow : Behaviour
{
    public const float VIEW_SECONDS = 0.2f, NORMAL_FOV = 66f, FLIP_FOV = 85f;

    public Transform? player;
    public Vector3 offset;
    public float yOffset;
    public bool isGameStarted;
    public Transform? gameplayStartPos;
    public Transform? frontCamPos;
    public bool isFrontCamReady;
    public Transform? flipCamPos;
    public bool isFlipCamReady;
    public Transform? normalGameplayCamPos;
    public bool isNormalCamReady;
    public bool isFPSCam;
    public Transform? FPSCamPos;
    public int SelectedCamera;

    Engine.Rendering.Camera? cam;
    // Where the flip viewpoint rides before a flip view leaves it standing, so the next one starts from the car again.
    Transform? flipHome;
    Vector3 flipHomeLocal;
    Quaternion flipHomeRotation;

    protected override void Awake() => cam = GetComponent<Engine.Rendering.Camera>();

    public void GetOffset()
    {
        if (player is null) return;
        var p = player.Position;
        var c = Transform.Position;
        yOffset = p.Y / 5f;
        offset = new Vector3(p.X - c.X, p.Y / 5f + p.Y - c.Y, p.Z - c.Z);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Q)) ShowNormalView();
        if (Input.GetKeyDown(Key.W)) ShowFrontView();
        if (Input.GetKeyDown(Key.E)) ShowFlipView();
        if (Input.GetKeyDown(Key.R)) SelectedCamera = 3;
    }

    /// <summary>The Q key: the normal chase view.</summary>
    public void ShowNormalView()
    {
        if (normalGameplayCamPos is null) return;
        SelectedCamera = 0;
        MoveTo(normalGameplayCamPos, NORMAL_FOV).OnComplete(() => isNormalCamReady = true);
    }

    /// <summary>The W key: the view from in front of the car.</summary>
    public void ShowFrontView()
    {
        isNormalCamReady = false;
        isFlipCamReady = false;
        if (frontCamPos is null) return;
        SelectedCamera = 1;
        MoveTo(frontCamPos, NORMAL_FOV).OnComplete(() => isFrontCamReady = true);
    }

    /// <summary>The E key: the flip view, which stays where it is reached while the car drives on.</summary>
    public void ShowFlipView()
    {
        if (flipCamPos is null) return;
        if (flipCamPos.Parent is { } home)
        {
            flipHome = home;
            flipHomeLocal = flipCamPos.LocalPosition;
            flipHomeRotation = flipCamPos.LocalRotation;
        }
        else if (flipHome is { IsDestroyed: false })
        {
            flipCamPos.SetParent(flipHome, false);
            flipCamPos.LocalPosition = flipHomeLocal;
            flipCamPos.LocalRotation = flipHomeRotation;
        }
        isFlipCamReady = false;
        SelectedCamera = 2;
        MoveTo(flipCamPos, FLIP_FOV).OnComplete(() =>
        {
            isFlipCamReady = true;
            flipCamPos?.SetParent(null);
        });
    }

    Tween MoveTo(Transform pose, float fieldOfView)
    {
        Transform.DoRotate(pose.EulerAngles, VIEW_SECONDS);
        if (cam is not null) cam.DoFieldOfView(fieldOfView, VIEW_SECONDS);
        return Transform.DoMove(pose.Position, VIEW_SECONDS);
    }

    public void DoCameraPan()
    {
        if (FPSCamPos is null) return;
        Transform.DoMove(FPSCamPos.Position, 1f);
        Transform.DoRotate(FPSCamPos.EulerAngles, 1f);
    }

    protected override void LateUpdate()
    {
        if (!isGameStarted || player is null) return;
        if (isFPSCam)
        {
            if (FPSCamPos is not null) Transform.SetPositionAndRotation(FPSCamPos.Position, FPSCamPos.Rotation);
            return;
        }
        var p = player.Position;
        switch (SelectedCamera)
        {
            case 0 when isNormalCamReady && normalGameplayCamPos is not null:
                Transform.Position = normalGameplayCamPos.Position;
                var e = Transform.EulerAngles;
                Transform.EulerAngles = new Vector3((p.Y - 15f) * 0.5f + 15f, e.Y, e.Z);
                break;
            case 1 when isFrontCamReady && frontCamPos is not null:
                Transform.Position = frontCamPos.Position;
                Transform.LookAt(p);
                break;
            case 2 when isFlipCamReady && flipCamPos is not null:
                Transform.Position = flipCamPos.Position;
                Transform.LookAt(p);
                break;
        }
    }
}
