using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Game.Driving.Props;

/// <summary>A pair of bridge leaves lying on the road, hinged at their outer ends: risen, the near leaf is a kicker
/// and the far one a landing. Q raises both and W only the far one (debug keys); the level's cue raises and lowers
/// them ahead of the cars.</summary>
public sealed class BridgeControl : Behaviour
{
    public const float RISE_SECONDS = 3f;
    public static readonly Vector3 LeftRisen = new(-28, 0, 0), RightRisen = new(28, 0, 0), RightAloneRisen = new(30, 0, 0);

    public GameObject? leftBridge;
    public GameObject? rightBridge;

    /// <summary>Whether the leaves are solid: only while either is off the flat. Lying flat they are part of the road's
    /// look and the road carries the cars, so their box edges never catch a tumbling car.</summary>
    public bool IsSolid { get; private set; } = true;

    protected override void Start() => SetSolid(false);

    protected override void LateUpdate()
    {
        bool raised = Raised(leftBridge) || Raised(rightBridge);
        if (raised != IsSolid) SetSolid(raised);
    }

    static bool Raised(GameObject? leaf) => leaf is not null && MathF.Abs(leaf.Transform.LocalRotation.W) < 0.99999f;

    void SetSolid(bool solid)
    {
        IsSolid = solid;
        foreach (var leaf in (ReadOnlySpan<GameObject?>)[leftBridge, rightBridge])
        {
            if (leaf is null) continue;
            if (leaf.GetComponent<Engine.Physics.Rigidbody>() is { } body) body.Enabled = solid;
            if (leaf.GetComponent<Engine.Physics.Collider>() is { } box) box.Enabled = solid;
        }
    }

    protected override void Update()
    {
        bool q = Input.GetKeyDown(Key.Q), w = Input.GetKeyDown(Key.W);
        if (!q && !w || KeysTakenElsewhere()) return;
        if (q) RiseBothBridges();
        if (w) RiseOneSideOnly();
    }

    /// <summary>The presentation camera's operator keys are Q and W too, and the test panel takes typing.</summary>
    static bool KeysTakenElsewhere() => FindObjectOfType<Game.Camera.CPICameraFollow>() is { Enabled: true } || Game.Level.ConfigManager.IsOpen();

    public void RiseBothBridges()
    {
        leftBridge?.Transform.DoLocalRotate(LeftRisen, RISE_SECONDS);
        rightBridge?.Transform.DoLocalRotate(RightRisen, RISE_SECONDS);
    }

    public void RiseOneSideOnly() => rightBridge?.Transform.DoLocalRotate(RightAloneRisen, RISE_SECONDS);
}
