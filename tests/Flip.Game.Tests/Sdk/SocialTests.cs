/*
 * Drives MySocial through simulated game services whose sign-in delay, outcome and player name
 * come from settings, and whose scores and achievements land in a database. The tests build an
 * SdkScene, let simulated time pass the sign-in delay, report through the static MySocial methods,
 * then read the database or the views. Reports count only once sign-in has succeeded, so the order
 * of waiting and reporting decides what is kept. The ShowRank setting is static, and its value
 * when the scene starts decides whether sign-in begins unasked.
 */
using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.Sdk;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Sdk;

[Collection(StorageCollection.Name)]
public sealed class SocialTests
{
    private const string Board = "flip_iq";

    private static Dictionary<string, string?> Quick(bool fails = false) => new()
    {
        [SdkSettings.SignInSecondsKey] = "0.5",
        [SdkSettings.SignInFailsKey] = fails ? "true" : "false",
        [SdkSettings.PlayerNameKey] = "Ada",
    };

    /// <summary>
    /// Opens a separate store on the scene's database file, so the result is what was written there
    /// and not state held by the running services.
    /// </summary>
    private static IReadOnlyList<LeaderboardEntry> Scores(SdkScene scene) =>
        new GameServicesStore(scene.Storage!.DatabasePath).TopScores(Board, 10);

    [Fact]
    public void With_ranks_on_the_player_signs_in_after_the_delay_and_scores_are_kept_between_runs()
    {
        using var log = new LogCapture();
        using var scene = new SdkScene(Quick(), storage: true, showRank: true);
        var social = MySocial.Instance!;

        // Comes before sign-in, so 90 is dropped and is missing from the expected scores below.
        MySocial.ReportScore(90, Board);
        Assert.False(social.hasSignedIn);
        // 0.6 s outlasts the 0.5 s sign-in delay set by Quick.
        scene.Host.RunSeconds(0.6);
        Assert.True(social.hasSignedIn);
        Assert.Single(log.Containing("Has Login"));

        MySocial.ReportScore(120, Board);
        MySocial.ReportScore(105, Board);
        // 300 would head the list if the unconfigured board were accepted under any name that
        // reached this one.
        MySocial.ReportScore(300, MySocial.Unconfigured);
        scene.ReopenStorage();

        // Best score first, matching neither dropped report: only 120 and 105 remain.
        Assert.Equal([("Ada", 120L), ("Ada", 105L)], Scores(scene).Select(e => (e.Player, e.Score)));
    }

    /// <summary>
    /// One cause per row: the sign-in fails, the channel is not GooglePlay, or ranks are switched
    /// off after a successful sign-in.
    /// </summary>
    [Theory]
    [InlineData(true, Vorel.Channel.GooglePlay, false)]
    [InlineData(false, Vorel.Channel.CNiOS, false)]
    [InlineData(false, Vorel.Channel.GooglePlay, true)]
    public void A_failed_or_skipped_sign_in_drops_every_report(bool fails, Vorel.Channel channel, bool ranksOff)
    {
        using var scene = new SdkScene(Quick(fails), storage: true, showRank: false);
        scene.Vorel.curChannel = channel;
        var social = MySocial.Instance!;
        social.SignIn();
        scene.Host.RunSeconds(1);
        // Set only after the sign-in has had its second to finish. In the first two rows it turns
        // ranks on, so the missing sign-in is the sole reason left for dropping reports.
        Flip.Game.State.MyGameConfig.ShowRank = !ranksOff;

        MySocial.ReportScore(77, Board);
        MySocial.ReportProgress("first_pass", 100);

        // True only for the third row, where the reports are dropped although the player is signed
        // in.
        Assert.Equal(!fails && channel == Vorel.Channel.GooglePlay, social.hasSignedIn);
        Assert.Empty(Scores(scene));
    }

    [Fact]
    public void The_leaderboard_before_sign_in_starts_a_sign_in_only_and_afterwards_lists_the_best_scores()
    {
        using var scene = new SdkScene(Quick(), storage: true, showRank: false);
        Flip.Game.State.MyGameConfig.ShowRank = true; // after start, so only the view asks for a sign-in
        int signIns = 0;
        // Wrapped before the first request, so the count covers the sign-in that the view starts.
        GamePlatform.GameServices = new CountingServices(GamePlatform.GameServices, () => signIns++);

        MySocial.ShowLeaderboardUI();
        scene.Host.RunSeconds(1);
        Assert.Equal(1, signIns);
        // The sign-in finished within that second, yet the earlier request does not open the view
        // by itself; the player has to ask again.
        Assert.Null(scene.Find(ScoresView.LeaderboardName));

        Assert.True(MySocial.Instance!.hasSignedIn);
        // Reports 10 to 120 in rising order, so the expected top row, 120, is the last one
        // reported.
        for (int i = 1; i <= 12; i++) MySocial.ReportScore(i * 10, Board);
        MySocial.ShowLeaderboardUI();
        scene.Host.Step();

        var view = scene.Find(ScoresView.LeaderboardName);
        Assert.NotNull(view);
        var rows = view!.transform.FindDeep("Rows")!;
        Assert.Equal(SimulatedGameServices.ViewedScores, rows.childCount);
        Assert.Equal("120", rows.GetChild(0).Find("Value")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("Ada", rows.GetChild(0).Find("Name")!.gameObject.GetComponent<Text>()!.text);
        Assert.True(scene.Host.Click("CloseBtn"));
        scene.Host.Step();
        Assert.Null(scene.Find(ScoresView.LeaderboardName));
        // The second request used the existing sign-in and started no other.
        Assert.Equal(1, signIns);
    }

    [Fact]
    public void Achievement_progress_keeps_its_best_and_shows_in_the_achievements_view()
    {
        using var scene = new SdkScene(Quick(), storage: true, showRank: true);
        scene.Host.RunSeconds(0.6);

        MySocial.ReportProgress("ten_levels", 40);
        // Lower than the 40 already stored, so it must not overwrite it.
        MySocial.ReportProgress("ten_levels", 25);
        MySocial.ReportProgress("first_pass", 100);
        MySocial.ShowAchievementsUI();
        scene.Host.Step();

        // Order matters in this comparison: first_pass leads although it was reported last.
        Assert.Equal([new AchievementEntry("first_pass", 100), new AchievementEntry("ten_levels", 40)],
            new GameServicesStore(scene.Storage!.DatabasePath).Achievements());
        Assert.NotNull(scene.Find(ScoresView.AchievementsName));
    }

    [Fact]
    public void A_second_game_services_component_removes_its_object()
    {
        using var scene = new SdkScene();
        var first = MySocial.Instance;
        var other = new GameObject("OtherSocial");
        other.AddComponent<MySocial>();
        scene.Host.Step();

        Assert.Same(first, MySocial.Instance);
        Assert.False(GameObject.IsAlive(other));
    }

    /// <summary>
    /// Passes calls straight to the inner services and runs the callback before an Authenticate is
    /// forwarded, so sign-ins are counted without changing their outcome.
    /// </summary>
    private sealed class CountingServices(IGameServices inner, Action onSignIn) : IGameServices
    {
        public bool IsAuthenticated => inner.IsAuthenticated;
        public ServiceOperation Authenticate() { onSignIn(); return inner.Authenticate(); }
        public ServiceOperation ReportScore(long score, string leaderboardId) => inner.ReportScore(score, leaderboardId);
        public ServiceOperation ReportProgress(string achievementId, int progress) => inner.ReportProgress(achievementId, progress);
        public void ShowLeaderboardUI() => inner.ShowLeaderboardUI();
        public void ShowAchievementsUI() => inner.ShowAchievementsUI();
    }
}
