using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Engine.Vehicles;
using Game.Economy;
using Game.Level;
using Game.Screens;
using Game.Services;

namespace Game.Driving;

/// <summary>Turns the two screen halves into throttle on the ground and rotation in the air, and pays flips.</summary>
public sealed class NewInputManager : Behaviour
{
    const float PEDAL_TILT = 35f;
    static readonly Color Dimmed = new(1, 1, 1, 0.72f);

    public VehicleInput? vehicleInput;
    public VehicleController? vehicleController;
    public GameObject? playerCar;
    public RectTransform? rightPedal;
    public RectTransform? leftPedal;
    public ParticleSystem? smokeParticle;
    public GameObject? leftLight, rightLight;
    public UIManager? uIManager;
    public bool isMovingForward;
    public float hapticIntensity, hapticSharpness;
    public bool isRotateTutoShown, isFlipTutoShown, isGroundedAfterFirstTuto;
    public float rotateValue;
    public RectTransform? flipReward;
    public Label? awesomeText;
    /// <summary>Pops the praise text in at each flip.</summary>
    public Tavrik.Runtime.UI.Animations.UIAnimation? awesomeAnimation;
    public Label? rewardText;
    public LevelManager? levelManager;
    public UpgradeManager? upgradeManager;
    public SettingsManager? settingsManager;
    public int flipComboCounter;
    public string[] FlipTexts = [];
    public GameObject? FinishLine;
    public float currentDistanceToFinish, distanceToFinish;
    public Slider? playerSlider;
    public bool isHapticStarted;
    public VehicleController? botVehicleController;
    public bool isTaptapPhase, isHitPhase;
    public float taptapCounter;
    public Image? PowerBarImage;

    // The pedal tweens in flight, so a held pedal does not start a new tween every frame, and for each pedal
    // its last tween before that, made over for the next move once out of play (a press allocates nothing).
    Tween? rightPedalTween, leftPedalTween;
    Tween? rightPedalSpare, leftPedalSpare;
    float rightPedalTarget = -1, leftPedalTarget = -1;

    // The buzz of the last press and the routine that ran it, started again at the next press once both are over.
    Routine? hapticRoutine;
    HapticBuzz? hapticBuzz;

    protected override void Awake()
    {
        levelManager = FindObjectOfType<LevelManager>();
        upgradeManager = FindObjectOfType<UpgradeManager>();
        settingsManager = FindObjectOfType<SettingsManager>();
    }

    GameSounds? sounds;

    protected override void Start()
    {
        uIManager = FindObjectOfType<UIManager>();
        sounds = GameSounds.Find();
        if (playerCar is not null)
        {
            // The brake lights of the car being driven.
            leftLight ??= playerCar.Transform.Find("BrakeLightLeft")?.GameObject;
            rightLight ??= playerCar.Transform.Find("BrakeLightRight")?.GameObject;
        }
        // A combo's labels are made now, with the scene, not in the frames of its flips.
        RewardLabels.Prepare(RemoteConfigWrapper.flipReward, 12);
        if (rewardText is not null) rewardText.Text = RewardLabels.For(RemoteConfigWrapper.flipReward);
        FinishLine = GameObject.FindWithTag(Tags.FINISH);
        if (FinishLine is not null && vehicleController is not null)
            distanceToFinish = FinishLine.Transform.Position.Z - vehicleController.Transform.Position.Z;
    }

    /// <summary>Switched off (a respawn's blinking, the end of a run), the pedals are drawn let go and dimmed: a pedal
    /// still drawn pressed over a car that does not answer reads as a car that will not go.</summary>
    protected override void OnDisable()
    {
        TweenPedal(rightPedal, 0, ref rightPedalTween, ref rightPedalSpare, ref rightPedalTarget);
        TweenPedal(leftPedal, 0, ref leftPedalTween, ref leftPedalSpare, ref leftPedalTarget);
        SetPedalColours(Dimmed, Dimmed);
        if (vehicleInput is null) return;
        vehicleInput.ForwardInput = 0;
        vehicleInput.ReverseInput = 0;
    }

    /// <summary>A respawn switches the pedals off and on again; past the finish line nobody holds them, so the car's
    /// charge at the machine must take up again by itself (else it stood in the run-out for ever).</summary>
    protected override void OnEnable()
    {
        if ((isTaptapPhase || isHitPhase) && vehicleInput is not null) vehicleInput.ForwardInput = 1;
    }

    protected override void Update()
    {
        if (FinishLine is not null && vehicleController is not null)
        {
            currentDistanceToFinish = FinishLine.Transform.Position.Z - vehicleController.Transform.Position.Z;
            if (playerSlider is not null && distanceToFinish != 0)
                playerSlider.Value = (distanceToFinish - currentDistanceToFinish) / distanceToFinish;
        }

        if (Input.PointerDown)
        {
            if (!isTaptapPhase) StartHaptics();
            if (isTaptapPhase && !isHitPhase) CountTap();
        }

        if (Input.PointerHeld && !isTaptapPhase && !isHitPhase)
        {
            if (!isHapticStarted) StartHaptics();
            if (Input.PointerPosition.X > Screen.Width / 2) GasPedal();
            else BrakePedal();
        }

        if (Input.PointerUp) Release();
    }

    void GasPedal()
    {
        if (!isMovingForward)
        {
            isMovingForward = true;
            hapticIntensity = 0;
            hapticSharpness = 0;
        }
        if (vehicleInput is not null)
        {
            vehicleInput.ForwardInput = 1;
            vehicleInput.ReverseInput = 0;
        }
        if (vehicleController is { IsGrounded: true })
        {
            rotateValue = 0;
            flipComboCounter = 0;
            if (isRotateTutoShown) isGroundedAfterFirstTuto = true;
        }
        else if (vehicleController is not null)
        {
            float step = RemoteConfigWrapper.flipSpeed * 60f * Time.DeltaTime;
            playerCar?.Transform.Rotate(Transform.Right * step, Space.Self);
            rotateValue += RemoteConfigWrapper.flipSpeed * 60f * Time.DeltaTime;
            if (!isRotateTutoShown)
            {
                uIManager?.ShowRotateTuto();
                isRotateTutoShown = true;
            }
            else if (!isFlipTutoShown && isGroundedAfterFirstTuto)
            {
                isFlipTutoShown = true;
                uIManager?.ShowFlipTuto();
            }
            if (rotateValue > 350) AwardFlip();
        }
        if (Tilt(rightPedal) < PEDAL_TILT) TweenPedal(rightPedal, PEDAL_TILT, ref rightPedalTween, ref rightPedalSpare, ref rightPedalTarget);
        if (Tilt(leftPedal) > 0) TweenPedal(leftPedal, 0, ref leftPedalTween, ref leftPedalSpare, ref leftPedalTarget);
        SetPedalColours(Dimmed, Color.White);
        SetBrakeLights(false);
    }

    void BrakePedal()
    {
        if (isMovingForward)
        {
            isMovingForward = false;
            hapticIntensity = 0;
            hapticSharpness = 0;
        }
        if (vehicleInput is not null)
        {
            vehicleInput.ForwardInput = 0;
            vehicleInput.ReverseInput = 1;
        }
        if (vehicleController is { IsGrounded: true })
        {
            rotateValue = 0;
        }
        else if (vehicleController is not null)
        {
            if (!isRotateTutoShown)
            {
                uIManager?.ShowRotateTuto();
                isRotateTutoShown = true;
            }
            rotateValue += RemoteConfigWrapper.flipSpeed * -60f * Time.DeltaTime;
            if (rotateValue < -290) AwardFlip();
            float step = RemoteConfigWrapper.flipSpeed * 60f * Time.DeltaTime;
            playerCar?.Transform.Rotate(-Transform.Right * step, Space.Self);
        }
        if (Tilt(rightPedal) > 0) TweenPedal(rightPedal, 0, ref rightPedalTween, ref rightPedalSpare, ref rightPedalTarget);
        if (Tilt(leftPedal) < PEDAL_TILT) TweenPedal(leftPedal, PEDAL_TILT, ref leftPedalTween, ref leftPedalSpare, ref leftPedalTarget);
        SetPedalColours(Color.White, Dimmed);
        SetBrakeLights(true);
    }

    void Release()
    {
        if (isTaptapPhase || isHitPhase)
        {
            if (vehicleInput is not null) vehicleInput.ForwardInput = 1;
            return;
        }
        if (vehicleInput is not null)
        {
            vehicleInput.ForwardInput = 0;
            vehicleInput.ReverseInput = 0;
        }
        if (Tilt(rightPedal) > 0) TweenPedal(rightPedal, 0, ref rightPedalTween, ref rightPedalSpare, ref rightPedalTarget);
        if (Tilt(leftPedal) > 0) TweenPedal(leftPedal, 0, ref leftPedalTween, ref leftPedalSpare, ref leftPedalTarget);
        SetPedalColours(Color.White, Color.White);
        SetBrakeLights(false);
        isHapticStarted = false;
        StopAllRoutines();
        hapticIntensity = 0;
        hapticSharpness = 0;
        isMovingForward = false;
    }

    void AwardFlip()
    {
        if (awesomeText is not null && FlipTexts.Length > 0) awesomeText.Text = FlipTexts[GameRandom.Range(0, FlipTexts.Length)];
        awesomeAnimation?.FadeIn();
        rotateValue = 0;
        GameServices.Analytics?.CustomEvent("Flipped", (levelManager?.currentEventLevel ?? 0) + 1);
        flipComboCounter++;
        upgradeManager?.EarnFlipMoney(flipComboCounter);
        if (rewardText is not null) rewardText.Text = RewardLabels.For(RemoteConfigWrapper.flipReward * flipComboCounter);
        uIManager?.FlipMoneyAnimation();
        sounds?.Flip();
    }

    void StartHaptics()
    {
        isHapticStarted = true;
        // The first press, or a second with no release between while the last buzz runs, gets a buzz of its own.
        if (hapticBuzz is null || hapticRoutine is not { IsRunning: false }) hapticBuzz = new HapticBuzz(this);
        hapticRoutine = StartRoutine(hapticBuzz, hapticRoutine);
    }

    /// <summary>The rising buzz while a pedal is held: one link every 0.05 s until released. Written out as an
    /// iterator so one can run again at the next press: it keeps no state but its wait, which restarts when yielded.</summary>
    sealed class HapticBuzz(NewInputManager owner) : IEnumerator
    {
        readonly WaitForSeconds link = new(0.05f); // one wait for every link: a wait restarts when yielded

        public object Current => link;

        public bool MoveNext()
        {
            if (owner.settingsManager is { isVibrationOn: 1 })
            {
                if (owner.isMovingForward)
                {
                    if (owner.hapticIntensity < 1)
                    {
                        owner.hapticIntensity += 0.05f;
                        owner.hapticSharpness += 0.02f;
                    }
                }
                else
                {
                    owner.hapticIntensity += 0.05f;
                    owner.hapticSharpness += 0.05f;
                }
                GameServices.Transient(owner.hapticIntensity, owner.hapticSharpness);
            }
            return true;
        }

        void IEnumerator.Reset() { }
    }

    void CountTap()
    {
        GameServices.Transient(1f, 0.5f);
        sounds?.Tap();
        taptapCounter += 1;
        if (PowerBarImage is not null) PowerBarImage.FillAmount = Math.Min(taptapCounter / 10f, 1f);
    }

    /// <summary>The slow-motion stretch after the finish; run on the player's car so stopping this
    /// component's routines does not end it.</summary>
    public IEnumerator SwitchToTaptapPhase()
    {
        var engineSound = vehicleController?.GetComponent<EngineSound>();
        sounds?.Whoosh();
        Time.TimeScale = 0.1f;
        isTaptapPhase = true;
        if (engineSound is not null) engineSound.Enabled = false;
        if (vehicleInput is not null) vehicleInput.ForwardInput = 1;
        yield return new WaitForSecondsRealtime(levelManager is { currentEventLevel: 0 } ? 2.75f : 1.75f);
        if (engineSound is not null) engineSound.Enabled = true;
        isTaptapPhase = false;
        isHitPhase = true;
        Time.TimeScale = 1f;
        if (vehicleController is not null)
        {
            vehicleController.MaxForwardSpeed = 5000;
            if (taptapCounter == 0) taptapCounter = 2;
            int speedLevel = upgradeManager?.currentSpeedLevel ?? 0;
            vehicleController.MaxDriveForce = taptapCounter * 2000f * (speedLevel / 20 + 1);
            vehicleController.MaxPedalAcceleration = Content.CarFactory.ChargeAccelerationLimit;
        }
        levelManager?.playerCarManager?.taptapParticles?.SetActive(true);
        uIManager?.ClosePowerMachinePanel();
    }

    static float Tilt(RectTransform? pedal) => pedal?.Transform.LocalEulerAngles.X ?? 0;

    static void TweenPedal(RectTransform? pedal, float tilt, ref Tween? active, ref Tween? spare, ref float activeTarget)
    {
        if (pedal is null) return;
        if (active is { IsActive: true } && activeTarget == tilt) return;
        active?.Kill();
        activeTarget = tilt;
        // The spare is made over only once the tween system has dropped it; else a new tween is made.
        var next = pedal.Transform.DoLocalRotate(new Vector3(tilt, 0, 0), 0.2f, reuse: spare);
        spare = ReferenceEquals(next, spare) ? active : active ?? spare;
        active = next;
    }

    void SetPedalColours(Color gas, Color brake)
    {
        if (rightPedal?.GetComponent<Image>() is { } r) r.Color = gas;
        if (leftPedal?.GetComponent<Image>() is { } l) l.Color = brake;
    }

    void SetBrakeLights(bool on)
    {
        leftLight?.SetActive(on);
        rightLight?.SetActive(on);
    }
}
