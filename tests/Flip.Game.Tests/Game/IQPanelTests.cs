/*
 * Drives the daily IQ tasks from start-up through claim, count-up and day change by seeding saved
 * values, pressing controls by name and stepping the scene's own clock. Task 1 is complete at 12
 * and task 2 at 500; a claim pays ten points on day one of the cycle and twenty on day two, one
 * point at a time. Closing the panel, or loading a level from the success panel, pays the rest at
 * once. Assertions compare the running game's fields with SavedKeys, because the score on screen
 * runs ahead of the stored one during a count-up.
 */
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Platform;
using Flip.Game.State;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

/// <summary>The IQ panel with its two daily tasks, pressed as a player does, on a device clock (no time address).</summary>
[Collection(StorageCollection.Name)]
public sealed class IQPanelTests
{
    /// <summary>The same day as the scene's clock (23 December 2026, 09:00 UTC), earlier.</summary>
    private const string EarlierToday = "2026-12-23T08:00:00.0000000+00:00";

    /// <summary>
    /// The login time falls on the scene's own day, so start-up keeps the seeded task counts; with
    /// a login from the day before they would be set to zero. The state "2" for hasIQ means the
    /// panel's first opening is already behind, which would also clear them. The caller's values
    /// come after these.
    /// </summary>
    private static PlayingScene Scene(int level = 5, params KeyValuePair<string, string>[] prefs) =>
        new(level: level, prefs: [new("hasIQ", "2"), new("LastLoginTime", EarlierToday), .. prefs]);

    /// <summary>
    /// Columns: task, stored count, claimed flag, progress text, whether the button can be pressed,
    /// button label. The text stops at the target, so 15 shows as 12/12 and 640 as 500/500. A
    /// complete task that is already claimed reads "Received" and cannot be pressed.
    /// </summary>
    public static TheoryData<int, int, int, string, bool, string> Tasks => new()
    {
        { 1, 11, 0, "( 11/12 )", false, "Claim" },
        { 1, 12, 0, "( 12/12 )", true, "Claim" },
        { 1, 15, 1, "( 12/12 )", false, "Received" },
        { 2, 499, 0, "( 499/500 )", false, "Claim" },
        { 2, 500, 0, "( 500/500 )", true, "Claim" },
        { 2, 640, 1, "( 500/500 )", false, "Received" },
    };

    [Theory]
    [MemberData(nameof(Tasks))]
    public void A_task_shows_its_progress_and_can_be_claimed_once_when_complete(int task, int count, int claimed, string progress, bool claimable, string label)
    {
        var key = task == 1 ? "task1CompleteLevelCount" : "task2CompleteStepCount";
        using var scene = Scene(prefs: [new(key, count.ToString()), new($"todayTask{task}HasClaimIQ", claimed.ToString())]);
        scene.Press("IQBtn");
        Assert.True(scene.Game.IQUI!.activeSelf);
        var (progressText, button, buttonText) = task == 1
            ? (scene.Game.Task1ProgressText!, scene.Game.IQTask1ClaimBtn!, scene.Game.IQTask1ClaimText!)
            : (scene.Game.Task2ProgressText!, scene.Game.IQTask2ClaimBtn!, scene.Game.IQTask2ClaimText!);
        Assert.Equal(progress, progressText.text);
        Assert.Equal(claimable, button.interactable);
        Assert.Equal(label, buttonText.text);
        // Only the two rows that are complete and unclaimed go on to press the button; for the
        // others the shown state is the whole check.
        if (!claimable) return;
        scene.Press($"IQTask{task}ClaimBtn");
        Assert.False(button.interactable);
        Assert.Equal("Received", buttonText.text);
        // The flag must reach the store as well as the button, since it is what the claimed rows
        // above start from.
        Assert.Equal(1, (task == 1 ? SavedKeys.todayTask1HasClaimIQ : SavedKeys.todayTask2HasClaimIQ).Get());
    }

    [Fact]
    public void A_claim_on_day_one_counts_ten_points_up_0_3_seconds_apart_turns_the_day_mark_and_stores_the_score_at_the_end()
    {
        // A count of 12 completes task 1, and with no earlier reward seeded the cycle stands at
        // day one, so the claim takes the score from 40 to 50.
        using var scene = Scene(prefs: [new("task1CompleteLevelCount", "12"), new("IQCount", "40")]);
        scene.Press("IQBtn");
        Assert.Equal(1, scene.Game.myDailyCheck!.CurrentRewardDayNum);
        var mark = scene.Game.Task1DaysImageA[0];
        Assert.Equal(scene.Game.TodayColor, mark.color);
        scene.Press("IQTask1ClaimBtn");
        // Holds one entry per change of the score: the new value and the game time since the
        // press.
        var seen = new List<(int iq, double at)>();
        double start = scene.Host.World.GameTime;
        // 3.3 * 60 is 198 frames at sixty a second. Ten points 0.3 seconds apart need 3.0 seconds,
        // which leaves 0.3 to spare.
        for (int frame = 0; frame < 3.3 * 60; frame++)
        {
            scene.Host.Step();
            // The first change is measured against the seeded 40, later ones against the last
            // value recorded, so a score that stands still adds nothing.
            if (seen.Count == 0 ? scene.Game.IQCount != 40 : scene.Game.IQCount != seen[^1].iq) seen.Add((scene.Game.IQCount, scene.Host.World.GameTime - start));
            // The store keeps 40 until the score reaches 50; a half-counted value must not be
            // saved.
            if (scene.Game.IQCount < 50) Assert.Equal(40, SavedKeys.IQCount.Get());
        }
        Assert.Equal(Enumerable.Range(41, 10), seen.Select(s => s.iq));
        // The first point comes one interval after the press, not with it.
        Assert.InRange(seen[0].at, 0.28, 0.33);
        // Zipping the list with itself shifted by one pairs neighbours, so a single early or late
        // point fails even if the total time is right.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.InRange(p.Second.at - p.First.at, 0.28, 0.32));
        Assert.Equal(50, SavedKeys.IQCount.Get());
        Assert.Equal("50", scene.Game.IQCountText!.text);
        Assert.Equal(scene.Game.PassedColor, mark.color);
        Assert.Equal(scene.Game.PassedColor, scene.Game.Task1DaysImageB[0].color);
        // One full turn: back facing the player.
        Assert.True(System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, mark.transform.localRotation).X > 0.999f);
    }

    [Fact]
    public void Closing_the_panel_during_the_count_up_gives_the_rest_at_once()
    {
        using var scene = Scene(prefs: [new("task2CompleteStepCount", "500"), new("IQCount", "10")]);
        scene.Press("IQBtn");
        scene.Press("IQTask2ClaimBtn");
        // At 0.3 seconds a point, about three of the ten have arrived after one second. The range
        // 11 to 14 proves the count-up is under way without resting on an exact frame.
        scene.Host.RunSeconds(1);
        Assert.InRange(scene.Game.IQCount, 11, 14);
        scene.Press("CloseIQUIBtn");
        Assert.Equal(20, scene.Game.IQCount);
        Assert.Equal(20, SavedKeys.IQCount.Get());
        Assert.True(MyData.CanTouch);
        // Four seconds is longer than a whole count-up, so a timer left running after the close
        // would push the score past 20.
        scene.Host.RunSeconds(4);
        Assert.Equal(20, scene.Game.IQCount);
        // Opened again, the day mark stands square and claimed.
        scene.Press("IQBtn");
        Assert.Equal(System.Numerics.Quaternion.Identity, scene.Game.Task2DaysImageA[0].transform.localRotation);
        Assert.Equal(scene.Game.PassedColor, scene.Game.Task2DaysImageA[0].color);
    }

    [Fact]
    public void The_panels_count_up_outlives_a_level_load_under_it_and_the_home_screen_has_no_iq_button()
    {
        using var scene = Scene(prefs: [new("task1CompleteLevelCount", "12"), new("IQCount", "10")]);
        scene.Press("IQBtn");
        scene.Press("IQTask1ClaimBtn");
        scene.Host.RunSeconds(1);
        // A load under the panel: the panel's count-up is not the level's.
        scene.Game.LoadLevel(scene.Game.UIShowLevelCount);
        // With the second before the load this makes 3.2 seconds, just over the 3.0 that ten
        // points need. A count-up stopped by the load would stay near 13, and one started over
        // would not be done in 2.2 seconds.
        scene.Host.RunSeconds(2.2);
        Assert.Equal(20, scene.Game.IQCount);
        Assert.Equal(20, SavedKeys.IQCount.Get());
        scene.Press("CloseIQUIBtn");
        Assert.True(MyData.CanTouch);
        scene.Press("backBtn");
        // Click reports whether the press was taken, so a hidden button can be checked by its
        // false result.
        Assert.False(scene.Host.Click("IQBtn"), "the home screen hides the level's controls");
    }

    [Fact]
    public void A_claim_is_the_day_of_the_cycle_tomorrow_is_the_next_day_worth_twenty_and_a_missed_day_starts_again()
    {
        using var scene = Scene(prefs: [new("task1CompleteLevelCount", "12"), new("IQCount", "10")]);
        scene.Press("IQBtn");
        scene.Press("IQTask1ClaimBtn");
        scene.Host.RunSeconds(3.2);
        scene.Press("CloseIQUIBtn");
        // The day number and the time of the claim are stored together: the next opening needs
        // both to tell a following day from a missed one.
        Assert.Equal(1, SavedKeys.LastRewardDayNum.Get());
        Assert.StartsWith("2026-12-23T09:00:00", SavedKeys.LastRewardTime.Get());

        // The clock moves on while the same scene keeps running, so the new day has to be noticed
        // without a restart.
        scene.Host.AdvanceClock(TimeSpan.FromDays(1));
        scene.Press("IQBtn");
        Assert.Equal(2, scene.Game.myDailyCheck!.CurrentRewardDayNum);
        // A new day: the tasks count from nothing and can be claimed again.
        Assert.Equal("( 0/12 )", scene.Game.Task1ProgressText!.text);
        Assert.Equal(0, SavedKeys.todayTask1HasClaimIQ.Get());
        Assert.Equal(scene.Game.PassedColor, scene.Game.Task1DaysImageA[0].color);
        Assert.Equal(scene.Game.TodayColor, scene.Game.Task1DaysImageA[1].color);
        Assert.Equal(scene.Game.NotPassedColor, scene.Game.Task1DaysImageA[2].color);
        // The count is written straight to the store, and UpdateIQUIShow then refreshes the open
        // panel so that the task can be claimed.
        SavedKeys.task1CompleteLevelCount.Set(12);
        scene.Game.UpdateIQUIShow();
        scene.Press("IQTask1ClaimBtn");
        // Day two pays twenty points: 20 * 0.3 is 6.0 seconds, with 0.2 to spare. The score goes
        // from 10 to 20 on the first day and from 20 to 40 here.
        scene.Host.RunSeconds(6.2);
        Assert.Equal(40, scene.Game.IQCount);
        scene.Press("CloseIQUIBtn");

        // The last claim was on the 24th and the clock now stands on the 26th. The 25th went by
        // without a claim, so the cycle falls back to day one and the later marks are cleared.
        scene.Host.AdvanceClock(TimeSpan.FromDays(2));
        scene.Press("IQBtn");
        Assert.Equal(1, scene.Game.myDailyCheck.CurrentRewardDayNum);
        Assert.All(scene.Game.Task1DaysImageA.Skip(1), m => Assert.Equal(scene.Game.NotPassedColor, m.color));
    }

    [Fact]
    public void A_roll_and_a_pass_before_the_first_panel_of_the_day_add_to_the_stored_counts()
    {
        using var scene = Scene(prefs: [new("task1CompleteLevelCount", "4"), new("task2CompleteStepCount", "70")]);
        // Two rolls to the right carry the box from standing on the first tile to standing on the
        // goal. They take the steps from 70 to 72, and the pass takes the levels from 4 to 5.
        scene.LayOut([(0, 4), (1, 4), (2, 4), (3, 4)], goal: (3, 4));
        scene.Place(new BoxPlace(PlayerState.Stand, 0, 4));
        scene.Swipe(Swipe.Right);
        scene.Settle();
        scene.Host.Swipe(Swipe.Right);
        scene.Settle();
        Assert.True(scene.Host.RunUntil(() => scene.Game.PassLevelUI!.activeSelf, 4));
        Assert.Equal(72, SavedKeys.task2CompleteStepCount.Get());
        Assert.Equal(5, SavedKeys.task1CompleteLevelCount.Get());
        // The handler is called directly, with the pass panel up, and the panel must show the
        // stored counts with the new ones added.
        scene.Game.OnClickIQBtn();
        Assert.Equal("( 5/12 )", scene.Game.Task1ProgressText!.text);
        Assert.Equal("( 72/500 )", scene.Game.Task2ProgressText!.text);
    }

    [Fact]
    public void A_start_on_a_new_day_counts_the_tasks_from_nothing()
    {
        // The last login is only ten hours before the scene's clock but on the previous date, so
        // it is the calendar day that counts, not 24 hours gone by. The scene is built without the
        // Scene helper because that one seeds a login from today.
        using var scene = new PlayingScene(level: 5, prefs: [new("hasIQ", "2"), new("LastLoginTime", "2026-12-22T23:00:00.0000000+00:00"),
            new("task1CompleteLevelCount", "9"), new("todayTask1HasClaimIQ", "1")]);
        // Both the running count and the stored one are cleared at start-up, before the panel has
        // been opened.
        Assert.Equal(0, scene.Game.task1CompleteLevelCount);
        Assert.Equal(0, SavedKeys.task1CompleteLevelCount.Get());
        Assert.Equal(0, SavedKeys.todayTask1HasClaimIQ.Get());
        Assert.StartsWith("2026-12-23T09:00:00", SavedKeys.LastLoginTime.Get());
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void A_challenge_won_after_the_IQ_panel_was_opened_adds_five_to_nine_on_the_success_panel(int iqState, bool counted)
    {
        // A stored "0" in specialLevelIsReward makes the special level a challenge instead of a
        // reward level.
        using var scene = new PlayingScene(level: 6, prefs: [new("specialLevelIsReward", "0"), new("hasIQ", iqState.ToString()), new("IQCount", "30")]);
        // The "IQ test!" note of state 1 holds the board until it is dealt with; here it is put away unseen.
        scene.Game.IQTipsUI!.SetActive(false);
        Progression.WinSpecialLevel(scene);
        Assert.Equal(counted, scene.Game.ChallengeSuccessIQShowObj!.activeSelf);
        scene.Host.RunSeconds(3);
        Assert.Equal(scene.Game.IQCount, SavedKeys.IQCount.Get());
        if (!counted)
        {
            Assert.Equal(30, scene.Game.IQCount);
            return;
        }
        // Five to nine points on top of the seeded 30 give 35 to 39. The exact gain is not fixed,
        // so the text is compared with the score itself.
        Assert.InRange(scene.Game.IQCount, 35, 39);
        Assert.Equal(scene.Game.IQCount.ToString(), scene.Game.ChallengeSuccessIQCountText!.text);
    }

    [Fact]
    public void Leaving_the_success_panel_during_its_count_up_keeps_every_point()
    {
        using var scene = new PlayingScene(level: 6, prefs: [new("specialLevelIsReward", "0"), new("hasIQ", "2"), new("IQCount", "30"),
            .. Progression.Owning(TypesID.SciBox)]);
        Progression.WinSpecialLevel(scene);
        // Nothing has been added yet right after the win, which shows that the points below come
        // from the count-up or from its early end.
        Assert.Equal(30, scene.Game.IQCount);
        scene.Press("OpenGiftBtn");
        scene.Host.RunSeconds(0.5);
        // Half a second in, the count-up is cut short by a level load. Unlike the IQ panel's own
        // count-up, which runs on through a load, this one must pay its remaining points at once
        // and store them.
        scene.Game.LoadLevel(scene.Game.UIShowLevelCount);
        Assert.InRange(scene.Game.IQCount, 35, 39);
        Assert.Equal(scene.Game.IQCount, SavedKeys.IQCount.Get());
    }

    [Fact]
    public void Opening_the_panel_reports_the_score_to_the_leaderboard_of_a_signed_in_player()
    {
        // The platform services are static, so they are reset first to drop what an earlier test
        // left, and again in the finally block so that the sign-in does not reach the next test.
        GamePlatform.Reset();
        try
        {
            using var scene = Scene(prefs: [new("IQCount", "77")]);
            GamePlatform.GameServices.Authenticate();
            // The sign-in gets a second to finish before the panel opens, because the score is
            // reported on opening.
            scene.Host.RunSeconds(1);
            scene.Press("IQBtn");
            // A second store on the same database file reads the score back, so the check covers
            // what was written and not what the game holds in memory.
            var board = new Flip.Game.Sdk.GameServicesStore(GameStorage.Current!.DatabasePath);
            Assert.Contains(board.TopScores(Flip.Game.Sdk.SdkSettings.IQLeaderboardId, 10), e => e.Score == 77);
            board.Dispose();
        }
        finally { GamePlatform.Reset(); }
    }

    [Fact]
    public void The_first_opening_clears_the_tip_and_starts_both_tasks_from_nothing()
    {
        // The login is from today, so the stored 33 would survive a normal start; it is the first
        // opening, in state 1, that drops it and moves hasIQ on to 2.
        using var scene = new PlayingScene(level: 5, prefs: [new("hasIQ", "1"), new("LastLoginTime", EarlierToday), new("task2CompleteStepCount", "33")]);
        Assert.True(scene.Shown("IQTipsUI"));
        scene.Press("IQBtn");
        Assert.False(scene.Shown("IQTipsUI"));
        Assert.Equal(2, SavedKeys.hasIQ.Get());
        Assert.Equal("( 0/500 )", scene.Game.Task2ProgressText!.text);
        Assert.False(MyData.CanTouch);
        Assert.False(scene.Shown("IQRankBtn"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rank_button_shows_only_when_the_leaderboard_can_open_and_opens_it(bool signIn)
    {
        // A static setting, made before the scene is built and put back to false in the finally
        // block, since other tests expect the rank button to be hidden.
        Flip.Game.State.MyGameConfig.ShowRank = signIn;
        try
        {
            using var scene = Scene();
            scene.Host.RunSeconds(1.5);
            scene.Press("IQBtn");
            Assert.Equal(signIn, scene.Game.IQRankBtn!.gameObject.activeInHierarchy);
            if (!signIn) return;
            scene.Press("IQRankBtn");
            Assert.True(scene.Shown(Flip.Game.Platform.ScoresView.LeaderboardName), "the leaderboard opens");
        }
        finally { Flip.Game.State.MyGameConfig.ShowRank = false; }
    }
}
