using Engine;
using Game.Level;

namespace Game.Tests.Driving;

public class FirstFrameGasTests
{
    public static TheoryData<int, double> Starts()
    {
        var data = new TheoryData<int, double>();
        // Gas held from during the start pan (before the pedals are live), and pressed after they are.
        foreach (int layout in (ReadOnlySpan<int>)[0, 1, 2, 3, 7])
        {
            data.Add(layout, -0.5);
            data.Add(layout, 0.3);
        }
        return data;
    }

    // The car answers the gas on the first frame it is held and the pedals are live, on the first levels with
    // the bot and without it.
    [Theory]
    [MemberData(nameof(Starts))]
    public void HeldGas_MovesTheCar_AtOnce(int layout, double pressAt)
    {
        using var game = GameHost.Start("""{ "IsHammerOn": 0 }""", prefs =>
        {
            prefs.SetInt("CurrentLevel", layout);
            prefs.SetInt("CurrentEventLevel", layout);
        });
        var rb = game.PlayerCar.GetComponent<Engine.Physics.Rigidbody>()!;
        game.Tap(game.UI.tapToPlayButton!);
        if (pressAt < 0)
        {
            game.StepSeconds(1.1 + pressAt);
            game.HoldPointer(game.RightHalf);
            game.StepUntil(() => game.Level.isLevelStarted, 3, "the pedals to go live");
        }
        else
        {
            game.StepUntil(() => game.Level.isLevelStarted, 3, "the pedals to go live");
            game.StepSeconds(pressAt);
            game.HoldPointer(game.RightHalf);
        }
        double from = Time.TimeSinceStartAsDouble;
        game.StepUntil(() => rb.Velocity.Z > 0.3f, 1, "the car to move off");
        Assert.True(Time.TimeSinceStartAsDouble - from < 0.2, $"the car stood {Time.TimeSinceStartAsDouble - from:F2} s with the gas held");
    }

    /// <summary>How the player comes to hold the gas on the second level.</summary>
    public enum Way
    {
        /// <summary>Level 1 won, struck, claimed and left through the map: the scene reloads into level 2.</summary>
        AfterTheFirstLevel,
        /// <summary>Gas held into a pause (Esc) and out of it again.</summary>
        ThroughAPause,
        /// <summary>Gas held while the window loses focus and is hidden, then comes back and is resumed.</summary>
        ThroughAFocusLoss,
        /// <summary>A press that began on the gameplay screen's sound button and slid onto the right half.</summary>
        SlidOffAButton,
        /// <summary>Gas held through a fall off the road and the car being fetched back.</summary>
        AfterARespawn,
    }

    [Theory]
    [InlineData(Way.AfterTheFirstLevel)]
    [InlineData(Way.ThroughAPause)]
    [InlineData(Way.ThroughAFocusLoss)]
    [InlineData(Way.SlidOffAButton)]
    [InlineData(Way.AfterARespawn)]
    public void OnTheSecondLevel_HeldGas_MovesTheCar_HoweverTheHoldBegan(Way way)
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("CurrentEventLevel", way == Way.AfterTheFirstLevel ? 0 : 1));
        if (way == Way.AfterTheFirstLevel)
        {
            game.TapToPlay();
            GameHost.RollIntoTheFinish(game.PlayerCar);
            game.StepUntil(() => game.UI.FirstActionableButton() is not null, 20, "the level-complete screen's buttons");
            var level = game.Level;
            game.Tap(game.UI.FirstActionableButton()!);
            game.StepUntil(() => EngineObject.FindObjectOfType<LevelManager>() is { } l && l != level, 20, "the second level's scene");
            game.Step(2);
            Assert.Equal(1, game.Level.currentEventLevel);
        }
        game.TapToPlay();
        var events = Engine.Rendering.WindowEvents.Of(game.Runtime);
        var pause = EngineObject.FindObjectOfType<Game.Screens.PauseController>()!;
        switch (way)
        {
            case Way.ThroughAPause:
                game.HoldPointer(game.RightHalf);
                game.StepSeconds(0.1);
                events.RaisePause(Engine.Rendering.PauseReason.EscapeKey);
                game.StepSeconds(0.5);
                events.RaisePause(Engine.Rendering.PauseReason.EscapeKey);
                break;
            case Way.ThroughAFocusLoss:
                game.HoldPointer(game.RightHalf);
                game.StepSeconds(0.1);
                // Hidden first, then the focus goes: both stop time, and the resume must give it back.
                events.RaiseVisibilityChanged(false);
                events.RaisePause(Engine.Rendering.PauseReason.FocusLost);
                game.StepSeconds(0.5);
                events.RaiseVisibilityChanged(true);
                pause.Resume();
                break;
            case Way.SlidOffAButton:
                game.HoldPointer(game.UI.settingsManager!.GameplaySoundIcon!.RectTransform.ScreenCenter);
                game.StepSeconds(0.1);
                game.MovePointer(game.RightHalf);
                break;
            case Way.AfterARespawn:
                game.HoldPointer(game.RightHalf);
                game.StepSeconds(1);
                var player = game.PlayerCar;
                player.Transform.Position += new System.Numerics.Vector3(0, -40, 0);
                game.StepUntil(() => player.isRespawning, 2, "the car to be fetched back");
                game.StepSeconds(0.4);
                // While the pedals are off they are drawn let go, not pressed over a car that does not answer.
                Assert.False(game.Input.Enabled);
                Assert.Equal(0f, game.Input.rightPedal!.Transform.LocalEulerAngles.X, 1);
                // The respawn's blinking keeps the pedals off to its end; from there the held gas drives.
                game.StepUntil(() => !player.isRespawning && game.Input.Enabled, 5, "the respawn to end");
                break;
            default:
                game.HoldPointer(game.RightHalf);
                break;
        }
        var car = game.PlayerCar.Transform;
        float z = car.Position.Z;
        double from = Time.TimeSinceStartAsDouble;
        game.StepUntil(() => car.Position.Z > z + 0.05f, 2, $"the car to move on ({way})");
        Assert.True(Time.TimeSinceStartAsDouble - from < 0.25, $"{way}: the car stood {Time.TimeSinceStartAsDouble - from:F2} s with the gas held");
        Assert.Equal(1f, Time.TimeScale);
    }
}
