using System.Numerics;
using Flip.Engine;
using Flip.Game.State;

namespace Flip.Game.Sdk;

/// <summary>The SDK root: one per running game, on an object that survives scene loads and that carries every SDK
/// service side by side and is the SDK's canvas. Services are found on that object on first use and kept.</summary>
public sealed class Vorel : Component
{
    /// <summary>The store this build is for.</summary>
    public enum Channel
    {
        GooglePlay = 0,
        CNiOS = 1,
        WDiOS = 2,
    }

    public const int FrameRate = 60;
    public static readonly Vector2 PortraitResolution = new(640, 1136);
    public static readonly Vector2 LandscapeResolution = new(1136, 640);

    public Channel curChannel = Channel.GooglePlay;
    public bool isLoading = true;

    private Ads? _ads;
    private MyAds? _myAds;
    private MyReview? _myReview;
    private MyLanguage? _myLanguage;
    private MyShake? _myShake;
    private MyRemoveAds? _myRemoveAds;
    private MyPrivacy? _myPrivacy;
    private MyTips? _myTips;

    /// <summary>The live root, or null before one is created and after it is gone.</summary>
    public static Vorel? Instance { get; private set; }

    // The root's object must carry every service (the scene's SDK root builder adds them all); a missing one
    // comes back as null after a log line, and the next call looks again.
    public Ads ads => Find(ref _ads);
    public MyAds myAds => Find(ref _myAds);
    public MyReview myReview => Find(ref _myReview);
    public MyLanguage myLanguage => Find(ref _myLanguage);
    public MyShake myShake => Find(ref _myShake);
    public MyRemoveAds myRemoveAds => Find(ref _myRemoveAds);
    public MyPrivacy myPrivacy => Find(ref _myPrivacy);
    public MyTips myTips => Find(ref _myTips);

    /// <summary>Blocks until the probe page answers or the time-out passes; never throws.</summary>
    public static bool IsInternetConnected() => ConnectivityProbe.Check();

    protected override void Awake()
    {
        var first = Instance;
        if (first == null || !GameObject.IsAlive(first.gameObject) || first.gameObject.World != gameObject.World)
        {
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else if (first != this)
        {
            Destroy(gameObject);
        }
        if (gameObject.World != null) gameObject.World.TargetFrameRate = FrameRate;
    }

    protected override void Start()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.referenceResolution = MyGameConfig.IsHorizontalScreen ? LandscapeResolution : PortraitResolution;
        else Log.Warning("Vorel: the SDK root has no canvas");
        Time.timeScale = 1f;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private T Find<T>(ref T? cache) where T : Component
    {
        if (cache != null && GameObject.IsAlive(cache.gameObject)) return cache;
        cache = GetComponent<T>();
        if (cache == null) Log.Error($"Vorel: the SDK root carries no {typeof(T).Name}");
        return cache!;
    }
}
