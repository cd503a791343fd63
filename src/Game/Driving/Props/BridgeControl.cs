using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Game.Driving.Props;

/// <summary>A pair of bridge leaves lying on the road, hinged at their outer ends: risen, the near leaf is a kicker
/// and the far one a landing. Q raises both and W only the far one (debug keys); the level's cue raises both.</summary>
public sealed class BridgeControl : Behaviour
{
    public const float RISE_SECONDS = 3f;
    public static readonly Vector3 LeftRisen = new(-28, 0, 0), RightRisen = new(28, 0, 0), RightAloneRisen = new(30, 0, 0);

    public GameObject? leftBridge;
    public GameObject? rightBridge;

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
