using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Platform;
using Flip.Game.Sdk;
using Flip.Game.State;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

/// <summary>The flows that used to open the board under a shown panel: a restart after a fall, a late reward, an ad
/// closed over a panel, the review card after a collect. Under a panel the box takes no roll; once it goes, it does.</summary>
[Collection(StorageCollection.Name)]
public sealed class PanelInputTests
{
    /// <summary>Counts the moves the box takes up, rolled or refused.</summary>
    private static Func<int> CountRolls(PlayingScene scene)
    {
        int rolls = 0;
        scene.Box.Moved += (what, _, _) => { if (what is "roll" or "wobble") rolls++; };
        return () => rolls;
    }

    /// <summary>A swipe and a direction key, then time for a move; true when the box took either.</summary>
    private static bool TriesToRoll(PlayingScene scene, Func<int> rolls)
    {
        int before = rolls();
        scene.Host.Swipe(Swipe.Right);
        scene.Host.Step(3);
        scene.Host.Key(Swipe.Up);
        scene.Host.Step(3);
        return rolls() > before;
    }

    /// <summary>A row of four tiles with the box standing at its left end; Up from there falls.</summary>
    private static void Row(PlayingScene scene)
    {
        scene.LayOut([(0, 4), (1, 4), (2, 4), (3, 4)], goal: (3, 4));
        scene.Place(new BoxPlace(PlayerState.Stand, 0, 4));
    }

    [Fact]
    public void A_challenge_lost_while_the_box_falls_keeps_the_board_shut_under_the_loss_panel_until_replay()
    {
        using var scene = new PlayingScene(level: 12, prefs: [new("specialLevelIsReward", "0")]);
        var rolls = CountRolls(scene);
        Row(scene);
        scene.Box.isFirstTurn = true;
        scene.Host.Swipe(Swipe.Right); // starts the clock
        scene.Settle();
        scene.Host.RunSeconds(18.6);
        scene.Host.Swipe(Swipe.Up); // off the board: the clock runs out during the fall
        scene.Host.RunSeconds(4);

        Assert.True(scene.Game.ChallengeLossUI!.activeSelf);
        Assert.False(MyData.CanTouch);
        Assert.False(TriesToRoll(scene, rolls));
        scene.Host.RunSeconds(25);
        Assert.False(scene.Game.ChallengeSuccessUI!.activeSelf);

        Assert.True(scene.Host.Click("ReplayBtn"));
        scene.Host.Step(2);
        Assert.True(MyData.CanTouch);
        Assert.True(TriesToRoll(scene, rolls));
    }

    [Theory]
    [InlineData("SkinBtn", "SkinUI", "QuitSkinBtn")]
    [InlineData("IQBtn", "IQUI", "CloseIQUIBtn")]
    public void A_panel_opened_while_the_box_falls_keeps_the_restarted_level_shut_until_it_closes(string open, string panel, string close)
    {
        using var scene = new PlayingScene(level: 9, prefs: [new("hasSkin", "2"), new("hasIQ", "2")]);
        var rolls = CountRolls(scene);
        Row(scene);
        scene.Host.Swipe(Swipe.Up);
        Assert.True(scene.Host.RunUntil(() => scene.Box.isPlayerDie, 2));
        Assert.True(scene.Host.Click(open));
        scene.Host.RunSeconds(3); // the restart lays the level out again under the panel

        Assert.True(scene.Host.World.Find(panel)!.activeSelf);
        Assert.False(MyData.CanTouch);
        Assert.False(TriesToRoll(scene, rolls));
        Assert.True(scene.Host.Click(close));
        scene.Host.Step();
        Assert.True(MyData.CanTouch);
        Assert.True(TriesToRoll(scene, rolls));
    }

    [Fact]
    public void A_video_watched_over_the_shop_hands_the_input_back_to_the_shop_not_the_board()
    {
        using var scene = new PlayingScene(level: 9, ads: true, prefs: [new("hasSkin", "2")]);
        var rolls = CountRolls(scene);
        Assert.True(scene.Host.RunUntil(() => Vorel.Instance!.ads.HasRewardAd(), 20));
        Assert.True(scene.Host.Click("SkinBtn"));
        scene.Host.Step();
        Assert.True(scene.Host.Click("VideoUnlockBtn"));
        scene.Host.Step();
        Assert.Equal("AdRewardedUI", scene.Host.World.Panels.Top?.name);
        Assert.Null(scene.Host.World.UI.ClickByName("QuitSkinBtn"));
        Assert.True(scene.Host.RunUntil(() => scene.Host.Click("AdCloseBtn"), 40));
        scene.Host.RunSeconds(1.5); // the reward lands a second later

        Assert.Equal("SkinUI", scene.Host.World.Panels.Top?.name);
        Assert.False(MyData.CanTouch);
        Assert.False(TriesToRoll(scene, rolls));
        Assert.True(scene.Host.Click("QuitSkinBtn"));
        scene.Host.Step();
        Assert.True(TriesToRoll(scene, rolls));
    }

    [Fact]
    public void The_review_card_after_the_second_level_holds_the_third_until_it_is_answered()
    {
        using var scene = new PlayingScene(level: 2);
        var rolls = CountRolls(scene);
        foreach (var m in new[] { Swipe.Right, Swipe.Right, Swipe.Down, Swipe.Down })
        {
            scene.Host.Swipe(m);
            scene.Settle();
        }
        Assert.True(scene.Host.RunUntil(() => scene.Game.PassLevelUI!.activeSelf, 5));
        scene.Host.RunSeconds(1);
        Assert.True(scene.Host.Click("NextLevelBtn"));
        Assert.True(scene.Host.RunUntil(() => scene.Host.World.Find(ReviewCard.Name) != null, 5));

        Assert.Equal(3, scene.Game.UIShowLevelCount);
        Assert.False(MyData.CanTouch);
        Assert.False(TriesToRoll(scene, rolls));
        Assert.True(scene.Host.Click("CloseBtn"));
        scene.Host.Step(2);
        Assert.True(MyData.CanTouch);
        Assert.True(TriesToRoll(scene, rolls));
    }

    [Theory]
    [InlineData("settingUI", "ResetConfirmUI")]
    [InlineData("settingUI", "LanguageUI")]
    [InlineData("RemoveAdsUI", TipsPanels.VideoNotReady)]
    [InlineData("ChallengeSuccessUI", "UnlockIQUI")]
    public void A_card_over_a_card_hides_it_and_closing_it_brings_it_back_as_it_was(string below, string above)
    {
        bool challenge = below == "ChallengeSuccessUI";
        using var scene = challenge
            ? new PlayingScene(level: 6, prefs: [new("specialLevelIsReward", "0"), new("hasSciBox", "1")])
            : new PlayingScene(level: 5, play: false);
        var world = scene.Host.World;
        string close;
        if (challenge) close = "CloseUnlockIQBtn";
        else if (below == "settingUI")
        {
            scene.Press("settingBtn");
            close = above == "LanguageUI" ? "closeLanguageBtn" : "CancelResetBtn";
        }
        else
        {
            Assert.True(scene.Host.Click("noAdsBtn"));
            Assert.True(scene.Host.RunUntil(() => world.Find(below) != null, 5));
            close = "CloseBtn";
        }
        GameObject Below() => world.Find(below)!;
        string[] ShownUnder() => Below().GetComponentsInChildrenNames();
        // The card above comes as the player calls it up; the IQ card comes by itself a moment after the success card.
        if (challenge) Progression.WinSpecialLevel(scene);
        var before = ShownUnder();
        if (above == "ResetConfirmUI") scene.Press("resetLevelBtn");
        else if (above == "LanguageUI") scene.Press("languageBtn");
        else if (!challenge) scene.Press("watchBtn");
        Assert.True(scene.Host.RunUntil(() => world.Find(above) != null, 5));
        Assert.Equal(above, world.Panels.Top?.name);
        // Of the card below only its dim stays.
        var drawn = world.UI.CollectDrawOrder().Select(g => g.gameObject).ToHashSet();
        Assert.DoesNotContain(drawn, go => IsUnder(go, Below()) && go != Below().GetComponent<Panel>()!.backdrop);
        Assert.Contains(drawn, go => IsUnder(go, world.Find(above)!));

        Assert.True(scene.Host.Click(close));
        scene.Host.Step(2);
        Assert.Null(world.Find(above));
        Assert.Equal(below, world.Panels.Top?.name);
        Assert.Contains(world.UI.CollectDrawOrder(), g => IsUnder(g.gameObject, Below()));
        // Closing the IQ card hands the success card on to its gift, as it always did; the others come back unchanged.
        if (challenge) Assert.Equal(before.Except(["OpenGiftBtn", "OpenGiftBtnText"]), ShownUnder().Except(["OpenGiftBtn", "OpenGiftBtnText"]));
        else Assert.Equal(before, ShownUnder());
    }

    private static bool IsUnder(GameObject go, GameObject root)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject == root) return true;
        return false;
    }
}

internal static class ShownNames
{
    /// <summary>Names of the shown objects under a root, in hierarchy order.</summary>
    public static string[] GetComponentsInChildrenNames(this GameObject root)
    {
        var all = new List<Transform>();
        root.GetComponentsInChildren(all);
        return all.Select(t => t.gameObject.name).ToArray();
    }
}
