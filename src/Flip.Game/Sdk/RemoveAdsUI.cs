using System.Collections;
using System.Globalization;
using Flip.Engine;
using Flip.Game.Services;
using Flip.Game.State;
using Color = Flip.Engine.Color;

namespace Flip.Game.Sdk;

/// <summary>The ad-removal panel: the offer with the three tiers and the watch button, or the running period with
/// its countdown. Made from its template each time it opens and destroyed when it closes; the countdown goes with it.</summary>
public sealed class RemoveAdsUI : Component
{
    /// <summary>The label in front of the countdown.</summary>
    public const string TimeLeftKey = "Vorel.TimeLeft";

    /// <summary>The countdown's label in the current language.</summary>
    public static string TimeLeftLabel() => Localization.LocalizationManager.GetTranslation(TimeLeftKey);

    public static readonly Color Chosen = new(0f, 1f, 0f, 1f);
    // Light enough to read at 4.5:1 on the dark tiles.
    public static readonly Color NotChosen = new(0.64f, 0.64f, 0.64f, 1f);

    public GameObject? removeAdsPanel;
    public Text? removeAdsTimeAText, removeAdsTimeBText, removeAdsTimeCText;
    public Image? pointA, pointB, pointC;
    public GameObject? removedAdsPanel;
    public Text? removedAdsLeftTimeText;
    public Button? watchBtn, closeBtn, okBtn;
    public string removeAdsTimeLeftString = "";
    public int removeAdsLeftTimeSeconds;

    private Routine? _countdown;
    private bool _wired;

    private static Ads? Facade => Vorel.Instance?.ads;

    protected override void OnEnable()
    {
        if (!_wired)
        {
            _wired = true;
            watchBtn?.onClick.AddListener(OnClickWatchBtn);
            closeBtn?.onClick.AddListener(OnClickCloseBtn);
            okBtn?.onClick.AddListener(OnClickOkBtn);
        }
        if (Facade is { } ads)
        {
            SetText(removeAdsTimeAText, ads.noAdsTimeA);
            SetText(removeAdsTimeBText, ads.noAdsTimeB);
            SetText(removeAdsTimeCText, ads.noAdsTimeC);
        }
    }

    /// <summary>Lights the tier <paramref name="level"/> (1 to 3) green and the other two grey; other levels change nothing.</summary>
    public void UpdateRemoveAdsLevelShow(int level)
    {
        if (level is < 1 or > 3) return;
        Paint(removeAdsTimeAText, pointA, level == 1);
        Paint(removeAdsTimeBText, pointB, level == 2);
        Paint(removeAdsTimeCText, pointC, level == 3);
    }

    /// <summary>Keeps the seconds left and (re)starts the countdown from them.</summary>
    public void UpdateRemovedAdsLeftTimeShow(int leftTimeSeconds)
    {
        removeAdsLeftTimeSeconds = leftTimeSeconds;
        StopCountdown();
        if (isActiveAndEnabled) _countdown = StartCoroutine(Countdown());
    }

    /// <summary>Minutes and seconds, each with at least two digits: 601 s is "10:01", 9 s is "00:09".</summary>
    public static string CountdownText(int totalSeconds)
    {
        int minutes = totalSeconds / 60, seconds = totalSeconds % 60;
        string format = totalSeconds < 600
            ? seconds < 10 ? "0{0}:0{1}" : "0{0}:{1}"
            : seconds < 10 ? "{0}:0{1}" : "{0}:{1}";
        return string.Format(CultureInfo.InvariantCulture, format, minutes, seconds);
    }

    public void OnClickWatchBtn()
    {
        MySound.PlayBtnSound();
        GameData.RwdPlacement = GameData.AdPlacement.home_remove_ads;
        var ads = Facade;
        if (ads == null) return;
        if (ads.HasRewardAd()) ads.ShowRewardAd();
        else ads.ShowVideoNotReadyUI();
    }

    public void OnClickCloseBtn()
    {
        MySound.PlayBtnSound();
        Facade?.ShowBannerAd();
        Destroy(gameObject);
    }

    public void OnClickOkBtn()
    {
        MySound.PlayBtnSound();
        StopCountdown();
        Facade?.ShowBannerAd();
        Destroy(gameObject);
    }

    private IEnumerator Countdown()
    {
        while (removeAdsLeftTimeSeconds >= 1)
        {
            removeAdsTimeLeftString = CountdownText(removeAdsLeftTimeSeconds);
            yield return WaitForEndOfFrame.Instance;
            ShowLine();
            yield return new WaitForSeconds(1f);
            // The count follows the clock that ends the period: a jump of the device clock moves it too.
            removeAdsLeftTimeSeconds = Vorel.Instance?.myRemoveAds is { } owner ? owner.CountdownSecondsLeft() : removeAdsLeftTimeSeconds - 1;
            if (removeAdsLeftTimeSeconds <= 0)
            {
                removeAdsLeftTimeSeconds = 0;
                Vorel.Instance?.myRemoveAds.SetVideoRemovedAds(false);
                removeAdsTimeLeftString = "00:00";
                ShowLine();
            }
        }
        _countdown = null;
    }

    // Read each time, so a language chosen meanwhile shows at the next tick.
    private void ShowLine()
    {
        if (removedAdsLeftTimeText == null) return;
        removedAdsLeftTimeText.text = TimeLeftLabel() + Localization.LocalizationManager.Current.LocalDigits(removeAdsTimeLeftString);
        removedAdsLeftTimeText.language = Localization.LocalizationManager.Current.Tag;
    }

    private void StopCountdown()
    {
        if (_countdown != null) StopCoroutine(_countdown);
        _countdown = null;
    }

    /// <summary>Minutes as the current language writes its digits.</summary>
    public static void SetText(Text? text, int minutes)
    {
        if (text != null) text.text = Localization.LocalizationManager.Current.LocalDigits(minutes.ToString(CultureInfo.InvariantCulture));
    }

    private static void Paint(Text? text, Image? marker, bool chosen)
    {
        var color = chosen ? Chosen : NotChosen;
        if (text != null) text.color = color;
        if (marker != null) marker.color = color;
    }
}
