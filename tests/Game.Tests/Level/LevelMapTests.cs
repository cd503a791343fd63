using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Level;
using Game.Tests.Economy;

namespace Game.Tests.Level;

[Collection(ClassWideStateCollection.Name)]
public class LevelMapTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(49, 49)]
    [InlineData(64, 64)]
    [InlineData(65, 15)]
    [InlineData(99, 49)]
    [InlineData(100, 50)]
    [InlineData(129, 79)]
    [InlineData(130, 30)]
    [InlineData(164, 64)]
    [InlineData(165, 15)]
    [InlineData(230, 30)]
    public void Slot_WalksTheStripInBlocksOfAHundred(int eventLevel, int slot) =>
        Assert.Equal(slot, LevelMapManager.Slot(eventLevel));

    [Theory]
    [InlineData(0, 2436, 0)]
    [InlineData(49, 2436, -1705)]    // 2436 × 49 / 70
    [InlineData(50, 2436, -2214)]    // 2436 × 50 / 55: level 51 starts the second row
    [InlineData(64, 2436, -2834)]    // 2436 × 64 / 55
    [InlineData(65, 2436, -609)]     // 2436 × 15 / 60
    [InlineData(100, 2436, -1873)]   // 2436 × 50 / 65
    [InlineData(150, 2436, -2214)]   // 2436 × 50 / 55
    [InlineData(130, 2436, -1044)]   // 2436 × 30 / 70
    [InlineData(64, 1170, -1361)]    // the height is the window's, in pixels
    [InlineData(199, 1170, -955)]    // 1170 × 49 / 60
    public void ScrollY_FollowsTheRowOfTheTable(int eventLevel, int height, int y) =>
        Assert.Equal(y, LevelMapManager.ScrollY(eventLevel, height));

    [Fact]
    public void Numbering_IsTheFirstRuleUpToLevel164()
    {
        for (int e = 0; e <= 164; e++)
        {
            int firstRule = e <= 64 ? 0 : e / 65 * 50;
            Assert.True(firstRule == LevelMapManager.NumberOffset(e), $"event level {e}");
        }
    }

    static GameHost AtEventLevel(int e) => GameHost.Start(prefs: p => p.SetInt("CurrentEventLevel", e));

    static LevelMapManager Map => EngineObject.FindObjectOfType<LevelMapManager>()!;

    static RectTransform Strip(LevelMapManager map) => map.mapParent!.GetComponent<RectTransform>()!;

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>The menu's map control (the first level's menu has no bottom bar to carry it).</summary>
    static void OpenMapFromMenu(GameHost game)
    {
        game.UI.OpenMapPanel();
        game.StepUntil(() => Map.playerIndicatorTransform!.GameObject.ActiveSelf, 2, "the map to open and place the marker");
    }

    [Theory]
    [InlineData(0, 0, "1")]
    [InlineData(64, 64, "1")]
    [InlineData(65, 15, "51")]
    [InlineData(100, 50, "51")]
    [InlineData(130, 30, "101")]
    [InlineData(200, 50, "151")]    // past 164 the current stop still shows the player's level
    public void FromTheMenu_TheMarkerSitsOnTheCurrentLevelsStop(int e, int slot, string firstStop)
    {
        using var game = AtEventLevel(e);
        var map = Map;
        Assert.Equal(firstStop, map.LevelTexts[0].Text);
        Assert.Equal((e + 1).ToString(CultureInfo.InvariantCulture), map.LevelTexts[slot].Text);
        Assert.Equal(new Vector2(0, LevelMapManager.ScrollY(e, Screen.Height)), Strip(map).AnchoredPosition);

        OpenMapFromMenu(game);
        var marker = map.playerIndicatorTransform!.Transform.Position;
        var stop = map.LevelTexts[slot].Transform.Position;
        AssertNear(stop + new Vector3(0, Screen.Height / 32, 0), marker);
        // An open map lets the player drag it, and leaves the strip where the numbering put it.
        game.StepSeconds(0.5);
        Assert.True(map.scrollRect!.Enabled);
        Assert.Equal(new Vector2(0, LevelMapManager.ScrollY(e, Screen.Height)), Strip(map).AnchoredPosition);
    }

    [Theory]
    [InlineData(411, 960)]
    [InlineData(540, 960)]
    [InlineData(1080, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void AtEveryWindowShape_ThePinTouchesItsStop_AndNoStopTouchesTheNext(int w, int h)
    {
        // Opened at that size, and opened in another, then resized to it while open: the same map either way.
        var stops = new List<Vector2>();
        foreach (bool resized in new[] { false, true })
        {
            using var game = GameHost.StartWith(r => { r.Screen.Width = resized ? h : w; r.Screen.Height = resized ? w : h; },
                prefs: p => p.SetInt("CurrentEventLevel", 3));
            OpenMapFromMenu(game);
            game.StepSeconds(0.5);
            if (resized)
            {
                game.Runtime.Screen.Width = w;
                game.Runtime.Screen.Height = h;
                game.Step(3);
            }
            stops.Add(CheckPinAndStops(game, w, h));
        }
        Assert.True(Vector2.Distance(stops[0], stops[1]) < 2, $"{w}×{h}: the current stop at {stops[0]} opened there, at {stops[1]} after a resize");
    }

    /// <summary>Checks the pin on the current stop and the air between stops; returns where the current stop shows.</summary>
    static Vector2 CheckPinAndStops(GameHost game, int w, int h)
    {
        var map = Map;
        Rect Disc(int stop) => map.LevelTexts[stop].Transform.Parent!.Parent!.GetComponent<RectTransform>()!.ScreenBounds;
        var pin = map.playerIndicatorTransform!.ScreenBounds;
        var own = Disc(map.StopFor(3));
        var header = GameObject.Find("MapHeader")!.GetComponent<RectTransform>()!.ScreenBounds;
        Assert.InRange(own.Center.Y, header.YMax, h - 20);   // the current stop on screen, below the header
        float tipY = pin.YMax - LevelMapManager.PIN_TIP * pin.Height, tipX = pin.X + pin.Width / 2;
        Assert.InRange(tipY, own.Y - 2, own.Y + 3);
        Assert.InRange(tipX, own.X + own.Width * 0.3f, own.XMax - own.Width * 0.3f);
        for (int i = 0; i + 1 < map.LevelTexts.Length; i++)
        {
            Rect a = Disc(i), b = Disc(i + 1);
            float gap = Vector2.Distance(a.Center, b.Center) - (a.Width + b.Width) / 2;
            Assert.True(gap >= a.Width * 0.15f, $"{w}×{h}: stops {i + 1} and {i + 2} are {gap:F1} px apart");
        }
        return own.Center;
    }

    [Fact]
    public void ForEveryLevel_TheCurrentStopAndTheNextAreOnScreen_BelowTheHeader()
    {
        using var game = AtEventLevel(0);
        OpenMapFromMenu(game);
        var map = Map;
        var header = GameObject.Find("MapHeader")!.GetComponent<RectTransform>()!.ScreenBounds;
        var marker = map.playerIndicatorTransform!;
        int h = Screen.Height;
        for (int e = 0; e < 400; e++)
        {
            game.Level.currentEventLevel = e;
            map.SetLevelTexts();
            // The stop of this level, and the one the marker hops to after it.
            foreach (int stop in new[] { map.StopFor(e), map.StopFor(e + 1) })
            {
                var disc = map.LevelTexts[stop].Transform.Parent!.Parent!.GetComponent<RectTransform>()!.ScreenBounds;
                marker.Transform.Position = map.IndicatorPositionAt(stop);
                var pin = marker.ScreenBounds;
                Assert.True(disc.YMax < h - 60, $"level {e}: stop {stop} is too near the screen's foot ({disc.YMax} of {h})");
                Assert.True(pin.Y > header.YMax, $"level {e}: the marker over stop {stop} is under the header ({pin.Y} < {header.YMax})");
            }
        }
    }

    [Fact]
    public void NextLevel_MarkerHopsFromTheCompletedStopToTheNext_ThenTheSceneReloads()
    {
        using var game = AtEventLevel(3);
        var map = Map;
        game.Level.LevelComplete();
        var continueButton = game.UI.continueButton!;
        game.StepUntil(() => continueButton.ActiveSelf && continueButton.Transform.LocalScale.X >= 1, 6, "the continue button");
        var stripY = Strip(map).AnchoredPosition;

        game.Tap(continueButton.GetComponentInChildren<Button>()!);
        double pressed = Time.RealtimeSinceStartupAsDouble;
        var marker = map.playerIndicatorTransform!;
        game.StepUntil(() => marker.GameObject.ActiveSelf, 1.5, "the marker on the map");
        Assert.InRange(Time.RealtimeSinceStartupAsDouble - pressed, 0.55, 0.68);
        Assert.Equal("4", map.LevelTexts[3].Text);
        AssertNear(map.IndicatorPositionAt(3), marker.Transform.Position);

        game.StepSeconds(0.75 + 0.75 + 0.1);
        Assert.Equal("5", map.LevelTexts[4].Text);
        AssertNear(map.IndicatorPositionAt(4), marker.Transform.Position);
        Assert.Equal(stripY, Strip(map).AnchoredPosition);
        Assert.Contains(game.Log.Entries, e => e.Message == "Before fade in out");

        game.StepUntil(() => EngineObject.FindObjectOfType<LevelMapManager>() != map, 3, "the next level's scene");
        Assert.InRange(Time.RealtimeSinceStartupAsDouble - pressed, 2.6, 2.8);
        Assert.Contains(game.Log.Entries, e => e.Message == "Fade in fade out time");
        Assert.Equal(4, game.Level.currentEventLevel);
        game.Step();
        Assert.Equal("5", Map.LevelTexts[LevelMapManager.Slot(4)].Text);
    }

    [Fact]
    public void AcrossTheRenumbering_TheHopEndsOnTheStopShowingTheNewLevel()
    {
        using var game = AtEventLevel(64);
        var map = Map;
        game.Level.LevelComplete();
        Assert.Equal(65, game.Level.currentEventLevel);
        game.StepUntil(() => game.UI.continueButton!.ActiveSelf, 6, "the continue button");
        game.UI.RewardedWorkAround();
        game.StepSeconds(0.6 + 0.75 + 0.8);
        var marker = map.playerIndicatorTransform!.Transform.Position;
        var landed = Enumerable.Range(0, map.LevelTexts.Length)
            .Where(i => Vector3.Distance(map.IndicatorPositionAt(i), marker) < 0.5f).ToList();
        Assert.Equal("66", map.LevelTexts[Assert.Single(landed)].Text);
    }
}
