/*
 * Tests the components and the timer that decide when a callback runs: after a delay in scaled
 * game time, when a number passes a threshold, or once per elapsed period. The delay test steps a
 * HeadlessHost frame by frame and notes the frame of the call. The conditional test feeds the same
 * inputs to the integer and float components and expects identical results. TimedAction needs no
 * host, since the test passes it elapsed time directly.
 */
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Tavrik.Runtime.Utility;
using Tavrik.Variables;

namespace Tavrik.Tests.Runtime.Utility;

public class InvokerTests
{
    [Theory]
    [InlineData(0f, 1f, 0)]     // at once, inside the call
    [InlineData(0.5f, 1f, 30)]  // half a second of game time at 60 frames a second
    [InlineData(0.5f, 0.5f, 60)] // game time runs at half speed
    public void DelayedInvoke_CountsScaledTime(float delay, float timeScale, int expectedFrame)
    {
        using var host = new HeadlessHost();
        Time.TimeScale = timeScale;
        var go = new GameObject("D");
        go.SetActive(false);
        var d = go.AddComponent<DelayedInvoke>();
        // With this off, the explicit Invoke below is the only thing that starts the delay.
        d.onAwake = false;
        d.delay = new FloatReference(delay);
        // The listener captures the variable frame itself, so a call made inside Invoke records 0,
        // while -1 means it has not fired.
        int fired = -1, frame = 0;
        d.onExecute.AddListener(() => fired = frame);
        go.SetActive(true);
        d.Invoke();
        // The limit of 80 ends the loop if nothing fires. At half speed each frame adds 1/120
        // second, so a delay of 0.5 takes 60 frames.
        for (frame = 1; frame <= 80 && fired < 0; frame++) host.Step();
        Assert.Equal(expectedFrame, fired);
    }

    [Theory]
    // condition, threshold, continuous, invokeElse, inputs, expected fires ("a" action, "e" else)
    [InlineData(Condition.GreaterThan, 10, false, false, "5,11,12", "a11")]
    [InlineData(Condition.GreaterThan, 10, false, true, "5,11,12", "e5")]
    [InlineData(Condition.GreaterThan, 10, false, true, "10", "e10")]   // strict: equal is the else branch
    [InlineData(Condition.LessThan, 3, true, false, "1,5,2,3", "a1 a2")]
    [InlineData(Condition.LessThan, 3, true, true, "1,5", "a1 e5")]
    public void ConditionalInvokers_FireOnTheirSideOfTheThreshold(Condition condition, int threshold, bool continuous, bool invokeElse, string inputs, string expected)
    {
        using var host = new HeadlessHost();
        var ints = new GameObject("I").AddComponent<IntConditionalInvoke>();
        var floats = new GameObject("F").AddComponent<FloatConditionalInvoke>();
        var firedInt = new List<string>();
        var firedFloat = new List<string>();
        ints.condition = condition; ints.threshold = new IntReference(threshold); ints.continuous = continuous; ints.invokeElse = invokeElse;
        floats.condition = condition; floats.threshold = new FloatReference(threshold); floats.continuous = continuous; floats.invokeElse = invokeElse;
        ints.action.AddListener(v => firedInt.Add("a" + v));
        ints.elseAction.AddListener(v => firedInt.Add("e" + v));
        floats.action.AddListener(v => firedFloat.Add("a" + v));
        floats.elseAction.AddListener(v => firedFloat.Add("e" + v));
        // Without continuous, the first branch that fires uses up the component: with invokeElse,
        // 5 gives "e5" and the later 11 and 12 give nothing. Without invokeElse, 5 passes silently
        // and 11 is the one that fires.
        foreach (var s in inputs.Split(','))
        {
            int v = int.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
            ints.OnValueChanged(v);
            floats.OnValueChanged(v); // the integer overload forwards to the float one
            ints.OnValueChanged((float)v); // does nothing
        }
        Assert.Equal(expected, string.Join(" ", firedInt));
        Assert.Equal(expected, string.Join(" ", firedFloat));
        // The letter e occurs in the expected text only for else calls, so the debug line must be
        // present exactly when that branch ran.
        Assert.Equal(expected.Contains('e'), host.Log.Contains("Else I", LogLevel.Debug));
    }

    [Theory]
    [InlineData("0.2,0.2,0.2", 1, 0.4f)]
    [InlineData("1.2", 2, 0.3f)]
    [InlineData("0.5", 0, 0.0f)]
    public void TimedAction_RunsOncePerElapsedPeriod_CarryingTheRemainder(string steps, int runs, float countdown)
    {
        int ran = 0;
        // A step of 1.2 takes the countdown from 0.5 to -0.7. One run lifts it to -0.2 and a
        // second to 0.3. A step of exactly 0.5 leaves 0 and does not run, so the countdown has to
        // fall below zero.
        var t = new TimedAction(() => ran++, 0.5f, 0.5f);
        foreach (var s in steps.Split(',')) t.Update(float.Parse(s, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(runs, ran);
        Assert.Equal(countdown, t.countdown, 5);
        // A zero last argument is refused on construction, before any Update.
        Assert.Throws<ArgumentOutOfRangeException>(() => new TimedAction(() => { }, 1f, 0f));
    }
}
