using Engine;
using Engine.Physics;
using Game.Driving;
using Game.Level;

namespace Game.Tests.Driving;

/// <summary>Counts the frames the car it sits on touches the bot's car.</summary>
sealed class BotContactRecorder : Behaviour
{
    public int Touches;
    public double FirstTouch = -1;

    protected override void OnCollisionEnter(Collision collision) => Note(collision);
    protected override void OnCollisionStay(Collision collision) => Note(collision);

    void Note(Collision collision)
    {
        if (collision.GameObject.GetComponentInParent<BotCarInput>() is null) return;
        if (Touches++ == 0) FirstTouch = Time.TimeSinceStartAsDouble;
    }
}

public class FairStartTests
{
    public static TheoryData<int> Layouts()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelManager.LEVEL_COUNT; i++) data.Add(i);
        return data;
    }

    static readonly string[] Roster = ["Buggy", "Truck", "Normal", "Lorry", "Jeep", "Tank", "Lambo", "OldCar", "Minibus"];

    // The bot races from the second level on; with the gas held from the first moment, or the car left standing,
    // it must not touch the player's car while the two leave the start. The layouts cycle through every pairing
    // of the player's car and the bot's, wide ones included.
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Bot_DoesNotTouchThePlayer_InTheFirstFiveSeconds(int layout)
    {
        foreach (bool gas in (ReadOnlySpan<bool>)[true, false])
        {
            using var game = GameHost.Start("""{ "IsHammerOn": 0 }""", prefs =>
            {
                prefs.SetInt("CurrentLevel", layout);
                prefs.SetInt("CurrentEventLevel", 1);
                prefs.SetInt("CurrentSelectedCar", layout % 9);
                prefs.SetInt(Roster[layout % 9] + "Unlocked", 1);
            });
            var garage = EngineObject.FindObjectOfType<Game.Garage.GarageManager>()!;
            garage.selectedBotCar = (layout * 4 + 3) % garage.botCars.Length;
            garage.ChangeBotCar();
            game.Step();
            var recorder = game.PlayerCar.GameObject.AddComponent<BotContactRecorder>();
            game.TapToPlay();
            double start = Time.TimeSinceStartAsDouble;
            if (gas) game.HoldPointer(game.RightHalf);
            game.StepSeconds(5);
            game.PointerUp();
            Assert.True(recorder.Touches == 0,
                $"layout {layout}, {(gas ? "gas held" : "standing")}: the bot touched the player {recorder.FirstTouch - start:F2} s after the start ({recorder.Touches} contact frames)");
        }
    }
}
