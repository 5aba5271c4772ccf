namespace Flip.Game.Platform;

/// <summary>The platform's game services: the player's sign-in, leaderboards and achievements, with their views.</summary>
public interface IGameServices
{
    /// <summary>True once a sign-in has succeeded in this run.</summary>
    bool IsAuthenticated { get; }

    /// <summary>Signs the local player in.</summary>
    ServiceOperation Authenticate();

    /// <summary>Reports a score to the leaderboard with that id; fails when not signed in.</summary>
    ServiceOperation ReportScore(long score, string leaderboardId);

    /// <summary>Reports progress (0 to 100) towards the achievement with that id; fails when not signed in.</summary>
    ServiceOperation ReportProgress(string achievementId, int progress);

    /// <summary>Opens the leaderboard view; nothing when not signed in.</summary>
    void ShowLeaderboardUI();

    /// <summary>Opens the achievements view; nothing when not signed in.</summary>
    void ShowAchievementsUI();
}
