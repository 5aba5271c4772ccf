using System.Numerics;
using Flip.Engine;
using Flip.Game.Localization;
using Flip.Game.Platform;
using Flip.Game.Sdk;
using Flip.Game.State;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>What the simulated ad networks put in the window, on their own canvas above everything else: the
/// full-screen interstitial and rewarded cards, the banner strip and the ad inspector. The cards promote made-up
/// games and take every click; their buttons carry names a script can press.</summary>
public static class AdScreens
{
    /// <summary>
    /// CanvasObject finds its canvases again by these names, so they must differ from each other
    /// and from other objects in the world.
    /// </summary>
    public const string CanvasName = "AdCanvas";
    public const string BannerCanvasName = "AdBannerCanvas";

    /// <summary>Above the game's canvases and the SDK canvas, as a real ad covers the whole app.</summary>
    public const int SortingOrder = 200;

    /// <summary>Banners sit over the app but under a full-screen ad, whichever came first.</summary>
    public const int BannerSortingOrder = SortingOrder - 1;

    /// <summary>
    /// IsShowingFullScreen recognises a running ad by looking up this name and the next, so a new
    /// kind of full-screen ad needs its name added there as well.
    /// </summary>
    public const string InterstitialName = "AdInterstitialUI";
    public const string RewardedName = "AdRewardedUI";
    public const string BannerName = "AdBanner";
    public const string InspectorName = "AdInspectorUI";

    public const string CloseButton = "AdCloseBtn";
    public const string InstallButton = "AdInstallBtn";
    public const string InspectorCloseButton = "AdInspectorCloseBtn";
    public const string CountdownText = "AdCountdownText";

    public const float InterstitialCloseSeconds = 2f;
    public const float RewardSeconds = 5f;

    /// <summary>
    /// Rows start at y 320 and step down 38, which puts the 18th at -326 with its lower edge at
    /// -343. The close button's top edge is at -370, so a 19th row, reaching down to -381, would
    /// run into it.
    /// </summary>
    private const int InspectorRows = 18;

    // The made-up games' names are their brands and stay as they are; their taglines are keys of the localization table.
    private static readonly (string Name, string Tagline, Color Top, Color Bottom, string Sprite)[] Promotions =
    [
        // Deep enough behind their white texts for 4.5:1.
        ("Marble Moles", "Ads.MarbleMoles.Tagline", new Color(0.76f, 0.2f, 0.4f), new Color(0.42f, 0.14f, 0.68f), "star"),
        ("Jellybean Jet", "Ads.JellybeanJet.Tagline", new Color(0.04f, 0.46f, 0.46f), new Color(0.08f, 0.26f, 0.68f), "play"),
        ("Sproutling Skies", "Ads.SproutlingSkies.Tagline", new Color(0.68f, 0.3f, 0.04f), new Color(0.6f, 0.16f, 0.1f), "gift"),
    ];

    /// <summary>
    /// Counts the promotions handed out since the program started; it is static, so the rotation
    /// carries on across scenes and worlds.
    /// </summary>
    private static int _nextPromotion;

    /// <summary>How many games the simulated ads take turns to promote.</summary>
    public static int PromotionCount => Promotions.Length;

    /// <summary>True while an interstitial or rewarded card is up in the running world.</summary>
    public static bool IsShowingFullScreen =>
        World.Current is { } w && (w.Find(InterstitialName) != null || w.Find(RewardedName) != null);

    /// <summary>A full-screen interstitial whose close button appears after 2 s.</summary>
    public static AdCard? ShowInterstitial(string network, bool testAd)
    {
        // The card transform is not needed here, since the interstitial adds its controls to the
        // root. The root is null only when there is no world, and then no promotion is used up.
        var root = FullScreen(InterstitialName, network, testAd, out var card);
        if (root == null) return null;
        var ad = root.AddComponent<AdCard>();
        ad.closeAfterSeconds = InterstitialCloseSeconds;
        // The AdCard must already exist, because the button's click handler calls Close on it.
        ad.closeButton = CloseButtonOn(root, ad);
        // The timer sits on exactly the same spot as the close button, so the corner can show the
        // seconds first and the cross afterwards.
        ad.closeTimerText = CloseTimer(root);
        // Open comes after every field is set, so the card starts with its timings and controls in
        // place.
        ad.Open();
        return ad;
    }

    /// <summary>A full-screen rewarded video: the reward comes after 5 s; the close button is there from the start
    /// and closing before the reward skips it.</summary>
    public static AdCard? ShowRewarded(string network, bool testAd)
    {
        var root = FullScreen(RewardedName, network, testAd, out var card);
        if (root == null) return null;
        var ad = root.AddComponent<AdCard>();
        ad.closeAfterSeconds = 0;
        ad.rewardAfterSeconds = RewardSeconds;
        ad.closeButton = CloseButtonOn(root, ad);

        var pill = SdkUi.Rect(root.transform, "AdCountdown", new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(340, 60));
        SdkUi.Paint(pill, new Color(0, 0, 0, 0.55f), radius: 30);
        ad.countdownText = SdkUi.Label(pill.transform, CountdownText, "", Vector2.Zero, new Vector2(296, 60), 30, Color.white);

        var track = SdkUi.Rect(card, "AdProgressTrack", new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(480, 16));
        SdkUi.Paint(track, new Color(1, 1, 1, 0.3f), radius: 8);
        var bar = SdkUi.Fill(new GameObject("AdProgress", track.transform));
        ad.progressBar = SdkUi.Paint(bar, Color.white, radius: 8);
        ad.progressBar.fillAmount = 0;
        ad.Open();
        return ad;
    }

    /// <summary>A banner strip across the screen at the given edge; it takes the taps on it.</summary>
    public static GameObject? ShowBanner(AdSize size, AdPosition position, bool testAd)
    {
        // The banner's canvas is separate so that its sorting order of 199 keeps it under a
        // full-screen ad at 200. A banner already up is not looked for: each call builds another
        // strip, and the returned root is the caller's to remove.
        var canvas = CanvasObject(BannerCanvasName, BannerSortingOrder);
        if (canvas == null) return null;
        var promo = NextPromotion();
        var root = new GameObject(BannerName, canvas.transform);
        var rt = root.AddComponent<RectTransform>();
        // The edge value serves as vertical anchor and pivot together: at 1 the strip hangs down
        // from the top, at 0 it stands on the bottom. Any position other than Top counts as
        // bottom.
        float edge = position == AdPosition.Top ? 1 : 0;
        bool full = size.Width == AdSize.FullWidth;
        // A full-width banner stretches between anchors 0 and 1, where a sizeDelta width of 0
        // means exactly the canvas width. A fixed-width one has both anchors at the centre, so
        // there sizeDelta is the width itself.
        rt.anchorMin = new Vector2(full ? 0 : 0.5f, edge);
        rt.anchorMax = new Vector2(full ? 1 : 0.5f, edge);
        rt.pivot = new Vector2(0.5f, edge);
        rt.sizeDelta = new Vector2(full ? 0 : size.Width, size.Height);
        rt.anchoredPosition = Vector2.Zero;
        var strip = SdkUi.Paint(root, promo.Top, promo.Bottom, takesClicks: true);
        strip.outlineWidth = 2;
        strip.outlineColor = new Color(1, 1, 1, 0.8f);

        // Vertical sizes and fonts scale with the banner's height, while horizontal places are
        // fixed. At a height of 100 the icon is 72 across, the title's font 34 and the tagline's
        // 22.
        float h = size.Height;
        Badge(root.transform, new Vector2(0, 1), new Vector2(30, -16), 0.8f);
        SdkUi.Badge(root.transform, "AdIcon", new Vector2(-230, 0), h * 0.72f, Color.white, new Color(0.9f, 0.92f, 1f),
            sprite: promo.Sprite, spriteColor: promo.Bottom);
        var title = SdkUi.Label(root.transform, "AdTitle", promo.Name, new Vector2(-10, h * 0.14f), new Vector2(360, h * 0.42f), h * 0.34f,
            Color.white, outline: 2);
        title.alignment = TextAnchor.MiddleLeft;
        // Title and tagline reach from the icon to 10 px short of the install button.
        var tag = SdkUi.Label(root.transform, "AdTagline", "",
            new Vector2(-10, -h * 0.2f), new Vector2(360, h * 0.3f), h * 0.22f, Color.white, bold: false);
        tag.alignment = TextAnchor.MiddleLeft;
        // The tagline is itself a key of the table, so inside the test text it is passed as a
        // LocalizedKey and not as a plain string.
        if (testAd) LocalizedText.Set(tag, "Ads.TestAdTagline", new LocalizedKey(promo.Tagline));
        else LocalizedText.Set(tag, promo.Tagline);
        var install = SdkUi.Rect(root.transform, "AdInstall", new Vector2(0.5f, 0.5f), new Vector2(240, 0), new Vector2(120, h * 0.56f));
        SdkUi.Paint(install, SdkUi.Go, SdkUi.GoBottom, h * 0.28f);
        SdkUi.Label(install.transform, "AdInstallText", "Install", Vector2.Zero, new Vector2(120, h * 0.56f), h * 0.26f, Color.white, outline: 1);
        // Runs once the strip is complete, so that it covers every label under the root.
        SceneTextKeys.Apply(root);
        return root;
    }

    /// <summary>The ad inspector: one line per ad unit and its state, and a close button.</summary>
    public static GameObject? ShowInspector(IReadOnlyList<string> lines, Action closed)
    {
        // The inspector shares the full-screen ads' canvas but has its own root name, so
        // IsShowingFullScreen does not count it.
        var canvas = CanvasObject();
        if (canvas == null) return null;
        var root = SdkUi.Fill(new GameObject(InspectorName, canvas.transform));
        SdkUi.Backdrop(root.transform);
        var card = SdkUi.Card(root.transform, new Vector2(590, 960)).transform;
        SdkUi.Label(card, "AdInspectorTitle", "Ad Inspector", new Vector2(0, 420), new Vector2(520, 64), 44, SdkUi.Ink);
        var subtitle = SdkUi.Label(card, "AdInspectorSubtitle", "", new Vector2(0, 370), new Vector2(520, 36), 24, SdkUi.SoftInk, bold: false);
        // An empty list still opens the card; the subtitle then carries the empty message and no
        // rows are built.
        LocalizedText.Set(subtitle, lines.Count == 0 ? "Ads.InspectorEmpty" : "Ads.InspectorUnits", lines.Count);
        int shown = Math.Min(lines.Count, InspectorRows);
        for (int i = 0; i < shown; i++)
        {
            // Only when the lines do not all fit does the last row become a summary. With 25
            // lines, rows 1 to 17 show their own and row 18 reports 25 - 17 = 8 more; with exactly
            // 18, the last row shows its own line.
            bool more = i == InspectorRows - 1 && lines.Count > InspectorRows;
            var row = SdkUi.Label(card, "AdInspectorRow" + (i + 1), more ? "" : lines[i], new Vector2(0, 320 - i * 38), new Vector2(540, 34), 20,
                SdkUi.Ink, bold: false);
            row.alignment = TextAnchor.MiddleLeft;
            if (more) LocalizedText.Set(row, "Ads.InspectorMore", lines.Count - i);
        }
        // Set by the first press and captured by the handler, so closed runs at most once for each
        // inspector even if the button is pressed again.
        bool done = false;
        var close = SdkUi.PillButton(card, InspectorCloseButton, "Close", new Vector2(0, -410), new Vector2(260, 80), SdkUi.Go, SdkUi.GoBottom);
        close.onClick.AddListener(() =>
        {
            if (done) return;
            done = true;
            // The card is removed before the callback runs, so the caller may open something else
            // from there.
            GameObject.Destroy(root);
            closed();
        });
        SceneTextKeys.Apply(root);
        return root;
    }

    /// <summary>The ad canvas of the running world, made on first use; it survives scene loads.</summary>
    public static GameObject? CanvasObject() => CanvasObject(CanvasName, SortingOrder);

    /// <summary>
    /// Finds or makes a named canvas in the running world. Nothing is cached in a static field, so
    /// a new world gets canvases of its own instead of a reference into the old one.
    /// </summary>
    private static GameObject? CanvasObject(string name, int sortingOrder)
    {
        var world = World.Current;
        if (world == null)
        {
            Log.Warning("ads: no world to show an ad in");
            return null;
        }
        // Inactive objects are searched too, so a hidden canvas is reused and not doubled. A
        // reused canvas keeps the sorting order and resolution it was made with; an object of that
        // name without a Canvas does not count.
        var existing = world.FindIncludingInactive(name);
        if (existing != null && existing.GetComponent<Canvas>() != null) return existing;
        var go = new GameObject(name, null, world);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // The reference resolution follows the game's orientation, so the fixed sizes used in this
        // class are measured against the matching screen.
        canvas.referenceResolution = MyGameConfig.IsHorizontalScreen ? Vorel.LandscapeResolution : Vorel.PortraitResolution;
        Component.DontDestroyOnLoad(go);
        return go;
    }

    private static GameObject? FullScreen(string name, string network, bool testAd, out Transform card)
    {
        card = null!;
        var canvas = CanvasObject();
        if (canvas == null) return null;
        var promo = NextPromotion();
        var root = SdkUi.Fill(new GameObject(name, canvas.transform));
        // The whole screen is the ad: every click lands on it, none reaches the game.
        SdkUi.Paint(root, new Color(0.03f, 0.03f, 0.07f, 1f), takesClicks: true);
        root.AddComponent<Button>();

        var cardObj = SdkUi.Rect(root.transform, "AdPromo", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(560, 860));
        var face = SdkUi.Paint(cardObj, promo.Top, promo.Bottom, 40, takesClicks: true);
        face.outlineWidth = 4;
        face.outlineColor = new Color(1, 1, 1, 0.85f);
        card = cardObj.transform;

        Badge(card, new Vector2(0, 1), new Vector2(97, -36), 1f, 150);
        if (testAd)
            SdkUi.Label(card, "AdTestLabel", "Test Ad", new Vector2(0, 394), new Vector2(220, 40), 26, Color.white, outline: 2);
        SdkUi.Badge(card, "AdIcon", new Vector2(0, 190), 230, Color.white, new Color(0.9f, 0.92f, 1f), sprite: promo.Sprite,
            spriteColor: promo.Bottom);
        SdkUi.Label(card, "AdTitle", promo.Name, new Vector2(0, 20), new Vector2(520, 84), 58, Color.white, outline: 3);
        LocalizedText.Set(SdkUi.Label(card, "AdTagline", "", new Vector2(0, -50), new Vector2(500, 70), 30, Color.white, bold: false),
            promo.Tagline);
        for (int i = 0; i < 5; i++)
        {
            var star = SdkUi.Rect(card, "AdStar" + (i + 1), new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 52, -118), new Vector2(46, 46));
            SdkUi.Paint(star, SdkUi.Gold).sprite = "star";
        }
        var install = SdkUi.PillButton(card, InstallButton, "Install", new Vector2(0, -236), new Vector2(340, 100), SdkUi.Go, SdkUi.GoBottom, 44);
        string promoName = promo.Name;
        install.onClick.AddListener(() => Log.Info($"ads: \"{promoName}\" install pressed on a simulated ad"));
        var sponsor = SdkUi.Label(card, "AdNetworkText", "", new Vector2(0, -346), new Vector2(480, 36), 22,
            Color.white, bold: false);
        LocalizedText.Set(sponsor, "Ads.Sponsored", network);
        SceneTextKeys.Apply(root);
        return root;
    }

    /// <summary>
    /// Puts the close button in the top right corner. The plate's radius of 38 is half its side,
    /// which makes it a circle. The handler only calls Close on the card; when the button may be
    /// seen is left to the AdCard that receives the returned object.
    /// </summary>
    private static GameObject CloseButtonOn(GameObject root, AdCard card)
    {
        var go = SdkUi.Rect(root.transform, CloseButton, new Vector2(1, 1), new Vector2(-58, -58), new Vector2(76, 76));
        var plate = SdkUi.Paint(go, new Color(0, 0, 0, 0.6f), radius: 38, takesClicks: true);
        plate.outlineWidth = 3;
        plate.outlineColor = new Color(1, 1, 1, 0.9f);
        var icon = SdkUi.Rect(go.transform, CloseButton + "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(38, 38));
        SdkUi.Paint(icon, Color.white).sprite = "close";
        go.AddComponent<Button>().onClick.AddListener(() => card.Close());
        return go;
    }

    /// <summary>
    /// Same anchor, offset and size as the close button. Its plate is painted without takesClicks,
    /// and the returned text starts empty for the AdCard to fill.
    /// </summary>
    private static Text CloseTimer(GameObject root)
    {
        var go = SdkUi.Rect(root.transform, "AdCloseTimer", new Vector2(1, 1), new Vector2(-58, -58), new Vector2(76, 76));
        SdkUi.Paint(go, new Color(0, 0, 0, 0.45f), radius: 38);
        return SdkUi.Label(go.transform, "AdCloseTimerText", "", Vector2.Zero, new Vector2(76, 76), 34, Color.white);
    }

    /// <param name="width">The plate's width; the word keeps 6 units clear of each end when there is room for it.</param>
    private static void Badge(Transform parent, Vector2 anchor, Vector2 position, float scale, float width = 68)
    {
        var go = SdkUi.Rect(parent, "AdBadge", anchor, position, new Vector2(width, width > 68 ? 42 : 40) * scale);
        SdkUi.Paint(go, SdkUi.Gold, SdkUi.GoldBottom, 10 * scale);
        var label = width > 68 ? new Vector2(width - 14, 32) : new Vector2(width, 40);
        SdkUi.Label(go.transform, "AdBadgeText", "Ad", Vector2.Zero, label * scale, 26 * scale, SdkUi.Ink);
    }

    /// <summary>
    /// Hands out the promotions in turn, wrapping round: with three entries the order is 0, 1, 2,
    /// 0. Callers ask only after they have a canvas, so an ad that cannot be shown does not skip a
    /// game.
    /// </summary>
    private static (string Name, string Tagline, Color Top, Color Bottom, string Sprite) NextPromotion()
    {
        var promo = Promotions[_nextPromotion % Promotions.Length];
        _nextPromotion++;
        return promo;
    }
}
