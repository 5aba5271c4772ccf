/*
 * Drives the level map, the hint and the roll counter through a PlayingScene, pressing buttons and
 * rolling the box as a player would. The helpers wait on the scene's own flags between actions,
 * since turns, falls and cards take game time to finish. For hints, the expected result comes from
 * a second model: MoveRule predicts where a roll lands and LevelSolver counts the rolls left on
 * the shipped board. The map tests compare the level being played with the level held in storage,
 * which a replay must leave alone. Saved keys and GameData.RwdPlacement live outside a scene, so
 * starting values are passed as prefs or set explicitly.
 */
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Levels;
using Flip.Game.State;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

/// <summary>Playing again: the rolls shown, the level map and the hint, driven through the real scene.</summary>
[Collection(StorageCollection.Name)]
public sealed class ReplayTests
{
    /// <summary>
    /// Parsed on first use and then shared by the theory rows, so a run that needs no shipped board
    /// never reads the file. The path is built from ContentFolder, not from the working directory.
    /// </summary>
    private static readonly Lazy<LevelText> Shipped = new(() =>
        LevelText.Parse(File.ReadAllText(Path.Combine(ContentFolder.Path, "Resources", "LevelData.txt")), "LevelData.txt"));

    /// <summary>
    /// Returns once the turn has ended or the wait of 3 runs out. The result of the wait is
    /// ignored, so a roll that hangs shows up in the caller's next assertion.
    /// </summary>
    private static void Roll(PlayingScene scene, Swipe d)
    {
        scene.Host.Swipe(d);
        scene.Settle();
        scene.Host.RunUntil(() => !scene.Box.isTurning, 3);
    }

    /// <summary>Opens the map from the home screen, past the ad-removal offer a stored level that far brings.</summary>
    private static void OpenMap(PlayingScene scene)
    {
        // The offer appears only for some stored levels, so it is closed if present. It has to go
        // before the map button is pressed.
        scene.Host.Step(2);
        if (scene.Shown("RemoveAdsUI")) scene.Press("closeBtn");
        scene.Press("LevelMapBtn");
        Assert.True(scene.Shown("LevelMapUI"));
    }

    /// <summary>
    /// Gets the direction from the HintShown event, not from the arrow object, and returns
    /// Swipe.None when no hint comes within the wait.
    /// </summary>
    private static Swipe PressHint(PlayingScene scene)
    {
        var shown = Swipe.None;
        // A named local function, so that the same handler can be both added and removed.
        void Take(Swipe d) => shown = d;
        scene.Game.HintShown += Take;
        try
        {
            scene.Game.OnClickHintBtn();
            scene.Host.RunUntil(() => shown != Swipe.None, 2);
        }
        finally
        {
            // Removed even when the press throws; otherwise a later call would leave several
            // handlers writing to old variables.
            scene.Game.HintShown -= Take;
        }
        return shown;
    }

    [Theory]
    // Level, then the rolls made before asking (off the shortest way, none falling).
    [InlineData(3, new Swipe[0])]
    [InlineData(12, new Swipe[0])]
    [InlineData(25, new[] { Swipe.Up })]
    [InlineData(40, new[] { Swipe.Down, Swipe.Right })]
    [InlineData(77, new[] { Swipe.Left, Swipe.Up, Swipe.Left })]
    public void Following_the_hint_from_where_the_box_stands_takes_a_shortest_way_to_the_goal(int level, Swipe[] detour)
    {
        // The star count pays for a hint before each roll: at ten stars apiece, 10000 covers a
        // thousand of them.
        using var scene = new PlayingScene(level: level, prefs: [new("starCount", "10000"), new("specialLevelIsReward", "0")]);
        var board = Shipped.Value.Board(level);
        // A cell without a tile index fails the pattern before IsPresent is asked, so the rule can
        // be tried beyond the edge.
        bool Present(int c, int r) => BoardGeometry.TileAt(c, r) is int t and >= 0 && board.IsPresent(t);
        var (sc, sr) = BoardGeometry.Cell(board.StartTile);
        // From here the test keeps its own place, moved by MoveRule alone, and checks it against
        // the scene's box after each roll. The two drifting apart means that the scene and the
        // rule disagree.
        var place = new BoxPlace(PlayerState.Stand, sc, sr);
        Assert.Equal(place, scene.Game.PlaceOfBox());
        foreach (var d in detour)
        {
            // Only rolls that land: a fall would lay the level out again.
            if (MoveRule.Try(place, d, Present, out var to) != MoveOutcome.Lands) continue;
            // A detour roll that would not land is skipped by the check above, leaving both the
            // scene and the model where they were.
            Roll(scene, d);
            place = to;
            Assert.Equal(place, scene.Game.PlaceOfBox());
        }
        // Solved from where the detour ended, not from the start tile, so the detour rolls are not
        // part of the count.
        int shortest = LevelSolver.SolveFrom(board, place)!.Rolls;
        int rolls = 0;
        while (!scene.Box.IsLeavingLevel && !scene.Game.levelPassing)
        {
            // Also bounds the loop: hints that sent the box back and forth would otherwise never
            // end it.
            Assert.True(rolls < shortest, $"the hints took more than the {shortest} rolls of a shortest way");
            Assert.Equal(place, scene.Game.PlaceOfBox());
            var d = PressHint(scene);
            Assert.NotEqual(Swipe.None, d);
            Assert.Equal(d, scene.Game.hintArrow!.Shown);
            // The variable goes in as the present place and comes back as the landing place, so
            // the model moves one roll ahead of the scene until Roll is called.
            Assert.Equal(MoveOutcome.Lands, MoveRule.Try(place, d, Present, out place));
            // Proves that the roll made progress, not just that it landed. With a shortest way of
            // 7 and 2 rolls made, the place after this one must be 7 - 2 - 1 = 4 rolls from the
            // goal; after the last roll the solver must give 0.
            Assert.Equal(shortest - rolls - 1, LevelSolver.SolveFrom(board, place)!.Rolls);
            Roll(scene, d);
            rolls++;
            // The roll takes the arrow away.
            Assert.Equal(Swipe.None, scene.Game.hintArrow.Shown);
        }
        // The check inside the loop caps the rolls from above; this one also fails if the level
        // ends early.
        Assert.Equal(shortest, rolls);
    }

    [Fact]
    public void The_hint_is_offered_after_the_third_fall_or_ninety_seconds_and_never_on_the_guided_levels()
    {
        // Each part has its own scene, disposed before the next is built, so falls and elapsed
        // time start afresh.
        using (var scene = new PlayingScene(level: 9))
        {
            Assert.False(scene.Game.HintBtn!.activeSelf);
            for (int fall = 1; fall <= 3; fall++)
            {
                Assert.False(scene.Game.HintBtn.activeSelf, $"no hint before fall {fall}");
                // A swipe is sent only after the previous turn or fall is over and touch is back.
                scene.Host.RunUntil(() => !scene.Box.isTurning && MyData.CanTouch, 5);
                // Off the board's left edge from the start, whatever the level.
                for (int i = 0; i < 4 && scene.Game.FallsOnLevel < fall; i++) Roll(scene, Swipe.Left);
                // Waits for the death to finish as well as for the count, because the box must be
                // back before the next round of rolls.
                scene.Host.RunUntil(() => scene.Game.FallsOnLevel >= fall && !scene.Box.isPlayerDie && MyData.CanTouch, 6);
                Assert.Equal(fall, scene.Game.FallsOnLevel);
            }
            Assert.True(scene.Host.RunUntil(() => scene.Game.HintBtn.activeSelf, 1));
        }
        using (var scene = new PlayingScene(level: 9))
        {
            // The 88 seconds and the further wait of up to 4 bracket the ninety-second mark,
            // leaving slack for the frames spent on starting the level.
            scene.Host.RunSeconds(88);
            Assert.False(scene.Game.HintBtn!.activeSelf);
            Assert.True(scene.Host.RunUntil(() => scene.Game.HintBtn.activeSelf, 4));
            Assert.True(scene.Host.Click("HintBtn"));
        }
        using (var scene = new PlayingScene(level: 2))
        {
            scene.Host.RunSeconds(95);
            Assert.False(scene.Game.HintBtn!.activeSelf);
            // The button is hidden here, so the handler is called directly to show that the guided
            // level refuses the hint by itself.
            scene.Game.OnClickHintBtn();
            scene.Host.RunSeconds(0.5);
            Assert.Equal(Swipe.None, scene.Game.hintArrow!.Shown);
        }
    }

    [Theory]
    // Stars held, networks filling, what the press brings: the stars left, a hint shown, the placement asked.
    [InlineData(25, false, 15, true, GameData.AdPlacement.none)]
    [InlineData(10, false, 0, true, GameData.AdPlacement.none)]
    [InlineData(9, false, 9, false, GameData.AdPlacement.none)]
    [InlineData(9, true, 9, true, GameData.AdPlacement.hint)]
    public void A_hint_costs_ten_stars_or_a_rewarded_video_when_there_are_fewer(int stars, bool ads, int starsLeft, bool hinted, GameData.AdPlacement placement)
    {
        // Static, so a placement asked for by an earlier test would still be set and would fail
        // the rows that expect none.
        GameData.RwdPlacement = GameData.AdPlacement.none;
        using var scene = new PlayingScene(level: 9, prefs: [new("starCount", stars.ToString())], ads: ads);
        if (ads) scene.Host.RunSeconds(2); // the rewarded video loads
        var shown = Swipe.None;
        scene.Game.HintShown += d => shown = d;
        scene.Game.OnClickHintBtn();
        scene.Host.Step(2);
        Assert.Equal(placement, GameData.RwdPlacement);
        // Without the stars or a video nothing is taken, and the not-ready tip says why.
        Assert.Equal(!hinted, scene.Game.VideoTipsUI!.activeSelf);
        if (ads)
        {
            Assert.True(scene.Host.RunUntil(() => scene.Host.World.Find("AdRewardedUI") != null, 2), "the rewarded card shows");
            // With a video the hint must wait: the card is up, yet no direction has been sent.
            Assert.Equal(Swipe.None, shown);
            scene.Host.RunSeconds(5.2);
            Assert.True(scene.Host.Click("AdCloseBtn"));
        }
        // Covers the delay between closing the card and the reward arriving.
        scene.Host.RunSeconds(1.5);
        Assert.Equal(hinted, shown != Swipe.None);
        // Pressed again while its arrow is on the board, the hint is not paid for twice.
        scene.Game.OnClickHintBtn();
        scene.Host.Step(2);
        // From 25 stars the first press leaves 15, and a second payment would leave 5. With 9
        // stars nothing is taken, whether the video pays for the hint or no hint comes.
        Assert.Equal(starsLeft, scene.Game.starCount);
        Assert.Equal(starsLeft, SavedKeys.starCount.Get());
        // The arrow goes by itself after three seconds.
        scene.Host.RunSeconds(3.2);
        Assert.Equal(Swipe.None, scene.Game.hintArrow!.Shown);
    }

    [Fact]
    public void The_counter_shows_the_rolls_of_this_attempt_and_a_fall_starts_it_again()
    {
        using var scene = new PlayingScene(level: 9);
        var counter = scene.Game.RollsCountText!;
        Assert.Equal("0", counter.text);
        Assert.True(scene.Shown("RollsCountText"));
        Roll(scene, Swipe.Left);
        Assert.Equal(scene.Game.Attempt.Rolls.ToString(), counter.text);
        Assert.Equal("1", counter.text);
        // Keeps rolling left until the fall is counted; the limit of four stops a box that never
        // falls from looping forever.
        for (int i = 0; i < 4 && scene.Game.FallsOnLevel == 0; i++) Roll(scene, Swipe.Left);
        Assert.True(scene.Host.RunUntil(() => scene.Game.FallsOnLevel == 1 && counter.text == "0" && !scene.Box.isPlayerDie, 6));
    }

    [Fact]
    public void The_map_refuses_levels_not_reached_and_plays_a_passed_one_without_lowering_the_stored_level()
    {
        using var scene = new PlayingScene(level: 8, play: false, prefs: [new("UIShowLevelCount", "8")]);
        OpenMap(scene);
        Assert.True(scene.Shown("LevelMapUI"));
        Assert.True(scene.Shown("MapLevel8"));
        // Locked: pressed, nothing plays, and the tip says so.
        Assert.True(scene.Host.Click("MapLevel9"));
        // The refusal is checked after the scene has had steps to react, so a level that started
        // late would be caught.
        scene.Host.Step(2);
        Assert.True(scene.Shown("LevelMapUI"));
        Assert.True(scene.Game.VideoTipsUI!.activeSelf);
        Assert.False(scene.Game.Replaying);
        Assert.Equal(8, scene.Game.UIShowLevelCount);

        scene.Press("MapLevel5");
        Assert.False(scene.Shown("LevelMapUI"));
        Assert.False(scene.Shown("homeUI"));
        // The replayed level shows in the attempt and the loaded level, while the saved key keeps
        // 8.
        Assert.Equal(5, scene.Game.Attempt.Level);
        Assert.Equal(5, scene.Game.CurrentloadLevelCount);
        Assert.Equal(8, SavedKeys.UIShowLevelCount.Get());

        // Passed again: the card leads on to the next passed level, and nothing stored moves.
        scene.LayOut([(0, 4), (1, 4), (2, 4), (3, 4)], goal: (3, 4));
        // On a row of four cells two rolls win: the box stands on column 0, lies over 1 and 2,
        // then stands on 3, the goal.
        scene.Place(new BoxPlace(PlayerState.Stand, 0, 4));
        Roll(scene, Swipe.Right);
        Roll(scene, Swipe.Right);
        Assert.True(scene.Host.RunUntil(() => scene.Game.PassLevelUI!.activeSelf && scene.Shown("NextLevelBtn"), 5));
        Assert.True(scene.Shown("MapReturnBtn"));
        Assert.Equal(8, SavedKeys.UIShowLevelCount.Get());
        scene.Press("NextLevelBtn");
        Assert.True(scene.Host.RunUntil(() => scene.Game.Attempt.Level == 6, 4));
        // Level 6 is still below the stored 8, so moving on from 5 stays a replay.
        Assert.True(scene.Game.Replaying);
        Assert.Equal(8, SavedKeys.UIShowLevelCount.Get());

        // Home from a replay: the home screen stands over the game's own level again.
        scene.Press("backBtn");
        Assert.False(scene.Game.Replaying);
        Assert.Equal(8, scene.Game.UIShowLevelCount);
        Assert.Equal(8, scene.Game.Attempt.Level);
    }

    [Theory]
    // A special level played again keeps its kind whatever the stored cycle says; the stored cycle stays.
    [InlineData(6, "0", true)]
    [InlineData(12, "1", false)]
    public void A_special_level_from_the_map_keeps_its_kind_and_the_cycle_stays(int level, string storedKind, bool reward)
    {
        // Both rows store the opposite of the expected kind: "0" where a reward level is expected,
        // "1" where it is not. A replay that read the stored cycle would fail either way.
        using var scene = new PlayingScene(level: 20, play: false, prefs: [new("UIShowLevelCount", "20"), new("specialLevelIsReward", storedKind)]);
        OpenMap(scene);
        // Levels count from 1 and rows from 0. Subtracting one before the whole-number division
        // keeps the last level of a row in that row.
        scene.Game.levelMap!.ScrollTo((level - 1) / Scenes.LevelMap.Columns);
        scene.Press($"MapLevel{level}");
        Assert.True(scene.Game.isSpecialLevel);
        Assert.Equal(reward ? 1 : 0, scene.Game.specialLevelIsReward);
        Progression.WinSpecialLevel(scene);
        Assert.Equal(storedKind, SavedKeys.specialLevelIsReward.Get().ToString());
        Assert.Equal(20, SavedKeys.UIShowLevelCount.Get());
    }

    [Fact]
    public void The_map_scrolls_by_whole_rows_within_its_levels()
    {
        using var scene = new PlayingScene(level: 60, play: false, prefs: [new("UIShowLevelCount", "60")]);
        OpenMap(scene);
        var map = scene.Game.levelMap!;
        Assert.True(scene.Shown("MapLevel60"), "the current level is in the window when the map opens");
        // Far more than the map holds, so this and the scroll back test the stops at both ends.
        scene.Host.World.UI.Scroll(-1000);
        Assert.Equal(0, map.TopRow);
        Assert.True(scene.Shown("MapLevel1"));
        Assert.False(scene.Shown("MapLevel60"));
        // A cell scrolled out of the window must not take a click either.
        Assert.False(scene.Host.Click("MapLevel60"));
        scene.Host.World.UI.Scroll(1000);
        Assert.Equal(map.LastTopRow, map.TopRow);
        Assert.True(scene.Shown($"MapLevel{map.CellCount}"));
        Assert.False(scene.Shown("MapLevel1"));
        scene.Press("CloseLevelMapBtn");
        Assert.False(scene.Shown("LevelMapUI"));
        Assert.True(scene.Shown("homeUI"));
    }

    [Fact]
    public void The_gold_game_has_the_same_map_over_its_own_levels()
    {
        using var scene = new PlayingScene(1, scene: Scenes.GoldScene.Name, play: false);
        // The gold game's progress sits in its own storage, so it is set there after the scene is
        // built, and the step lets the scene run with it.
        SavedKeys.UIShowLevelCount.Set(scene.Session.GoldStorage, 9);
        scene.Host.Step();
        scene.Press("LevelMapBtn");
        Assert.True(scene.Shown("LevelMapUI"));
        Assert.True(scene.Host.Click("MapLevel10"));
        scene.Host.Step(2);
        Assert.True(scene.Shown("LevelMapUI"), "a level not reached refuses");
        // The notice that says so goes by itself.
        Assert.True(scene.Host.RunUntil(() => scene.Host.Click("MapLevel4"), 5), "a passed level plays");
        scene.Host.Step();
        Assert.False(scene.Shown("LevelMapUI"));
        Assert.False(scene.Shown("homeUI"));
        Assert.Equal(4, scene.Gold.Attempt.Level);
        // Read from the gold storage again; without that argument the key would be looked up
        // elsewhere.
        Assert.Equal(9, SavedKeys.UIShowLevelCount.Get(scene.Session.GoldStorage));
    }
}
