using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.State;

namespace Flip.Game.Sdk;

/// <summary>The platform's game services for the SDK's users: sign-in, scores, achievement progress and their views.
/// Reports need the rank switch on, a configured id (not "null") and a signed-in player; otherwise they are dropped.</summary>
public sealed class MySocial : Component
{
    /// <summary>The id that stands for "not configured".</summary>
    public const string Unconfigured = "null";

    private static MySocial? _instance;

    public bool hasSignedIn;

    /// <summary>The single instance; null once its object has gone.</summary>
    public static MySocial? Instance
    {
        get => _instance != null && GameObject.IsAlive(_instance.gameObject) ? _instance : null;
        private set => _instance = value;
    }

    protected override void Awake()
    {
        var first = Instance;
        if (first != null && first != this && first.gameObject.World == gameObject.World)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (MyGameConfig.ShowRank) SignIn();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Signs in through the game services, only on the Google Play channel. A failure leaves the player
    /// signed out; the next view request tries again.</summary>
    public void SignIn()
    {
        var root = Vorel.Instance;
        if (root == null || root.curChannel != Vorel.Channel.GooglePlay) return;
        GamePlatform.GameServices.Authenticate().OnCompleted(op =>
        {
            if (!op.Succeeded || !GameObject.IsAlive(gameObject)) return;
            hasSignedIn = true;
            Log.Info("Has Login");
        });
    }

    public static void ReportScore(long score, string leaderboardId)
    {
        if (!CanReport(leaderboardId)) return;
        GamePlatform.GameServices.ReportScore(score, leaderboardId);
    }

    public static void ReportProgress(string achievementId, int progress)
    {
        if (!CanReport(achievementId)) return;
        GamePlatform.GameServices.ReportProgress(achievementId, progress);
    }

    /// <summary>Opens the leaderboard view, or starts a sign-in instead (the view is not opened after it).</summary>
    public static void ShowLeaderboardUI()
    {
        if (IsSignedIn) GamePlatform.GameServices.ShowLeaderboardUI();
        else Instance?.SignIn();
    }

    /// <summary>Opens the achievements view, or starts a sign-in instead.</summary>
    public static void ShowAchievementsUI()
    {
        if (IsSignedIn) GamePlatform.GameServices.ShowAchievementsUI();
        else Instance?.SignIn();
    }

    private static bool IsSignedIn => Instance is { hasSignedIn: true };

    /// <summary>Whether the leaderboard view opens now: the player is signed in to the game services.</summary>
    public static bool CanShowLeaderboard => IsSignedIn && GamePlatform.GameServices.IsAuthenticated;

    private static bool CanReport(string? id) => MyGameConfig.ShowRank && id != null && id != Unconfigured && IsSignedIn;
}
