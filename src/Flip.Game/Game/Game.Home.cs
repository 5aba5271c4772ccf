using System.Collections;
using Flip.Engine;
using Flip.Game.Sdk;
using Flip.Game.Services;
using Flip.Game.State;

namespace Flip.Game;

/// <summary>Start-up wiring, the home screen and its settings panel.</summary>
public sealed partial class Game
{
    public GameObject? homeUI, settingUI, nameCN, nameEN;
    public Button? playBtn, settingBtn, closeSettingBtn, UpdateBtn, backBtn, resetLevelBtn, privacyBtn, termsBtn;
    public GameObject? SoundLockObj, ShakeLockObj, VideoTipsUI;

    /// <summary>The question "Restart from level 1?" that the reset button asks, with its two answers.</summary>
    public GameObject? ResetConfirmUI;
    public Button? ConfirmResetBtn, CancelResetBtn;
    public Text? VideoTipsText;

    /// <summary>Raised when a panel of the game is shown or hidden (the headless runner reports it).</summary>
    public static event Action<string, bool>? PanelChanged;

    private void WireHomeButtons()
    {
        Wire(playBtn, OnClickPlayBtn);
        Wire(backBtn, OnClickBackBtn);
        Wire(settingBtn, OnClickSettingBtn);
        Wire(closeSettingBtn, OnClickCloseSettingBtn);
        Wire(resetLevelBtn, OnClickResetLevelBtn);
        Wire(ConfirmResetBtn, OnClickConfirmResetBtn);
        Wire(CancelResetBtn, OnClickCancelResetBtn);
        Wire(privacyBtn, OnClickPrivacyBtn);
        Wire(termsBtn, OnClickTermsBtn);
        Wire(UpdateBtn, OnClickUpdateBtn);
        Wire(SoundBtn, OnClickSoundBtn);
        Wire(ShakeBtn, OnClickShakeBtn);
        Wire(HomeUIRateBtn, OnClickHomeUIRateBtn);
        Wire(HomeUIShareBtn, OnClickHomeUIShareBtn);
        Wire(HomeUISkipBtn, OnClickHomeUISkipBtn);
    }

    private static void Wire(Button? button, Action handler) => button?.onClick.AddListener(handler);

    private static void Wire(GameObject? button, Action handler) => button?.GetComponent<Button>()?.onClick.AddListener(handler);

    internal static void Show(GameObject? panel, bool shown)
    {
        if (panel == null || panel.activeSelf == shown) return;
        panel.SetActive(shown);
        PanelChanged?.Invoke(panel.name, shown);
    }

    private static Ads? Facade => Vorel.Instance?.ads;

    public void OnClickPlayBtn()
    {
        SoundManager.PlayBtnSound();
        LoadLevel(UIShowLevelCount);
        Show(homeUI, false);
        ReportLevelStart(UIShowLevelCount);
        MyData.BoardReady = !RemoteConfig.GetBool("fka");
        GameData.startLevel = true;
    }

    public void OnClickBackBtn()
    {
        SoundManager.PlayBtnSound();
        // Going home leaves the level: what it started (a roll, a fall, the clock, the skip check) ends here.
        EndLevelWork();
        Show(homeUI, true);
        MyData.BoardReady = false;
        if (Device.Random.Value < 0.3f) Facade?.ShowInterstitialAd();
        GameData.startLevel = false;
    }

    public void OnClickSettingBtn()
    {
        SoundManager.PlayBtnSound();
        Show(settingUI, true);
        myIconAd?.HideMyIconAd();
    }

    public void OnClickCloseSettingBtn()
    {
        SoundManager.PlayBtnSound();
        Show(settingUI, false);
        myIconAd?.ShowMyIconAd();
    }

    /// <summary>Asks before the progress goes back to level 1; without the question panel it resets at once.</summary>
    public void OnClickResetLevelBtn()
    {
        if (ResetConfirmUI == null)
        {
            OnClickConfirmResetBtn();
            return;
        }
        SoundManager.PlayBtnSound();
        Show(ResetConfirmUI, true);
    }

    public void OnClickCancelResetBtn()
    {
        SoundManager.PlayBtnSound();
        Show(ResetConfirmUI, false);
    }

    public void OnClickConfirmResetBtn()
    {
        SoundManager.PlayBtnSound();
        Show(ResetConfirmUI, false);
        UIShowLevelCount = 1;
        SavedKeys.UIShowLevelCount.Set(1);
        gameObject.World?.LoadScene(Scenes.FlipScene.Name);
    }

    public void OnClickPrivacyBtn()
    {
        SoundManager.PlayBtnSound();
        Vorel.Instance?.myPrivacy.ShowPrivacyUI();
    }

    public void OnClickTermsBtn()
    {
        SoundManager.PlayBtnSound();
        Vorel.Instance?.myPrivacy.ShowTermsUI();
    }

    public void OnClickUpdateBtn()
    {
        SoundManager.PlayBtnSound();
        OpenAddress(MyGameConfig.StoreURL);
    }

    public void OnClickShakeBtn()
    {
        SoundManager.PlayBtnSound();
        bool wasOff = ShakeLockObj != null && ShakeLockObj.activeSelf;
        ShakeLockObj?.SetActive(!wasOff);
        canHaptic = wasOff ? 1 : 0;
        SavedKeys.canHaptic.Set(canHaptic);
    }

    public void OnClickSoundBtn()
    {
        SoundManager.PlayBtnSound();
        if (SoundLockObj != null && SoundLockObj.activeSelf)
        {
            SoundLockObj.SetActive(false);
            SoundManager.soundVolume = 1;
            // A start with the sound off left the music at volume 0.
            if (BGAudioSource != null) BGAudioSource.volume = MusicVolume;
            BGAudioSource?.Play();
        }
        else
        {
            SoundLockObj?.SetActive(true);
            SoundManager.soundVolume = 0;
            BGAudioSource?.Stop();
        }
        SavedKeys.soundVolume.Set(SoundManager.soundVolume);
    }

    public void OnClickHomeUIRateBtn()
    {
        SoundManager.PlayBtnSound();
        OpenAddress(MyGameConfig.StoreURL);
        HomeUIRateBtn?.SetActive(false);
        hasClickRate = 1;
        SavedKeys.hasClickRate.Set(1);
    }

    public void OnClickHomeUIShareBtn()
    {
        SoundManager.PlayBtnSound();
        Device.Share.Share(MyGameConfig.ShareText, MyGameConfig.StoreURL);
        HomeUIShareBtn?.SetActive(false);
        // On the desktop sharing puts the text and the link on the clipboard; say so.
        Vorel.Instance?.myTips.ShowCustomTips(Localization.LocalizationManager.GetTranslation("Tips.ShareCopied"));
    }

    public void OnClickHomeUISkipBtn()
    {
        SoundManager.PlayBtnSound();
        TryShowRewardVideo(GameData.AdPlacement.skip_level);
    }

    /// <summary>Shows a rewarded video for the placement, or the not-ready tip.</summary>
    private bool TryShowRewardVideo(GameData.AdPlacement placement)
    {
        var ads = Facade;
        if (ads != null && ads.HasRewardAd())
        {
            GameData.RwdPlacement = placement;
            ads.ShowRewardAd();
            return true;
        }
        ShowVideoTips();
        return false;
    }

    /// <summary>"Video not ready!" for one second.</summary>
    public void ShowVideoTips() => ShowTip("Tips.VideoNotReady");

    private Routine? _tipHide;

    /// <summary>A short notice (the text of a localisation key) in the video tip for one second. Its hiding belongs
    /// to no panel or level: one that closes within the second must not leave the tip up for good.</summary>
    public void ShowTip(string key)
    {
        if (VideoTipsText != null) Localization.LocalizedText.Set(VideoTipsText, key);
        Show(VideoTipsUI, true);
        StopCoroutine(_tipHide);
        // The tip's own timer: it must hide the tip even when a load ends the level meanwhile.
        _tipHide = Scope.None.Start(this, DelayToInvoke.DelayToInvokeDo(() => Show(VideoTipsUI, false), 1f));
    }

    /// <summary>Addresses go out only when they are web addresses; the desktop opener checks again.</summary>
    internal static void OpenAddress(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            Device.UrlOpener.Open(uri.AbsoluteUri);
        else
            Log.Warning($"not opening \"{url}\": only http and https addresses are opened");
    }

    /// <summary>From level 8 on, each load offers either share or rate; skip is hidden then.</summary>
    public void TryShowHomeBtns()
    {
        if (GameData.isRecordPackage || UIShowLevelCount <= 7 || !MyGameConfig.ShowRateShare || isInEditorMode) return;
        bool share = Device.Random.Value < 0.5f;
        HomeUIShareBtn?.SetActive(share);
        HomeUIRateBtn?.SetActive(!share);
        HomeUISkipBtn?.SetActive(false);
    }
}
