/*
 * Referees one car's run through physics callbacks and two routines. The finish trigger fails the
 * level when a bot arrives, and otherwise either completes it or hands over to the tap phase,
 * which leads to the strike on the machine. FixedUpdate pulls a strayed heading back and samples
 * the forward speed that the strike later uses. Update joins the ground contact kept by the
 * collision callbacks with the car's tilt to start RespawnCar, whose flag holds off a second
 * start.
 */
using System.Globalization;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Vehicles;
using Game.Camera;
using Game.Economy;
using Game.Level;
using Game.Screens;
using Game.Services;

namespace Game.Driving;

/// <summary>A racing car's referee: the finish, the power machine strike, heading correction and the upside-down respawn.</summary>
public sealed class NewCarManager : Behaviour
{
    public Rigidbody? carRigidbody;
    public bool isLevelCompleted;
    public float hapticIntensity, hapticSharpness;
    public bool isHapticStarted;
    public NewInputManager? newInputManager;
    public UpgradeManager? upgradeManager;
    public LevelManager? LevelManager;
    public UIManager? uiManager;
    public VehicleController? vehicleController;
    public bool isGameOver;
    public GameObject? failParticle;
    /// <summary>
    /// Kept by the collision callbacks on "Ground" objects, apart from
    /// VehicleController.IsGrounded, so a car lying on its roof counts too.
    /// </summary>
    public bool isCarGrounded;
    public bool isBot;
    /// <summary>
    /// LandingFeel counts a roof landing each time this turns from false to true.
    /// </summary>
    public bool isRespawning;
    public MeshRenderer[] ResetRenderers = [];
    public bool isInMud;
    public bool isPowerMachineHit;
    public GameObject? taptapParticles;
    /// <summary>
    /// Sampled every physics step until the strike, then frozen by isPowerMachineHit.
    /// </summary>
    public float carVelocityZ;

    protected override void Awake()
    {
        carRigidbody = GetComponent<Rigidbody>();
        uiManager = FindObjectOfType<UIManager>();
        newInputManager = FindObjectOfType<NewInputManager>();
        upgradeManager = FindObjectOfType<UpgradeManager>();
        LevelManager = FindObjectOfType<LevelManager>();
        vehicleController = FindObjectOfType<VehicleController>();
    }

    protected override void Start()
    {
        uiManager?.ShowSpeedTuto();
        hapticIntensity = 1;
    }

    /// <summary>
    /// Sets the flag before the null check, so the finish trigger is ignored afterwards even for a
    /// car without a body.
    /// </summary>
    public void StopCar()
    {
        isLevelCompleted = true;
        // The engine dies away with the race.
        if (GetComponent<EngineSound>() is { } engine) engine.MinVolume = engine.MaxVolume = 0;
        if (carRigidbody is null) return;
        carRigidbody.LinearDrag = 4;
        carRigidbody.IsKinematic = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.FINISH) && !isLevelCompleted)
        {
            if (isBot)
            {
                StopCar();
                if (LevelManager is not null) StartRoutine(LevelManager.LevelFailed());
            }
            else
            {
                int hammer = GameServices.RemoteInt("IsHammerOn", 1);
                Log.Debug(hammer.ToString(CultureInfo.InvariantCulture));
                // With 1 the car is not stopped here: it drives on to the machine, whose GetHit
                // completes the level. Any other value ends the run at the line.
                if (hammer == 1)
                {
                    FindObjectOfType<FollowPlayer>()?.SwitchToTapTapCam();
                    // Runs on this behaviour because GetHit stops the input manager's routines;
                    // cut short there, the phase would leave Time.TimeScale at 0.1.
                    if (newInputManager is not null) StartRoutine(newInputManager.SwitchToTaptapPhase());
                    uiManager?.ShowPowerMachinePanel();
                }
                else
                {
                    StopCar();
                    LevelManager?.LevelComplete();
                }
                LevelManager?.StopBotCar();
            }
        }
        if (other.CompareTag("Mud")) isInMud = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Mud")) isInMud = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.CompareTag("PowerMachine") || isPowerMachineHit) return;
        var v = collision.RelativeVelocity;
        Log.Debug("rela velo : " + $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
        isPowerMachineHit = true;
        // Takes the speed sampled before contact, as the impact may already have changed the
        // body's own. A sample of 100 gives 60, a multiplier of about 3.35; the full 4 needs
        // roughly 124.2.
        collision.GameObject.GetComponent<PowerMachine>()?.GetHit(carVelocityZ * 0.6f);
        FindObjectOfType<FollowPlayer>()?.SwitchToPowerMachineCam();
        StartRoutine(MachineHitHaptic());
    }

    protected override void OnCollisionStay(Collision collision)
    {
        // Set on every stay, so leaving one ground piece while still touching another is put right
        // by the next stay.
        if (collision.CompareTag("Ground")) isCarGrounded = true;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.CompareTag("Ground")) isCarGrounded = false;
    }

    public IEnumerator MachineHitHaptic()
    {
        var link = new WaitForSeconds(0.02f); // one wait for every link: a wait restarts when yielded
        while (true)
        {
            if (FindObjectOfType<SettingsManager>() is not { isVibrationOn: 1 }) yield break;
            GameServices.Transient(hapticIntensity, hapticSharpness);
            hapticSharpness += 0.03f;
            yield return link;
            // Starting from 0, sharpness reaches 0.72 at the 24th pulse, which is the last.
            if (hapticSharpness >= 0.7f) yield break;
        }
    }

    protected override void FixedUpdate()
    {
        float yaw = Transform.EulerAngles.Y;
        // Headings within 20 degrees of straight ahead are left alone. Beyond that the car turns
        // back at 20 degrees per second: yaw 90 falls, yaw 270 rises towards 360.
        if (yaw > 20 && yaw < 340)
        {
            float turn = (yaw < 180 ? -20f : 20f) * Time.DeltaTime;
            Transform.Rotate(new Vector3(0, turn, 0), Space.Self);
        }
        if (!isPowerMachineHit && carRigidbody is not null) carVelocityZ = carRigidbody.Velocity.Z;
    }

    protected override void Update()
    {
        // Measured from straight down: a car pitched 150 degrees from upright gives 30 and
        // respawns, one at 120 gives 60 and does not.
        float angle = Vector3Angle(Transform.Up, -Vector3.UnitY);
        if (angle > 0 && angle < 50 && isCarGrounded && !isRespawning)
        {
            Log.Debug("Level Failed");
            failParticle?.SetActive(true);
            StartRoutine(RespawnCar());
        }
    }

    /// <summary>
    /// The waits add up to 1.35 s before isRespawning clears and 1.75 s before input returns, so
    /// the last blinks run with the flag already down.
    /// </summary>
    public IEnumerator RespawnCar()
    {
        if (newInputManager is not null) newInputManager.Enabled = false;
        isRespawning = true;
        if (carRigidbody is not null) carRigidbody.Velocity = Vector3.Zero;
        yield return new WaitForSeconds(0.75f);
        failParticle?.SetActive(false);
        // Must come before isRespawning clears: upright, the car no longer meets Update's roof
        // test. It also resets the heading to +Z.
        Transform.Rotation = Quaternion.Identity;
        Transform.Position += new Vector3(0, 0.2f, 0);
        SetRenderers(false);
        yield return new WaitForSeconds(0.1f);
        for (int i = 0; i < 2; i++)
        {
            SetRenderers(true);
            yield return new WaitForSeconds(0.1f);
            SetRenderers(false);
            yield return new WaitForSeconds(0.1f);
        }
        SetRenderers(true);
        yield return new WaitForSeconds(0.1f);
        isRespawning = false;
        SetRenderers(false);
        yield return new WaitForSeconds(0.1f);
        SetRenderers(true);
        yield return new WaitForSeconds(0.1f);
        SetRenderers(false);
        yield return new WaitForSeconds(0.1f);
        SetRenderers(true);
        yield return new WaitForSeconds(0.1f);
        if (newInputManager is not null) newInputManager.Enabled = true;
    }

    void SetRenderers(bool visible)
    {
        foreach (var r in ResetRenderers) r.Visible = visible;
    }

    static float Vector3Angle(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        // Rounding can push the dot product just past 1, where Acos returns NaN and both
        // comparisons in Update would be false.
        return MathF.Acos(Math.Clamp(d, -1f, 1f)) * Mathf.Rad2Deg;
    }
}
