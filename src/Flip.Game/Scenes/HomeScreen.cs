using System.Numerics;
using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>The home screen, its settings panel, the video tip and the home offer buttons.</summary>
public sealed class HomeScreen
{
    public required GameObject homeUI, settingUI, nameCN, nameEN, SoundLockObj, ShakeLockObj, VideoTipsUI;
    public required Button playBtn, settingBtn, closeSettingBtn, UpdateBtn, backBtn, resetLevelBtn, privacyBtn, termsBtn, SoundBtn, ShakeBtn;
    public required GameObject HomeUIRateBtn, HomeUIShareBtn, HomeUISkipBtn;
    public required Text VideoTipsText;

    /// <summary>The rate, share and skip offers at the top right, one place for all three, hidden until offered.</summary>
    internal static (GameObject rate, GameObject share, GameObject skip) OfferButtons(Transform canvas)
    {
        var rate = Ui.Button(canvas, "HomeUIRateBtn", new Vector2(1f, 1f), new Vector2(-64, -150), new Vector2(84, 84), new Color(1f, 0.6f, 0.25f), icon: "star");
        var share = Ui.Button(canvas, "HomeUIShareBtn", new Vector2(1f, 1f), new Vector2(-64, -150), new Vector2(84, 84), Panels.Green, icon: "share");
        var skip = Ui.Button(canvas, "HomeUISkipBtn", new Vector2(1f, 1f), new Vector2(-64, -150), new Vector2(84, 84), Panels.Purple, icon: "skip");
        Ui.Label(skip.transform, "HomeUISkipBtnLabel", "Skip", new Vector2(0.5f, 0f), new Vector2(0, -20), new Vector2(120, 36), 24, outline: 2);
        rate.gameObject.SetActive(false);
        share.gameObject.SetActive(false);
        skip.gameObject.SetActive(false);
        return (rate.gameObject, share.gameObject, skip.gameObject);
    }

    public static HomeScreen Build(Transform canvas)
    {
        // In-level controls: back to home on the left, the offers on the right.
        var back = Ui.Button(canvas, "backBtn", new Vector2(0f, 1f), new Vector2(64, -64), new Vector2(84, 84), Panels.Blue, icon: "home");
        var (rate, share, skip) = OfferButtons(canvas);

        var home = Ui.Fill(canvas, "homeUI");
        var shade = Ui.Image(home, new Color(0.05f, 0.15f, 0.35f, 0.28f), blocksClicks: true);
        shade.gradientBottom = new Color(0.05f, 0.15f, 0.35f, 0.05f);
        var en = Ui.Rect(home.transform, "nameEN", new Vector2(0.5f, 1f), new Vector2(0, -290), new Vector2(600, 260));
        Ui.Label(en.transform, "TitleEN", "FLIP", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(600, 180), 150, Color.white, outline: 8);
        Ui.Label(en.transform, "SubtitleEN", "roll the box home", new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(600, 50), 34, new Color(1, 1, 1, 0.95f), outline: 3);
        var cn = Ui.Rect(home.transform, "nameCN", new Vector2(0.5f, 1f), new Vector2(0, -290), new Vector2(600, 260));
        Ui.Label(cn.transform, "TitleCN", "翻转方块", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(600, 180), 130, Color.white, outline: 8);
        Ui.Label(cn.transform, "SubtitleCN", "把方块滚回家", new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(600, 50), 34, new Color(1, 1, 1, 0.95f), outline: 3);
        var play = Ui.Button(home.transform, "playBtn", new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(340, 130), Panels.Green, caption: "PLAY", fontSize: 64);
        var setting = Ui.Button(home.transform, "settingBtn", new Vector2(0.5f, 0f), new Vector2(240, 330), new Vector2(96, 96), Panels.Blue, icon: "gear");

        // Settings: sound, haptics, the store page, privacy, terms and the progress reset.
        var (settings, card) = Panels.Modal(canvas, "settingUI", new Vector2(520, 760));
        Panels.Title(card.transform, "SettingTitle", "Settings", -60);
        var close = Ui.Button(card.transform, "closeSettingBtn", new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(76, 76), Panels.Red, icon: "close");
        var sound = Ui.Button(card.transform, "SoundBtn", new Vector2(0.5f, 1f), new Vector2(-90, -200), new Vector2(120, 120), Panels.Blue, icon: "sound_on");
        var soundLock = Ui.Rect(sound.transform, "SoundLockObj", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        Ui.Image(soundLock, new Color(0.95f, 0.25f, 0.25f, 0.95f), sprite: "slash");
        var shake = Ui.Button(card.transform, "ShakeBtn", new Vector2(0.5f, 1f), new Vector2(90, -200), new Vector2(120, 120), Panels.Blue, icon: "vibrate");
        var shakeLock = Ui.Rect(shake.transform, "ShakeLockObj", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        Ui.Image(shakeLock, new Color(0.95f, 0.25f, 0.25f, 0.95f), sprite: "slash");
        soundLock.SetActive(false);
        shakeLock.SetActive(false);
        Ui.Label(card.transform, "SoundLabel", "Sound", new Vector2(0.5f, 1f), new Vector2(-90, -290), new Vector2(160, 40), 28, Ui.Ink);
        Ui.Label(card.transform, "ShakeLabel", "Vibration", new Vector2(0.5f, 1f), new Vector2(90, -290), new Vector2(160, 40), 28, Ui.Ink);
        var update = Panels.Wide(card.transform, "UpdateBtn", "Rate & Update", new Vector2(0, 0), new Color(1f, 0.62f, 0.25f), 380, 84);
        var privacy = Panels.Wide(card.transform, "privacyBtn", "Privacy Policy", new Vector2(0, -100), Panels.Blue, 380, 84);
        var terms = Panels.Wide(card.transform, "termsBtn", "Terms of Use", new Vector2(0, -200), Panels.Blue, 380, 84);
        var reset = Panels.Wide(card.transform, "resetLevelBtn", "Restart from level 1", new Vector2(0, -300), Panels.Red, 380, 84);
        reset.GetComponentInChildren<Text>()!.fontSize = 32;
        settings.SetActive(false);

        var tip = Ui.Rect(canvas, "VideoTipsUI", new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(440, 100));
        Ui.Image(tip, new Color(0.05f, 0.08f, 0.16f, 0.85f), 50);
        var tipText = Ui.Label(tip.transform, "VideoTipsText", "Video not ready!", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 90), 36);
        tip.SetActive(false);

        return new HomeScreen
        {
            homeUI = home, settingUI = settings, nameCN = cn, nameEN = en, SoundLockObj = soundLock, ShakeLockObj = shakeLock,
            VideoTipsUI = tip, VideoTipsText = tipText, playBtn = play, settingBtn = setting, closeSettingBtn = close,
            UpdateBtn = update, backBtn = back, resetLevelBtn = reset, privacyBtn = privacy, termsBtn = terms,
            SoundBtn = sound, ShakeBtn = shake, HomeUIRateBtn = rate, HomeUIShareBtn = share,
            HomeUISkipBtn = skip,
        };
    }
}
