using System.Numerics;
using Engine;
using Engine.UI;
using Game.Economy;
using Game.Garage;

namespace Game.Tests.Economy;

/// <summary>Keys every second level and the chest room on the real scene: the room after level 6 with three keys,
/// the stored key count and the icons as chests open, the extra keys once per visit, and the draws.</summary>
[Collection(ClassWideStateCollection.Name)]
public class ChestRoomTests
{
    static readonly Color Dark = Color.Black;

    static ChestManager Chests => EngineObject.FindObjectOfType<ChestManager>()!;

    /// <summary>Plays the current scene's level to its completion (the bot held back), as the finish would.</summary>
    static void Complete(GameHost game)
    {
        game.TapToPlay();
        game.Level.StopBotCar();
        game.Level.LevelComplete();
    }

    static void NextScene(GameHost game)
    {
        game.LoadScene(GameApp.GAME_SCENE);
        game.StepUntil(() => EngineObject.FindObjectOfType<Game.Level.LevelManager>() is { IsDestroyed: false }, 2, "the next scene");
        game.Step();
    }

    /// <summary>Level 6 just completed with two keys held before it: the room open with three.</summary>
    internal static GameHost InTheRoom(string? ads = null)
    {
        var game = GameHost.Start(prefs: p =>
        {
            p.SetInt("CurrentEventLevel", 5);
            p.SetInt("KeyCount", 2);
        }, ads: ads);
        Complete(game);
        game.StepUntil(() => RoomShown(game), 2, "the chest room");
        return game;
    }

    static bool RoomShown(GameHost game) => game.UI.chestPanel!.Transform.LocalScale.X >= 0.999f;

    static Color[] Tints(Image[] icons) => icons.Select(i => i.Color).ToArray();

    static Button[] ChestButtons(GameHost game) => game.UI.chestPanel!.GetComponentsInChildren<Chest>().Select(c => c.GetComponent<Button>()!).ToArray();

    [Fact]
    public void FreshInstall_KeysOnLevels2_4_6_ThenTheRoomOpensWithThree()
    {
        using var game = GameHost.Start("""{ "IsHammerOn": 0 }""");
        int[] expected = [0, 1, 1, 2, 2, 3];
        for (int level = 0; level < 6; level++)
        {
            if (level > 0) NextScene(game);
            Complete(game);
            Assert.Equal(expected[level], game.Prefs.GetInt("KeyCount"));
            Assert.Equal(expected[level], Chests.keyCount);
            game.StepSeconds(1);
            Assert.Equal(level == 5, RoomShown(game));
        }
        Assert.All(Tints(Chests.LevelCompleteKeys), c => Assert.Equal(Color.White, c));
        Assert.All(Tints(Chests.ChestPanelKeys), c => Assert.Equal(Color.White, c));
    }

    [Fact]
    public void LevelCompleteIcons_TintOnlyTheKeysHeld()
    {
        using var game = GameHost.Start(prefs: p => { p.SetInt("CurrentEventLevel", 1); });
        var before = Tints(Chests.LevelCompleteKeys);
        Complete(game);
        var after = Tints(Chests.LevelCompleteKeys);
        Assert.Equal(Color.White, after[0]);
        Assert.Equal(before[1], after[1]);
        Assert.Equal(before[2], after[2]);
        Assert.NotEqual(Color.White, before[1]);
    }

    [Fact]
    public void OpeningChests_StoresTheCount_DarkensTheIcons_ThenOffersExtraKeysOnce()
    {
        using var game = ChestRoomTests.InTheRoom();
        var chests = Chests;
        var buttons = ChestButtons(game);
        var w = Color.White;
        Color[][] icons = [[Dark, w, w], [Dark, Dark, w], [Dark, Dark, Dark]];
        for (int i = 0; i < 3; i++)
        {
            game.Tap(buttons[i]);
            Assert.Equal(2 - i, game.Prefs.GetInt("KeyCount"));
            Assert.Equal(icons[i], Tints(chests.ChestPanelKeys));
        }
        // Tapping an opened chest again or a closed one without keys spends nothing.
        game.Tap(buttons[0]);
        game.Tap(buttons[5]);
        Assert.Equal(0, game.Prefs.GetInt("KeyCount"));
        Assert.False(buttons[5].GetComponent<Chest>()!.isOpened);

        Assert.False(chests.keyIcons!.ActiveSelf);
        Assert.True(chests.rewardKeyButton!.ActiveSelf);
        Assert.True(chests.continueButton!.ActiveSelf);
        Assert.False(chests.NextButton!.ActiveSelf);

        game.Tap(chests.rewardKeyButton.GetComponentInChildren<Button>()!);
        game.StepUntil(() => chests.keyCount == 3, 8, "the video's three keys");
        Assert.Equal(0, game.Prefs.GetInt("KeyCount")); // not stored until used
        Assert.All(Tints(chests.ChestPanelKeys), c => Assert.Equal(w, c));
        Assert.True(chests.keyIcons.ActiveSelf);
        Assert.False(chests.rewardKeyButton.ActiveSelf);
        Assert.False(chests.continueButton.ActiveSelf);

        for (int i = 3; i < 6; i++)
        {
            game.Tap(buttons[i]);
            Assert.Equal(5 - i, game.Prefs.GetInt("KeyCount"));
        }
        Assert.True(chests.NextButton.ActiveSelf);
        Assert.False(chests.rewardKeyButton.ActiveSelf);
        Assert.False(chests.continueButton.ActiveSelf);

        game.Tap(chests.NextButton.GetComponentInChildren<Button>()!);
        game.StepSeconds(0.5);
        Assert.Equal(Vector3.Zero, game.UI.chestPanel!.Transform.LocalScale);
    }

    [Fact]
    public void ChestRewards_ArePaidAndShown_TheBestRewardUnlocksItsItem()
    {
        using var game = ChestRoomTests.InTheRoom();
        var chests = Chests;
        var best = chests.rewardItem!;
        Assert.Same(best.IconSprite, chests.bestRewardImage!.Sprite);
        var buttons = ChestButtons(game);
        for (int i = 0; i < 3; i++)
        {
            int money = game.Prefs.GetInt("currentMoney");
            game.Tap(buttons[i]);
            var chest = buttons[i].GetComponent<Chest>()!;
            if (Chest.isItemReward)
            {
                Assert.Equal(money, game.Prefs.GetInt("currentMoney"));
                game.StepSeconds(Chest.REVEAL_SECONDS + 0.1);
                Assert.True(chest.MyRewardItem!.GameObject.ActiveSelf);
                Assert.Same(best.IconSprite, chest.MyRewardItem.Sprite);
                Assert.Equal(1, game.Prefs.GetInt(best.myItemSO!.unlockItemName));
            }
            else
            {
                Assert.Equal(money + Chest.currentMoneyReward, game.Prefs.GetInt("currentMoney"));
                game.StepSeconds(Chest.REVEAL_SECONDS + 0.1);
                Assert.Equal(Chest.currentMoneyReward.ToString(System.Globalization.CultureInfo.InvariantCulture), chest.myRewardText!.Text);
                Assert.True(chest.moneyImage!.ActiveSelf);
                Assert.Equal(game.Prefs.GetInt("currentMoney").ToString(System.Globalization.CultureInfo.InvariantCulture), game.UI.levelCompleteTotalMoneyText!.Text);
            }
        }
    }

    /// <summary>Many visits of six draws each, straight on the room's manager: the best reward at most once a
    /// visit, amounts never twice, every index inside the list, the first room keeping to indices 0 to 3.</summary>
    [Theory]
    [InlineData(6, false)]   // the first room
    [InlineData(12, false)]  // a later room draws from the whole list
    [InlineData(6, true)]    // every item unlocked: money only, 1000 joins the list
    [InlineData(12, true)]
    public void Draws_NeverRepeat_StayInTheList_AndGiveTheBestRewardAtMostOnce(int eventLevelAfter, bool allUnlocked)
    {
        using var game = GameHost.Start(prefs: p =>
        {
            p.SetInt("CurrentEventLevel", eventLevelAfter - 1);
            if (allUnlocked) foreach (var item in Game.Content.CosmeticItems.All) p.SetInt(item.UnlockKey, 1);
        });
        Complete(game);
        var chests = Chests;
        Assert.Equal(allUnlocked, chests.bestRewardMoney!.ActiveSelf);
        Assert.Equal(!allUnlocked, chests.bestRewardImage!.GameObject.ActiveSelf);
        var list = chests.RewardNumbers.ToArray();
        if (allUnlocked) Assert.Equal(ChestManager.MONEY_BEST_REWARD, list[^1]);
        int bestRewards = 0;
        for (int visit = 0; visit < 40; visit++)
        {
            chests.RewardNumbers = [.. list];
            chests.isItemRewardFound = false;
            chests.keyCount = 6;
            var paid = new List<int>();
            for (int draw = 0; draw < 6; draw++)
            {
                int count = chests.RewardNumbers.Count;
                chests.RewardChest();
                Assert.InRange(chests.itemOrMoney, 0, count - 1);
                if (eventLevelAfter < 7) Assert.InRange(chests.itemOrMoney, 0, 3);
                if (Chest.isItemReward) bestRewards++;
                else paid.Add(Chest.currentMoneyReward);
            }
            Assert.Equal(paid.Count, paid.Distinct().Count());
            Assert.True(paid.Count >= 5, "the best reward at most once a visit");
            Assert.DoesNotContain(0, paid);
        }
        if (allUnlocked) Assert.Equal(0, bestRewards);
        else Assert.InRange(bestRewards, 1, 40);
    }

    [Fact]
    public void NoRewardedVideo_TheExtraKeysButtonDoesNothing()
    {
        using var game = ChestRoomTests.InTheRoom("""{ "rewardedAvailable": false }""");
        foreach (var b in ChestButtons(game).Take(3)) game.Tap(b);
        var chests = Chests;
        game.Tap(chests.rewardKeyButton!.GetComponentInChildren<Button>()!);
        game.StepSeconds(6);
        Assert.Equal(0, chests.keyCount);
        Assert.False(chests.isKeyRewardGiven);
        Assert.True(chests.continueButton!.ActiveSelf);
    }
}

[Collection(ClassWideStateCollection.Name)]
public class ChestRevealTests
{
    /// <summary>Two chests opened within the reveal time: each shows its own draw, and the best reward drawn by
    /// the first is still given when the second draws money.</summary>
    [Fact]
    public void QuickSecondChest_DoesNotTakeTheFirstChestsBestReward()
    {
        using var game = ChestRoomTests.InTheRoom();
        var chests = EngineObject.FindObjectOfType<ChestManager>()!;
        var item = chests.rewardItem!;
        var boxes = game.UI.chestPanel!.GetComponentsInChildren<Chest>();
        // The first draw can only be the best reward, the second only money.
        chests.RewardNumbers = [0];
        game.Tap(boxes[0].GetComponent<Button>()!);
        Assert.True(Chest.isItemReward);
        chests.RewardNumbers = [0, 150, 200, 250];
        game.StepSeconds(0.5);
        game.Tap(boxes[1].GetComponent<Button>()!);
        Assert.False(Chest.isItemReward);
        game.StepSeconds(Chest.REVEAL_SECONDS + 0.2);
        Assert.True(boxes[0].MyRewardItem!.GameObject.ActiveSelf);
        Assert.False(boxes[0].moneyImage!.ActiveSelf);
        Assert.Equal(1, game.Prefs.GetInt(item.myItemSO!.unlockItemName));
        Assert.True(boxes[1].moneyImage!.ActiveSelf);
        Assert.Equal(Chest.currentMoneyReward.ToString(System.Globalization.CultureInfo.InvariantCulture), boxes[1].myRewardText!.Text);
    }
}
