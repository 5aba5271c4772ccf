using System.Numerics;
using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>
/// The home screen, its settings panel with the reset confirmation, the video tip and the in-level home and offer
/// buttons. The home screen is a screen of its own: a navy veil with the title above and Play below, and between
/// them a window in which the board of the next level shows, framed (the camera fits the board into
/// <see cref="HomeBoardArea"/> while the home screen shows).
/// </summary>
public sealed class HomeScreen
{
    public required GameObject homeUI, settingUI, nameCN, nameEN, SoundLockObj, ShakeLockObj, VideoTipsUI, ResetConfirmUI;
    public required Button playBtn, settingBtn, closeSettingBtn, UpdateBtn, backBtn, resetLevelBtn, privacyBtn, termsBtn, SoundBtn, ShakeBtn;
    public required Button ConfirmResetBtn, CancelResetBtn, accessibilityBtn;
    public required GameObject HomeUIRateBtn, HomeUIShareBtn, HomeUISkipBtn;
    public required Text VideoTipsText;
    public required RectTransform HomeBoardArea;

    public static readonly Color Veil = new(0.04f, 0.1f, 0.26f, 0.86f);

    /// <summary>The veil's wings beside the home screen's column in a landscape window.</summary>
    public static readonly string[] VeilWings = ["HomeVeilWingLeft", "HomeVeilWingRight"];

    // The board's window, in canvas units from the frame's edges: its frame is the preview's place.
    private const float WindowSide = 56, WindowBottom = 460, WindowTop = 1136 - 800;

    /// <summary>The rate, share and skip offers on the right of row 2, one place for all three, hidden until offered.</summary>
    internal static (GameObject rate, GameObject share, GameObject skip) OfferButtons(Transform canvas)
    {
        var offer = new Vector2(-Hud.Column, Hud.Row2);
        var rate = Ui.Button(canvas, "HomeUIRateBtn", new Vector2(1f, 1f), offer, new Vector2(80, 80), Panels.Orange, icon: "star");
        var share = Ui.Button(canvas, "HomeUIShareBtn", new Vector2(1f, 1f), offer, new Vector2(80, 80), Panels.Green, icon: "share");
        var skip = Ui.Button(canvas, "HomeUISkipBtn", new Vector2(1f, 1f), offer, new Vector2(80, 80), Panels.Purple, icon: "skip");
        // Wide enough for the longer words of other languages; its right end stays on the screen.
        // It reaches left of the button, so its right end stays on the screen.
        var skipLabel = Ui.PlateRect(skip.transform, "HomeUISkipBtnPlate", new Vector2(0.5f, 0f), new Vector2(-37, -33), new Vector2(190, 46));
        skipLabel.GetComponent<Image>()!.cornerRadius = 14;
        var skipText = Ui.Label(skipLabel.transform, "HomeUISkipBtnLabel", "Skip", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(164, 36), 24);
        // Where a language needs two lines the plate grows to hold them.
        skipLabel.AddComponent<GrowsWithText>().caption = skipText;
        rate.gameObject.SetActive(false);
        share.gameObject.SetActive(false);
        skip.gameObject.SetActive(false);
        return (rate.gameObject, share.gameObject, skip.gameObject);
    }

    /// <param name="canvas">The layer the home screen and its panels go in.</param>
    /// <param name="levelHud">The in-level interface the home and offer buttons go in.</param>
    /// <param name="hidden">What the home screen hides while it shows.</param>
    public static HomeScreen Build(Transform canvas, Transform levelHud, params GameObject[] hidden)
    {
        // Back to home, on the left of row 1 of the level's interface.
        var back = Ui.Button(levelHud, "backBtn", new Vector2(0f, 1f), new Vector2(Hud.Column, Hud.Row1), new Vector2(84, 84), Panels.Blue, icon: "home");

        var home = Ui.Fill(canvas, "homeUI");
        // In a landscape window the home screen is a column in the middle; these carry its veil out to the window's
        // sides (first, so they are drawn under the rest). Shown only in landscape.
        foreach (var (name, side) in new[] { (VeilWings[0], 0f), (VeilWings[1], 1f) })
        {
            var wing = new GameObject(name, home.transform);
            var rt = wing.AddComponent<RectTransform>();
            rt.anchorMin = new Vector2(side, 0);
            rt.anchorMax = new Vector2(side, 1);
            rt.pivot = new Vector2(1 - side, 0.5f);
            rt.sizeDelta = new Vector2(ScreenPlaces.Height * 2, 0);
            Ui.Image(wing, Veil, blocksClicks: true);
            wing.SetActive(false);
        }
        home.AddComponent<HideWhileShown>().targets.AddRange(hidden);
        // The game starts on the home screen.
        foreach (var h in hidden) h.SetActive(false);
        // The veil around the board's window: four plates that take every click, and a frame.
        Veiled(home.transform, "HomeVeilTop", new Vector2(0, 1), new Vector2(1, 1), 0, 0, 0, WindowTop, top: true);
        Veiled(home.transform, "HomeVeilBottom", new Vector2(0, 0), new Vector2(1, 0), 0, 0, 0, WindowBottom, top: false);
        var sides = Ui.Fill(home.transform, "HomeVeilSides").GetComponent<RectTransform>()!;
        sides.Stretch(bottom: WindowBottom, top: WindowTop);
        Veiled(sides.transform, "HomeVeilLeft", new Vector2(0, 0), new Vector2(0, 1), 0, 0, WindowSide, 0, top: false, side: true);
        Veiled(sides.transform, "HomeVeilRight", new Vector2(1, 0), new Vector2(1, 1), 0, 0, WindowSide, 0, top: false, side: true);
        var frame = Ui.Fill(home.transform, "HomeBoardFrame");
        frame.GetComponent<RectTransform>()!.Stretch(WindowSide - 6, WindowBottom - 6, WindowSide - 6, WindowTop - 6);
        var frameImg = Ui.Image(frame, new Color(1, 1, 1, 0), 14);
        frameImg.outlineWidth = 6;
        frameImg.outlineColor = new Color(1f, 1f, 1f, 0.92f);
        var area = Ui.Fill(home.transform, "HomeBoardArea").GetComponent<RectTransform>()!;
        area.Stretch(WindowSide + 18, WindowBottom + 18, WindowSide + 18, WindowTop + 44);

        // The offers on the right of row 2, over the home screen's veil and under its panels: they show on the home
        // screen and in the level alike.
        var (rate, share, skip) = OfferButtons(Ui.Fill(canvas, "HomeOffers").transform);

        // The title and the subtitle each in its place; the title keeps clear of the offers on the right of row 2.
        var en = Ui.Rect(home.transform, "nameEN", new Vector2(0.5f, 1f), new Vector2(0, -175), new Vector2(600, 260));
        // The game's name is its brand, the same in every language.
        Ui.Label(en.transform, "TitleEN", "FLIP", new Vector2(0.5f, 0.5f), new Vector2(0, 64), new Vector2(400, 180), 150, Color.white, outline: 8).language = "en";
        Ui.Label(en.transform, "SubtitleEN", "roll the box home", new Vector2(0.5f, 0.5f), new Vector2(0, -64), new Vector2(512, 50), 34, Color.white, outline: 3);
        var cn = Ui.Rect(home.transform, "nameCN", new Vector2(0.5f, 1f), new Vector2(0, -175), new Vector2(600, 260));
        Ui.Label(cn.transform, "TitleCN", "翻转方块", new Vector2(0.5f, 0.5f), new Vector2(0, 64), new Vector2(400, 180), 96, Color.white, outline: 8);
        Ui.Label(cn.transform, "SubtitleCN", "把方块滚回家", new Vector2(0.5f, 0.5f), new Vector2(0, -64), new Vector2(512, 50), 34, Color.white, outline: 3);

        // The next level's number on a plate just above the window.
        var levelPlate = Ui.PlateRect(home.transform, "HomeLevelPlate", new Vector2(0.5f, 1f), ScreenPlaces.FromTopLeft(ScreenPlaces.HomeLevelPlate) - new Vector2(320, 0), new Vector2(300, 56));
        var levelText = Ui.Label(levelPlate.transform, "HomeLevelText", "Level 1", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 52), 32);
        levelText.gameObject.AddComponent<HomeLevelLabel>();

        // The PLAY row above the promotion's spots, which stand above the banner.
        float row = ScreenPlaces.Centre(ScreenPlaces.PlayRow).Y;
        var play = Ui.Button(home.transform, "playBtn", new Vector2(0.5f, 0f), new Vector2(0, row), new Vector2(320, 120), Panels.Green, caption: "PLAY", fontSize: 60);
        var setting = Ui.Button(home.transform, "settingBtn", new Vector2(0.5f, 0f), new Vector2(232, row), new Vector2(92, 92), Panels.Blue, icon: "gear");
        // The ad-removal panel's button, the gear's twin on the left of Play.
        var noAds = Ui.Button(home.transform, "noAdsBtn", new Vector2(0.5f, 0f), new Vector2(-232, row), new Vector2(92, 92), Panels.Red, caption: "AD", fontSize: 34);
        // "AD" struck through is read as a sign, the same in every language.
        noAds.GetComponentInChildren<Text>()!.language = "en";
        Ui.Image(Ui.Rect(noAds.transform, "noAdsBtnSlash", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70)), Color.white, sprite: "slash");
        noAds.gameObject.AddComponent<Sdk.RemoveAdsButton>();

        // Settings: sound, haptics, the store page, privacy, terms and the progress reset. The card sits low, over
        // Play and under the title and the level's plate, so nothing of the home screen shows half behind it.
        var (settings, card) = Panels.Modal(canvas, "settingUI", new Vector2(560, 720), -164);
        // Between the language button and the close button at the card's top corners.
        Panels.Title(card.transform, "SettingTitle", "Settings", -56, 48, width: 320);
        var close = Ui.Button(card.transform, "closeSettingBtn", new Vector2(1f, 1f), new Vector2(-50, -50), new Vector2(72, 72), Panels.Red, icon: "close");
        var sound = Ui.Button(card.transform, "SoundBtn", new Vector2(0.5f, 1f), new Vector2(-206, -166), new Vector2(104, 104), Panels.Blue, icon: "sound_on");
        var soundLock = Ui.Rect(sound.transform, "SoundLockObj", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 104));
        Ui.Image(soundLock, new Color(0.95f, 0.25f, 0.25f, 0.95f), sprite: "slash");
        var shake = Ui.Button(card.transform, "ShakeBtn", new Vector2(0.5f, 1f), new Vector2(-69, -166), new Vector2(104, 104), Panels.Blue, icon: "vibrate");
        var shakeLock = Ui.Rect(shake.transform, "ShakeLockObj", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 104));
        Ui.Image(shakeLock, new Color(0.95f, 0.25f, 0.25f, 0.95f), sprite: "slash");
        soundLock.SetActive(false);
        shakeLock.SetActive(false);
        Ui.Label(card.transform, "SoundLabel", "Sound", new Vector2(0.5f, 1f), new Vector2(-206, -244), new Vector2(136, 40), 22, Ui.Ink);
        Ui.Label(card.transform, "ShakeLabel", "Vibration", new Vector2(0.5f, 1f), new Vector2(-69, -244), new Vector2(136, 40), 22, Ui.Ink);
        // The third switch of the row opens the accessibility card; the fourth, the keys card.
        var access = Ui.Button(card.transform, "accessibilityBtn", new Vector2(0.5f, 1f), new Vector2(69, -166), new Vector2(104, 104), Panels.Purple, icon: "access");
        Ui.Label(card.transform, "AccessibilityLabel", "Accessibility", new Vector2(0.5f, 1f), new Vector2(69, -244), new Vector2(136, 40), 22, Ui.Ink);
        // Tall enough for two even lines where a language needs them.
        var update = Panels.Wide(card.transform, "UpdateBtn", "Rate & Update", new Vector2(0, 10), Panels.Orange, 400, 88);
        var privacy = Panels.Wide(card.transform, "privacyBtn", "Privacy Policy", new Vector2(0, -86), Panels.Blue, 400, 88);
        var terms = Panels.Wide(card.transform, "termsBtn", "Terms of Use", new Vector2(0, -182), Panels.Blue, 400, 88);
        var reset = Panels.Wide(card.transform, "resetLevelBtn", "Restart from level 1", new Vector2(0, -278), Panels.Red, 400, 88);
        foreach (var b in new[] { update, privacy, terms }) b.GetComponentInChildren<Text>()!.fontSize = 34;
        reset.GetComponentInChildren<Text>()!.fontSize = 32;
        settings.SetActive(false);

        // Restarting from level 1 asks first, on a card the size of the settings card it stands on, so nothing of
        // that card shows around it.
        var (confirm, confirmCard) = Panels.Modal(canvas, "ResetConfirmUI", new Vector2(560, 720), -164, 0.5f);
        Panels.Title(confirmCard.transform, "ResetConfirmTitle", "Restart from level 1?", -90, 40);
        Ui.Label(confirmCard.transform, "ResetConfirmText", "Your stars, skins and IQ stay; only the level goes back to 1.",
            new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(440, 130), 28, Ui.Ink);
        var yes = Panels.Wide(confirmCard.transform, "ConfirmResetBtn", "Restart", new Vector2(0, -40), Panels.Red, 360, 88);
        var no = Panels.Wide(confirmCard.transform, "CancelResetBtn", "Keep playing", new Vector2(0, -150), Panels.Blue, 360, 88);
        foreach (var b in new[] { yes, no }) b.GetComponentInChildren<Text>()!.fontSize = 34;
        confirm.SetActive(false);

        var tip = Ui.Rect(canvas, "VideoTipsUI", new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(440, 100));
        Ui.Image(tip, new Color(0.05f, 0.08f, 0.16f, 0.92f), 30);
        var tipText = Ui.Label(tip.transform, "VideoTipsText", "Video not ready!", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(370, 84), 36);
        tip.SetActive(false);

        return new HomeScreen
        {
            homeUI = home, settingUI = settings, nameCN = cn, nameEN = en, SoundLockObj = soundLock, ShakeLockObj = shakeLock,
            VideoTipsUI = tip, VideoTipsText = tipText, playBtn = play, settingBtn = setting, closeSettingBtn = close,
            UpdateBtn = update, backBtn = back, resetLevelBtn = reset, privacyBtn = privacy, termsBtn = terms,
            SoundBtn = sound, ShakeBtn = shake, HomeUIRateBtn = rate, HomeUIShareBtn = share,
            HomeUISkipBtn = skip, ResetConfirmUI = confirm, ConfirmResetBtn = yes, CancelResetBtn = no,
            HomeBoardArea = area, accessibilityBtn = access,
        };
    }

    /// <summary>A plate of the veil along one edge of its parent, <paramref name="extent"/> deep.</summary>
    private static void Veiled(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, float x, float y, float width, float extent,
        bool top, bool side = false)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = side ? new Vector2(anchorMin.X, 0.5f) : new Vector2(0.5f, top ? 1 : 0);
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = side ? new Vector2(width, 0) : new Vector2(0, extent);
        Ui.Image(go, Veil, blocksClicks: true);
    }
}
