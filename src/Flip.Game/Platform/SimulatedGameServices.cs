/*
 * Simulates sign-in, score and achievement services on top of a local store. Authenticate must
 * succeed first: until then reports come back as failed operations and the views only log. Sign-in
 * settles later through ServiceOperation.After, while reports are written at once and return an
 * operation already settled. All reads and writes go through Store(), which reopens the store when
 * the game's database path changes, and the views turn what it returns into rows for ScoresView.
 */
using Flip.Engine;
using Flip.Game.Sdk;
using Flip.Game.State;

namespace Flip.Game.Platform;

/// <summary>Game services kept on this machine: sign-in answers after "GameServices:SignInSeconds" (and fails
/// when "GameServices:SignInFails" is set), scores and achievement progress go to the game's database, and the
/// views are panels on the SDK canvas.</summary>
public sealed class SimulatedGameServices : IGameServices
{
    /// <summary>How many entries the leaderboard view lists.</summary>
    public const int ViewedScores = 10;

    /// <summary>
    /// Owned here and opened on first use; _storePath is the path it was opened with, null for the
    /// store in memory.
    /// </summary>
    private GameServicesStore? _store;
    private string? _storePath;

    /// <summary>
    /// Nothing here sets it back to false, so a later failed sign-in leaves an earlier success
    /// standing.
    /// </summary>
    public bool IsAuthenticated { get; private set; }

    public ServiceOperation Authenticate()
    {
        var op = new ServiceOperation();
        // With no world running the action runs at once, so the operation may already be settled
        // when it is returned.
        ServiceOperation.After(SdkSettings.SignInSeconds, () =>
        {
            if (SdkSettings.SignInFails)
            {
                op.Complete(false, "sign-in failed");
                return;
            }
            // Set before the operation settles, so a completion handler can report a score
            // straight away.
            IsAuthenticated = true;
            op.Complete(true);
        });
        return op;
    }

    public ServiceOperation ReportScore(long score, string leaderboardId)
    {
        if (!IsAuthenticated) return ServiceOperation.Done(false, "not signed in");
        if (string.IsNullOrWhiteSpace(leaderboardId)) return ServiceOperation.Done(false, "no leaderboard id");
        bool saved = Store().AddScore(leaderboardId, SdkSettings.PlayerName, score, Device.Clock.UtcNow);
        return ServiceOperation.Done(saved, saved ? "" : "the score was not saved");
    }

    public ServiceOperation ReportProgress(string achievementId, int progress)
    {
        if (!IsAuthenticated) return ServiceOperation.Done(false, "not signed in");
        if (string.IsNullOrWhiteSpace(achievementId)) return ServiceOperation.Done(false, "no achievement id");
        // Progress is a percentage: 130 is stored as 100 and -5 as 0.
        bool saved = Store().SetProgress(achievementId, Math.Clamp(progress, 0, 100), Device.Clock.UtcNow);
        return ServiceOperation.Done(saved, saved ? "" : "the progress was not saved");
    }

    public void ShowLeaderboardUI()
    {
        if (!IsAuthenticated)
        {
            Log.Info("game services: the leaderboard needs a signed-in player");
            return;
        }
        var parent = Canvas();
        if (parent == null) return;
        string board = SdkSettings.IQLeaderboardId;
        // The rank is just the position in the returned list, so it relies on TopScores giving the
        // best score first.
        var rows = Store().TopScores(board, ViewedScores)
            .Select((e, i) => new ScoresView.Row($"{i + 1}", e.Player, e.Score.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            .ToList();
        ScoresView.Show(parent, ScoresView.LeaderboardName, "Leaderboard", "IQ", rows, "No scores yet");
    }

    public void ShowAchievementsUI()
    {
        if (!IsAuthenticated)
        {
            Log.Info("game services: achievements need a signed-in player");
            return;
        }
        var parent = Canvas();
        if (parent == null) return;
        // Only entries at 100 get the "*" mark; the others pass an empty one.
        var rows = Store().Achievements()
            .Select(a => new ScoresView.Row(a.Progress >= 100 ? "*" : "", a.Id, $"{a.Progress}%"))
            .ToList();
        ScoresView.Show(parent, ScoresView.AchievementsName, "Achievements", "", rows, "No achievements yet");
    }

    private static Transform? Canvas()
    {
        var root = Vorel.Instance;
        // The instance may still be referenced after its object was destroyed, so both are
        // checked.
        if (root != null && GameObject.IsAlive(root.gameObject)) return root.transform;
        Log.Warning("game services: no SDK canvas to show the view on");
        return null;
    }

    /// <summary>The table in the game's current database; a run without one keeps its scores in memory.</summary>
    private GameServicesStore Store()
    {
        string? path = GameStorage.Current?.DatabasePath;
        // The null test matters on the first call without a database, when path and _storePath are
        // both null and compare equal. After that the same comparison keeps the memory store, and
        // its scores, from being replaced on every call.
        if (_store == null || path != _storePath)
        {
            if (path == null) Log.Warning("game services: no database file; scores are kept for this run only");
            // A path change disposes the old store, so callers should ask Store() each time and
            // not hold on to its result.
            _store?.Dispose();
            _store = new GameServicesStore(path);
            _storePath = path;
        }
        return _store;
    }
}
