using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Game.Camera;

/// <summary>The main camera: pans in at the start, follows the car, swings to the tap-tap pose, rides the machine's indicator.</summary>
public sealed class FollowPlayer : Behaviour
{
    public enum CameraMode { Gameplay = 0, TapTap = 1, PowerMachine = 2 }

    static readonly Vector3 PowerMachineEuler = new(3.25f, 351.2019f, 359.47464f);
    static readonly Quaternion PowerMachineRotation = Rotations.Euler(PowerMachineEuler);

    public CameraMode myCameraMode;
    public Transform? player;
    public Vector3 offset;
    public float yOffset;
    public bool isGameStarted;
    public Transform? gameplayStartPos;
    public Transform[] DebugCameraPosses = [];
    public Transform? taptapPos;
    public bool isTapTapPhase;
    public bool transitionComplete;
    public GameObject? powerMachineIndicator;
    public int selectedCamAngle;


    protected override void Start()
    {
        powerMachineIndicator = GameObject.FindWithTag("PowerMachineIndicator");
        myCameraMode = CameraMode.Gameplay;
    }

    public void DoCameraPan()
    {
        if (selectedCamAngle < 0 || selectedCamAngle >= DebugCameraPosses.Length) return;
        var pose = DebugCameraPosses[selectedCamAngle];
        Transform.DoMove(pose.Position, 1f);
        Transform.DoRotate(pose.EulerAngles, 1f);
    }

    public void GetOffset()
    {
        if (player is null) return;
        offset = FollowOffset.Of(player.Position, Transform.Position, out yOffset);
    }

    public void SwitchToTapTapCam()
    {
        myCameraMode = CameraMode.TapTap;
        if (taptapPos is null) return;
        Transform.DoMove(taptapPos.Position, 0.5f).SetUpdate(true);
        Transform.DoRotate(taptapPos.EulerAngles, 0.5f).SetUpdate(true).OnComplete(() =>
        {
            transitionComplete = true;
            GetOffset();
        });
    }

    public void SwitchToPowerMachineCam()
    {
        myCameraMode = CameraMode.PowerMachine;
        FitPowerMachineView();
    }

    /// <summary>Stands the camera back (along z) as far as the window's shape needs to show the meter and its marks
    /// around the indicator: further in a narrow portrait window, nearer in a wide one.</summary>
    void FitPowerMachineView()
    {
        if (powerMachineIndicator is null || GetComponent<Engine.Rendering.Camera>() is not { } cam) return;
        var i = powerMachineIndicator.Transform.Position;
        var view = Bounds.FromMinMax(new Vector3(i.X - 1.6f, i.Y - 2f, i.Z - 0.4f), new Vector3(i.X + 5.5f, i.Y + 12f, i.Z + 1.6f));
        // The view's x and height are fixed (x 3.43, 5 m over the indicator); only how far back it stands is fitted.
        var start = new Vector3(3.43f, i.Y + 5f, i.Z - 6f);
        var at = CameraFit.GetFitPositionAlong(cam.FieldOfView, cam.Aspect, Rotations.Euler(PowerMachineEuler), view, 1.08f, start, -Vector3.UnitZ);
        Transform.Position = Transform.Position with { Z = at.Z };
    }

    float kick, kickTime = 1;

    /// <summary>A short downward jolt of the view, as a landing of <paramref name="strength"/> 0..1 gives.</summary>
    public void Kick(float strength)
    {
        kick = 0.45f * Math.Clamp(strength, 0f, 1f);
        kickTime = 0;
    }

    /// <summary>The jolt now: a quick dip that rings out in about a third of a second.</summary>
    float KickOffset()
    {
        if (kickTime >= 0.4f) return 0;
        kickTime += Time.DeltaTime;
        return -kick * MathF.Sin(kickTime * 28f) * MathF.Exp(-kickTime * 10f);
    }

    protected override void LateUpdate()
    {
        if (!isGameStarted || player is null) return;
        var p = player.Position;
        switch (myCameraMode)
        {
            case CameraMode.Gameplay:
                if (selectedCamAngle is 0 or 12)
                {
                    yOffset = p.Y / 5f;
                    var e = Transform.EulerAngles;
                    Transform.EulerAngles = new Vector3((p.Y - 15f) * 0.5f + 15f, e.Y, e.Z);
                }
                Transform.Position = p - offset + new Vector3(0, yOffset + KickOffset(), 0);
                break;
            case CameraMode.TapTap:
                if (transitionComplete) Transform.Position = p - offset + new Vector3(0, yOffset, 0);
                break;
            case CameraMode.PowerMachine:
                // Eases the view in as a half-second out-quad turn restarted every frame would, without a tween a frame.
                float step = Easing.Evaluate(Ease.OutQuad, Mathf.Clamp01(Time.DeltaTime / 0.5f));
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, PowerMachineRotation, step);
                float y = powerMachineIndicator is not null ? powerMachineIndicator.Transform.Position.Y + 5f : Transform.Position.Y;
                Transform.Position = new Vector3(3.43f, y, Transform.Position.Z);
                break;
        }
    }
}
