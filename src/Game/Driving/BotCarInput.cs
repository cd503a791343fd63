using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Vehicles;
using Game.Economy;
using Game.Level;
using Game.Services;

namespace Game.Driving;

/// <summary>The bot's driver: a tuned throttle on the flat and on ramps, a name above the car, a progress bar.</summary>
public sealed class BotCarInput : Behaviour
{
    public VehicleInput? vehicleInput;
    public VehicleController? vehicleController;
    public float botRoadSpeed;
    public float botRampSpeed;
    public string[] botNames = [];
    public TextMesh? botNameText;
    public GameObject? FinishLine;
    public float currentDistanceToFinish, distanceToFinish;
    public Slider? botSlider;

    protected override void Start()
    {
        botRampSpeed = RemoteConfigWrapper.botRampSpeed;
        botRoadSpeed = RemoteConfigWrapper.botRoadSpeed;
        SetBotName();
        FinishLine = GameObject.FindWithTag(Tags.FINISH);
        if (FinishLine is not null) distanceToFinish = FinishLine.Transform.Position.Z - Transform.Position.Z;
    }

    public void SetBotName()
    {
        if (botNameText is null) return;
        if (botNames.Length > 0) botNameText.Text = botNames[GameRandom.Range(0, botNames.Length)];
        botNameText.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (vehicleController is { IsGrounded: true } && vehicleInput is not null)
        {
            float pitch = Transform.EulerAngles.X;
            vehicleInput.ForwardInput = pitch > 15 && pitch < 350 ? botRampSpeed : botRoadSpeed;
        }
        if (FinishLine is not null)
        {
            currentDistanceToFinish = FinishLine.Transform.Position.Z - Transform.Position.Z;
            if (botSlider is not null && distanceToFinish != 0)
                botSlider.Value = (distanceToFinish - currentDistanceToFinish) / distanceToFinish;
        }
    }

    protected override void LateUpdate()
    {
        if (botNameText is not null && Engine.Rendering.Camera.Main is { } cam)
            botNameText.Transform.LookAt(cam.Transform.Position);
    }

    protected override void OnDisable()
    {
        if (vehicleInput is null) return;
        vehicleInput.ForwardInput = 0;
        vehicleInput.ReverseInput = 0;
    }
}
