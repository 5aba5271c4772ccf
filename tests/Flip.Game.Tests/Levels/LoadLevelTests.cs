/*
 * Loads made-up level texts into a played scene and checks what a load leaves behind: the level
 * count, the shown tiles, the box and goal positions, the label, the progress marks, the stars,
 * the challenge clock and the skin button. Text joins lines built by Line, a PlayingScene takes
 * that text together with a level number and saved keys, and the test then reads scene.Game. Some
 * tests call LoadLevel again or swipe, because the state is meant to change with the next load.
 */
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.State;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;
using Color = Flip.Engine.Color;

namespace Flip.Game.Tests.Levels;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because these tests
/// go through saved keys and statics such as MyData.CanTouch and Device.Language.
/// </summary>
[Collection(StorageCollection.Name)]
public sealed class LoadLevelTests
{
    /// <summary>A level line: a row of tiles with the start at its left end and the goal at its right end.</summary>
    private static string Line(int row, int from, int to, string sep = ",")
    {
        var codes = Enumerable.Repeat("0", BoardGeometry.TileCount).ToArray();
        // Six codes make a row, so Line(4, 0, 3) fills 24 to 27 and ends up as 2,1,1,3 there, with
        // 0 everywhere else.
        for (int c = from; c <= to; c++) codes[row * 6 + c] = "1";
        // The start and goal codes have to be written after the loop, which has just put a 1 on
        // both ends.
        codes[row * 6 + from] = "2";
        codes[row * 6 + to] = "3";
        return string.Join(sep, codes);
    }

    /// <summary>Levels told apart by the row they use: level k uses row k mod 9.</summary>
    private static string Text(int count, string eol = "\n") =>
        string.Concat(Enumerable.Range(1, count).Select(k => Line(k % 9, 0, 3) + eol));

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    public void Each_line_is_a_level_and_the_start_and_goal_codes_place_the_box_and_the_goal(string eol)
    {
        // Level 4 lies in row 4. Its twenty lines each end in the line break under test, so a
        // count of 20 also shows that nothing after the last break is counted.
        using var scene = new PlayingScene(level: 4, levels: Text(20, eol));
        Assert.Equal(20, scene.Game.maxLevelCount);
        Assert.Equal(4, scene.Game.CurrentloadLevelCount);
        // Shown tiles are turned into indexes in Grounds, which match the positions of the codes
        // in the level line.
        var shown = scene.Game.ShowGrounds.Select(t => scene.Game.Grounds.IndexOf(t)).ToList();
        Assert.Equal([4 * 6, 4 * 6 + 1, 4 * 6 + 2], shown); // the goal tile is hidden
        var goal = scene.Game.passLevelTriggerObj!;
        Assert.True(goal.activeSelf);
        Assert.Equal(scene.Game.Grounds[4 * 6 + 3].transform.position, goal.transform.position);
        var start = scene.Game.Grounds[4 * 6].transform.position;
        // The box stands 1.5 above its start tile, while the goal object sits exactly at its
        // tile's position.
        Assert.Equal(start + new System.Numerics.Vector3(0, 1.5f, 0), scene.Box.transform.position);
        Assert.Equal(PlayerState.Stand, scene.Box.currentPlayState);
    }

    [Fact]
    public void Without_the_last_line_feed_the_last_line_is_never_a_level()
    {
        var text = Text(12);
        using var scene = new PlayingScene(level: 1, levels: text[..^1]);
        Assert.Equal(11, scene.Game.maxLevelCount);
    }

    [Fact]
    public void Past_the_end_a_random_line_from_ten_on_loads_and_the_label_keeps_the_real_number()
    {
        using var scene = new PlayingScene(level: 40, levels: Text(14));
        var lines = new HashSet<int>();
        // The line is drawn anew on each load, so many loads are needed to see more than one
        // result.
        for (int i = 0; i < 40; i++)
        {
            scene.Game.LoadLevel(40);
            lines.Add(scene.Game.CurrentloadLevelCount);
        }
        Assert.Subset(new HashSet<int> { 10, 11, 12, 13 }, lines);
        Assert.True(lines.Count > 1);
        Assert.Equal("Level 40", scene.Game.LevelCount!.text);
    }

    [Fact]
    public void A_short_text_still_loads_a_level_past_its_end()
    {
        // Three lines cannot offer a line from ten on, so here any existing line is accepted.
        using var scene = new PlayingScene(level: 9, levels: Text(3));
        Assert.InRange(scene.Game.CurrentloadLevelCount, 1, 3);
        Assert.NotEmpty(scene.Game.ShowGrounds);
    }

    /// <summary>
    /// The number of yellow marks is the level's remainder by six: 13 gives 1, 17 gives 5 and 1
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData(13, 1)]
    [InlineData(17, 5)]
    [InlineData(1, 1)]
    public void The_six_level_cycle_colours_its_progress_marks(int level, int yellow)
    {
        using var scene = new PlayingScene(level: level, levels: Text(30));
        Assert.False(scene.Game.isSpecialLevel);
        Assert.True(scene.Game.NormalLevelRootObj!.activeSelf);
        Assert.False(scene.Game.SpecialLevelRootObj!.activeSelf);
        var gold = new Color(1f, 235f / 255f, 4f / 255f, 1f);
        Assert.Equal(yellow, scene.Game.ProgressImages.Count(i => i.color == gold));
        Assert.Equal(5 - yellow, scene.Game.ProgressImages.Count(i => i.color == Color.white));
    }

    [Fact]
    public void A_reward_level_puts_a_star_over_every_shown_tile_but_the_box_and_a_normal_level_clears_them()
    {
        using var scene = new PlayingScene(level: 12, levels: Text(30));
        Assert.True(scene.Game.isSpecialLevel);
        Assert.True(scene.Game.SpecialLevelRootObj!.activeSelf);
        Assert.True(scene.Game.RewardObjInSepecialLevel!.activeInHierarchy);
        scene.Host.Step(); // stars of the home screen's load are gone at the end of the frame
        var stars = scene.Game.StarsRoot!.transform.Children;
        // One star fewer than the shown tiles, because the box's own tile gets none. Level 12 uses
        // row 3 with four tiles, of which the goal is hidden, so three shown tiles give two stars.
        Assert.Equal(scene.Game.ShowGrounds.Count - 1, stars.Count);
        scene.Game.LoadLevel(13);
        scene.Host.Step();
        Assert.Empty(scene.Game.StarsRoot.transform.Children);
    }

    [Fact]
    public void With_a_challenge_next_every_load_resets_the_clock_to_twenty()
    {
        using var scene = new PlayingScene(level: 5, levels: Text(30), prefs: [new("specialLevelIsReward", "0")]);
        // The clock and its label are set to a used-up value first, so the 20 below can only come
        // from the load.
        scene.Game.timeLimit = 3;
        scene.Game.TimeCountText!.text = "3";
        scene.Game.LoadLevel(5);
        Assert.Equal(20, scene.Game.timeLimit);
        Assert.Equal("20", scene.Game.TimeCountText.text);
        Assert.True(scene.Game.ChallengeLevelTimeObj!.activeSelf);
        Assert.True(scene.Game.ChallengeObjInNormalLevel!.activeSelf);
        Assert.False(scene.Game.RewardObjInNormalLevel!.activeSelf);
    }

    [Theory]
    [InlineData(0, false, false, true)]
    [InlineData(1, true, true, false)]
    [InlineData(2, true, false, true)]
    public void The_skin_button_follows_the_skin_shop_state(int hasSkin, bool button, bool tip, bool canTouch)
    {
        using var scene = new PlayingScene(level: 5, levels: Text(30), prefs: [new("hasSkin", hasSkin.ToString())]);
        scene.Game.LoadLevel(5);
        Assert.Equal(button, scene.Game.SkinBtn!.activeSelf);
        // The tip is checked through its parents as well, so it counts as shown only when the
        // objects above it are active too.
        Assert.Equal(tip, scene.Game.SkinTipsUI!.activeInHierarchy);
        Assert.Equal(canTouch, MyData.CanTouch);
    }

    [Fact]
    public void A_passed_level_stores_the_next_number_and_loads_it()
    {
        using var scene = new PlayingScene(level: 4, levels: Text(30));
        // Two swipes take the box from column 0 to the goal in column 3. Settle between them lets
        // the first move finish before the next swipe arrives.
        scene.Host.Swipe(Engine.Swipe.Right);
        scene.Settle();
        scene.Host.Swipe(Engine.Swipe.Right);
        Assert.True(scene.Host.RunUntil(() => scene.Game.UIShowLevelCount == 5, 5));
        Assert.Equal(5, SavedKeys.UIShowLevelCount.Get());
        // The click is itself the condition: it is tried again until the button takes it, since
        // the button need not be there the moment the level is passed. Only after it does the
        // loaded level follow the stored number.
        Assert.True(scene.Host.RunUntil(() => scene.Host.Click("NextLevelBtn"), 3));
        Assert.True(scene.Host.RunUntil(() => scene.Game.CurrentloadLevelCount == 5, 3));
    }

    [Fact]
    public void The_chinese_label_follows_the_system_language()
    {
        var before = Device.Language;
        // The source is static, so it is set before the scene writes its label and put back in the
        // finally block even when the assertion fails.
        Device.Language = new FixedLanguageSource(SystemLanguage.ChineseSimplified);
        try
        {
            using var scene = new PlayingScene(level: 7, levels: Text(30));
            Assert.Equal("关卡 7", scene.Game.LevelCount!.text);
        }
        finally { Device.Language = before; }
    }
}
