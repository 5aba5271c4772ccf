using Flip.Engine;
using Flip.Game.Sdk;

namespace Flip.Game.Promo;

/// <summary>
/// The promotion video spot: a wide HP panel (the video above its name and title) and a compact SP panel, each
/// with its own player, labels, tap area and close button. A show fills the panel of the chosen video's style and
/// opens it half a second later; a tap opens the store page and closes the panel. The pending open belongs to the
/// spot's own owner, which every hide ends, so a spot hidden in that half second stays hidden.
/// </summary>
public sealed class MyVideoAd : Component
{
    public const float OpenDelaySeconds = 0.5f;
    public const string HPStyle = "HP";
    public const string SPStyle = "SP";

    public Button? HPAdBtn;
    public Button? CloseHPAdBtn;
    public VideoPlayer? HPAdVideoPlayer;
    public Text? HPAdNameText;
    public Text? HPAdTitleText;
    public AudioSource? HPAdAudioSource;
    public Button? SPAdBtn;
    public Button? CloseSPAdBtn;
    public VideoPlayer? SPAdVideoPlayer;
    public Text? SPAdNameText;
    public Text? SPAdTitleText;
    public AudioSource? SPAdAudioSource;

    private Scope _opening = null!;
    private int _chosenId, _openId;
    // The video chosen for the open still to come: used up only when its panel opens.
    private int _pendingId;
    private bool _pendingFirstShow;

    /// <summary>The style of the open panel, or null while both are closed.</summary>
    public string? OpenStyle => Open(HPAdBtn) ? HPStyle : Open(SPAdBtn) ? SPStyle : null;

    /// <summary>Ad id of the video on the open panel; 0 while both are closed.</summary>
    public int openAdId => OpenStyle != null ? _openId : 0;

    protected override void Awake()
    {
        _opening = new Scope("promotion video", gameObject.World);
        gameObject.scope = _opening;
        HPAdAudioSource = HPAdVideoPlayer?.GetComponent<AudioSource>();
        SPAdAudioSource = SPAdVideoPlayer?.GetComponent<AudioSource>();
        HPAdBtn?.onClick.AddListener(OnClickVideoAdBtn);
        SPAdBtn?.onClick.AddListener(OnClickVideoAdBtn);
        CloseHPAdBtn?.onClick.AddListener(HideMyVideoAd);
        CloseSPAdBtn?.onClick.AddListener(HideMyVideoAd);
    }

    public void ShowMyVideoAd()
    {
        var ads = Vorel.Instance?.myAds;
        if (ads == null || !ads.showVideoAd) return;
        // One open at a time: a show in the half second of another replaces it, and the replaced choice is owed.
        CancelPendingOpen();
        if (!ads.HasVideoAd()) return;
        bool hp = ads.isHPAd;
        var (player, nameText, titleText) = hp ? (HPAdVideoPlayer, HPAdNameText, HPAdTitleText) : (SPAdVideoPlayer, SPAdNameText, SPAdTitleText);
        if (player != null) player.url = ads.curVideoPlayerURL;
        if (nameText != null) nameText.text = ads.curVideoAdName;
        if (titleText != null) titleText.text = ads.curVideoAdTitle;
        _chosenId = _pendingId = ads.curVideoAdId;
        _pendingFirstShow = ads.curVideoAdWasFirstShow;
        _opening.Delay(this, hp ? ShowHPAD : ShowSPAD, OpenDelaySeconds);
    }

    public void ShowHPAD() => OpenPanel(HPAdBtn, SPAdBtn, HPStyle, HPAdNameText);

    public void ShowSPAD() => OpenPanel(SPAdBtn, HPAdBtn, SPStyle, SPAdNameText);

    public void HideMyVideoAd()
    {
        CancelPendingOpen();
        int id = openAdId;
        bool wasOpen = CloseBoth();
        if (wasOpen) PromoEvents.Raise(new PromoEvent(PromoEvents.Video, PromoEvents.Close, id));
    }

    public void OnClickVideoAdBtn()
    {
        int id = openAdId;
        PromoEvents.Raise(new PromoEvent(PromoEvents.Video, PromoEvents.Tap, id));
        StoreLink.Open(Vorel.Instance?.myAds?.curVideoAdStoreURL);
        CancelPendingOpen();
        if (CloseBoth()) PromoEvents.Raise(new PromoEvent(PromoEvents.Video, PromoEvents.Close, id));
    }

    private void OpenPanel(Button? open, Button? other, string style, Text? nameText)
    {
        Panel(other)?.SetActive(false);
        var panel = Panel(open);
        if (panel == null) return;
        // Reopened for another video, the player starts again from its first frame.
        panel.SetActive(false);
        panel.SetActive(true);
        _openId = _chosenId;
        _pendingId = 0;
        PromoEvents.Raise(new PromoEvent(PromoEvents.Video, PromoEvents.Show, _openId, Name: nameText?.text, Style: style));
    }

    /// <summary>Ends an open still to come; its video was never seen, so the list gets it back.</summary>
    private void CancelPendingOpen()
    {
        _opening.End();
        if (_pendingId > 0) Vorel.Instance?.myAds?.GiveBackVideoAd(_pendingId, _pendingFirstShow);
        _pendingId = 0;
    }

    private bool CloseBoth()
    {
        bool was = OpenStyle != null;
        Panel(HPAdBtn)?.SetActive(false);
        Panel(SPAdBtn)?.SetActive(false);
        return was;
    }

    /// <summary>A panel is its tap area's parent object.</summary>
    private static GameObject? Panel(Button? tapArea) => tapArea?.transform.parent?.gameObject;

    private static bool Open(Button? tapArea) => Panel(tapArea) is { activeSelf: true };
}
