/*
 * Drives the game to one named screen at a time and audits it in each language of LanguageInfo.All
 * and at five window sizes. The screen's name is the whole test case: Start derives the level and
 * stored values from it, and Reach supplies the clicks, rolls and waits that follow. The screen is
 * reached only once; the test then switches language and window size on the live game, lets it
 * step, and gathers what ScreenAudit reports. A name therefore has to agree with both Start and
 * Reach.
 */
using Flip.Desktop.Tests.Text;
using Flip.Game.Scenes;
using Flip.Game.Localization;
using Flip.Game.Sdk;

namespace Flip.Desktop.Tests.Looks;

/// <summary>
/// Tests here change state that belongs to the process, such as LocalizationManager.CurrentLanguage
/// and the world made current, so the collection must not run beside others. A test running in
/// parallel could otherwise see its language change halfway.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameSceneCollection
{
    /// <summary>
    /// The definition and the Collection attribute of a test class are matched by this string, so
    /// both take it from here.
    /// </summary>
    public const string Name = "Game scene in this process";
}

/// <summary>Every screen a player meets, checked for texts that do not fit, controls that cover each other or poke
/// out from behind a card, and text under 4.5:1 contrast.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class ScreenAuditTests : IClassFixture<RasterizerFixture>
{
    /// <summary>
    /// xUnit makes a new test class instance for each screen, while the class fixture is made once
    /// and its rasterizer is shared by them.
    /// </summary>
    private readonly RasterizerFixture _fonts;

    public ScreenAuditTests(RasterizerFixture fonts) => _fonts = fonts;

    /// <summary>A phone, a small phone and landscape desktop windows, the squarest of them 4:3.</summary>
    private static readonly (int Width, int Height)[] Windows = [(450, 800), (360, 640), (1280, 720), (1920, 1080), (1024, 768)];

    /// <summary>
    /// Stored value that makes the special level a challenge. The level 12 screens named as a bonus
    /// start without it.
    /// </summary>
    private static readonly KeyValuePair<string, string> ChallengeNext = new("specialLevelIsReward", "0");

    /// <summary>
    /// A property, not an initialised field: static fields are set in textual order, so a field
    /// here would read Reach while it is still null.
    /// </summary>
    public static TheoryData<string> Screens => new(Reach.Keys);

    /// <summary>
    /// Steps from a freshly started game to the screen, keyed by the test case's name. Start
    /// matches the same names, often by prefix, so a new or renamed entry must also land on the
    /// right arm there. Rolls depend on the level started: "R R" passes level 1, while "R U U R"
    /// belongs to the bonus at level 6.
    /// </summary>
    private static readonly Dictionary<string, Action<GameScreen>> Reach = new()
    {
        ["home"] = _ => { },
        ["home with the rate offer"] = s => s.Show(s.Game.HomeUIRateBtn),
        ["settings"] = s => s.Click("settingBtn"),
        ["reset question"] = s => { s.Click("settingBtn"); s.Click("resetLevelBtn"); },
        ["language panel"] = s => { s.Click("settingBtn"); s.Click("languageBtn"); },
        ["accessibility card"] = s => { s.Click("settingBtn"); s.Click("accessibilityBtn"); },
        ["accessibility card, all on"] = s => { s.Click("settingBtn"); s.Click("accessibilityBtn"); s.Click("reducedMotionBtn"); s.Click("colorBlindBtn"); },
        ["keys panel"] = s => { s.Click("settingBtn"); s.Click("keysBtn"); },
        ["level 1 with its tip"] = s => s.Click("playBtn"),
        ["level 1 with its pad tip"] = s => { s.Click("playBtn"); s.World.UI.Navigation.Used(Flip.Engine.InputDevice.Pad); s.Rest(); },
        ["level 2 second pad tip"] = s => { s.Click("playBtn"); s.Roll("R R"); s.World.UI.Navigation.Used(Flip.Engine.InputDevice.Pad); s.Rest(); },
        ["level 2 second tip"] = s => { s.Click("playBtn"); s.Roll("R R"); },
        ["level 6 with skip"] = s => { s.Click("playBtn"); ShowSkip(s); },
        ["level 7, a challenge next"] = s => s.Click("playBtn"),
        ["level 8 with rate"] = s => { s.Click("playBtn"); s.Game.HomeUIShareBtn!.SetActive(false); s.Show(s.Game.HomeUIRateBtn); },
        ["level 8 with share, skin and IQ"] = s =>
        {
            s.Click("playBtn");
            // Rate goes off before share comes on, so the audit meets one offer and not both.
            s.Game.HomeUIRateBtn!.SetActive(false);
            s.Show(s.Game.HomeUIShareBtn);
            s.Show(s.Game.SkinBtn);
            s.Show(s.Game.IQBtn);
        },
        ["level 12 challenge with rate"] = s => { s.Click("playBtn"); s.Game.HomeUIShareBtn!.SetActive(false); s.Show(s.Game.HomeUIRateBtn); },
        ["level 12 bonus with skip"] = s => { s.Click("playBtn"); ShowSkip(s); },
        ["pass panel"] = s => { s.Click("playBtn"); s.Roll("R R"); s.Host.RunSeconds(3.5); },
        ["bonus success"] = s => { s.Click("playBtn"); s.Roll("R U U R"); s.Host.RunSeconds(3.5); },
        ["challenge success"] = s => { s.Click("playBtn"); s.Roll("D R U L L"); s.Host.RunSeconds(3.5); },
        ["challenge lost"] = s => { s.Click("playBtn"); s.Roll("D"); s.Host.RunSeconds(22); s.Show(s.Game.VideoSkipBtn!.gameObject); },
        ["pass panel of a replay with a new best"] = s =>
        {
            s.Click("playBtn");
            s.Roll("R R");
            // Game time for the pass panel to come up; the marks of a replay are then put on by
            // hand, because the level is played only once here.
            s.Host.RunSeconds(3.5);
            // Set by key rather than as plain words, since the audit changes the language after
            // this step.
            Flip.Game.Localization.LocalizedText.Set(s.Game.PassNewBestText!, "Pass.NewBest");
            s.Show(s.Game.MapReturnBtn!.gameObject);
        },
        ["level 9 with the hint"] = s => { s.Click("playBtn"); s.Host.RunSeconds(91); },
        ["level map"] = s =>
        {
            s.Host.RunSeconds(1);
            // The remove-ads panel may have come up during the second before, and it is closed
            // first so that the map button can be clicked. The pattern also covers a panel that is
            // missing or inactive, where there is nothing to close.
            if (s.World.Find("RemoveAdsUI") is { activeInHierarchy: true }) s.Click("closeBtn");
            s.Click("LevelMapBtn");
        },
        ["IQ unlocked"] = s => { s.Click("playBtn"); s.Show(s.Game.UnlockIQUI); },
        ["bonus success with skin and IQ"] = s => { s.Click("playBtn"); s.Show(s.Game.SkinBtn); s.Show(s.Game.IQBtn); s.Roll("R U U R"); s.Host.RunSeconds(3.5); },
        ["level 1 with its tip, skin and IQ"] = s => { s.Click("playBtn"); s.Show(s.Game.SkinBtn); s.Show(s.Game.IQBtn); },
        ["share tip"] = s => { s.Click("playBtn"); s.Show(s.Game.HomeUIShareBtn); s.Host.Click("HomeUIShareBtn"); s.Host.Step(20); },
        ["video not ready"] = s => { s.Click("playBtn"); ShowSkip(s); s.Host.Click("HomeUISkipBtn"); s.Host.Step(20); },
        ["home with the promotion spots and the rate offer"] = s => { s.Game.HomeUIShareBtn!.SetActive(false); s.Show(s.Game.HomeUIRateBtn); Promotion(s); },
        ["home with the promotion spots and the share offer"] = s => { s.Game.HomeUIRateBtn!.SetActive(false); s.Show(s.Game.HomeUIShareBtn); Promotion(s); },
        // In a level the spots show only over the pass and loss panels (below).
        ["level 8 with share, skin, IQ and their notes"] = s =>
        {
            s.Click("playBtn");
            s.Game.HomeUIRateBtn!.SetActive(false);
            s.Show(s.Game.HomeUIShareBtn);
            s.Show(s.Game.SkinBtn);
            s.Show(s.Game.SkinTipsUI);
            s.Show(s.Game.IQBtn);
            s.Show(s.Game.IQTipsUI);
        },
        ["level 1 with its tip, skin, IQ and their notes"] = s =>
        {
            s.Click("playBtn");
            s.Show(s.Game.SkinBtn);
            s.Show(s.Game.SkinTipsUI);
            s.Show(s.Game.IQBtn);
            s.Show(s.Game.IQTipsUI);
        },
        ["pass panel with the promotion spots"] = s => { s.Click("playBtn"); s.Roll("R R"); s.Host.RunSeconds(3.5); Promotion(s); },
        ["challenge lost with the promotion spots"] = s =>
        {
            // One roll leaves the challenge unsolved, and 22 seconds of game time bring it to its
            // loss panel. The spots are added last, over that panel.
            s.Click("playBtn"); s.Roll("D"); s.Host.RunSeconds(22); s.Show(s.Game.VideoSkipBtn!.gameObject); Promotion(s);
        },
        ["gift offer"] = s =>
        {
            s.Click("playBtn"); s.Roll("R U U R"); s.Host.RunSeconds(3.5);
            // The gift button is on the success panel, so it can be clicked only after the 3.5
            // seconds above; the offer then gets 2.7 seconds to open.
            s.Click("OpenGiftBtn"); s.Host.RunSeconds(2.7);
        },
        ["IQ panel"] = s => { s.Click("playBtn"); s.Show(s.Game.IQBtn); s.Click("IQBtn"); },
        ["skins shop"] = s => { s.Click("playBtn"); s.Show(s.Game.SkinBtn); s.Click("SkinBtn"); },
        ["ad-free time panel"] = s => { s.World.MakeCurrent(); Vorel.Instance!.myRemoveAds.StartShowRemoveAdsUI(); s.Rest(); },
        ["gold home"] = _ => { },
        ["gold level with its settings"] = s => { s.Click("playBtn"); s.Click("settingBtn"); },
        ["interstitial"] = s => { s.World.MakeCurrent(); AdScreens.ShowInterstitial("AdMob", testAd: true); s.Host.RunSeconds(2.5); },
        ["rewarded video"] = s => { s.World.MakeCurrent(); AdScreens.ShowRewarded("AdMob", testAd: true); s.Host.RunSeconds(1); },
    };

    /// <summary>The icon spot and the compact video panel as the promotion shows them, with a name and a title.</summary>
    private static void Promotion(GameScreen s)
    {
        s.World.MakeCurrent();
        // The spots can be inactive at this point, which an ordinary search may pass over, so
        // inactive objects are searched too.
        var icon = s.World.FindIncludingInactive(PromoSpots.IconSpotName)!;
        icon.SetActive(true);
        icon.transform.FindDeep("myIconAdBtn")!.gameObject.SetActive(true);
        // Plain sample text, the same in every language, so that the audit has a name and a title
        // to measure.
        icon.transform.FindDeep("myIconAdName")!.gameObject.GetComponent<Flip.Engine.Text>()!.text = "Stack Harbor";
        var sp = s.World.FindIncludingInactive(PromoSpots.SPPanelName)!;
        // The parent is switched on as well, since an active panel under an inactive parent still
        // does not show.
        sp.transform.parent!.gameObject.SetActive(true);
        sp.SetActive(true);
        sp.transform.FindDeep("SPAdNameText")!.gameObject.GetComponent<Flip.Engine.Text>()!.text = "Flip Towers";
        sp.transform.FindDeep("SPAdTitleText")!.gameObject.GetComponent<Flip.Engine.Text>()!.text = "Tall boards, one roll at a time";
        s.Rest();
    }

    /// <summary>As the skip check offers it: in place of rate and share.</summary>
    private static void ShowSkip(GameScreen s)
    {
        s.Game.HomeUIRateBtn!.SetActive(false);
        s.Game.HomeUIShareBtn!.SetActive(false);
        s.Show(s.Game.HomeUISkipBtn);
    }

    /// <summary>
    /// Arms are tried from the top, so a narrow name must stand before a broader one. "level 12
    /// challenge with rate" has to match before the "level 12" prefix, which starts without
    /// ChallengeNext, and the two promotion homes before the last arm, which would give them level
    /// 3 instead of 8. "level 1 with its tip" matches no prefix and falls through to level 1. The
    /// gold home passes null in place of a level.
    /// </summary>
    private static GameScreen Start(string screen) => screen switch
    {
        _ when screen.StartsWith("level 2") => new GameScreen(2),
        _ when screen.StartsWith("level 6") || screen.StartsWith("bonus success") => new GameScreen(6),
        "gold home" => new GameScreen(null, scene: Flip.Game.Scenes.GoldScene.Name),
        "gold level with its settings" => new GameScreen(9, scene: Flip.Game.Scenes.GoldScene.Name),
        "gift offer" => new GameScreen(6, [new("hasSkin", "2"), new("hasSciBox", "1"), new("hasIQ", "2")]),
        "IQ panel" => new GameScreen(3, [new("hasIQ", "2"), new("IQCount", "36")]),
        "skins shop" => new GameScreen(8, [new("hasSkin", "2"), new("hasSciBox", "1"), new("hasWoodBox", "1")]),
        "challenge lost with the promotion spots" => new GameScreen(12, [ChallengeNext]),
        "home with the promotion spots and the rate offer" or "home with the promotion spots and the share offer" => new GameScreen(8),
        _ when screen.StartsWith("level 7") => new GameScreen(7, [ChallengeNext]),
        _ when screen.StartsWith("level 8") => new GameScreen(8),
        _ when screen.StartsWith("level 9") => new GameScreen(9),
        "level map" => new GameScreen(9, [new("UIShowLevelCount", "9")]),
        _ when screen.StartsWith("level 12 challenge") || screen is "challenge success" or "challenge lost" => new GameScreen(12, [ChallengeNext]),
        _ when screen.StartsWith("level 12") => new GameScreen(12),
        _ => new GameScreen(screen.StartsWith("home") || screen is "settings" or "reset question" or "language panel" or "keys panel" || screen.StartsWith("accessibility") ? 3 : 1),
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_overlaps_every_text_fits_and_reads_at_four_and_a_half_to_one(string screen)
    {
        using var game = Start(screen);
        Reach[screen](game);
        // Collected rather than asserted one by one, so a single failure lists each language and
        // window size that has a problem.
        var problems = new List<string>();
        // Plates that grow with their text measure it in the real fonts, as in the window.
        game.World.UI.FitText = Flip.Desktop.Rendering.TextFitting.For(_fonts.Rasterizer);
        // ToList builds the five audits once. Left lazy, the query would build them anew for each
        // language.
        var audits = Windows.Select(w => (w, new ScreenAudit(_fonts.Rasterizer, w.Width, w.Height))).ToList();
        // The language outlives this test's game, so English is put back even when a check throws.
        try
        {
            foreach (var language in LanguageInfo.All)
            {
                LocalizationManager.CurrentLanguage = language.Name;
                foreach (var ((width, height), audit) in audits)
                {
                    // The screen is laid out for the window's shape, as the window's host tells the game.
                    game.World.UI.WindowSize = new System.Numerics.Vector2(width, height);
                    // The new language and window size are set before these two frames, which give
                    // the layout a chance to follow them; checking at once could measure the
                    // previous arrangement.
                    game.Host.Step(2);
                    problems.AddRange(audit.Check(game.World).Select(p => $"{language.Name} at {width} x {height}: {p}"));
                }
            }
        }
        finally { LocalizationManager.CurrentLanguage = LanguageInfo.EnglishName; }
        Assert.True(problems.Count == 0, $"{screen}:\n  " + string.Join("\n  ", problems));
    }
}
