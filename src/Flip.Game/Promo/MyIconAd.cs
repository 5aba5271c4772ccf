using System.Collections;
using System.Numerics;
using Flip.Engine;
using Flip.Game.Sdk;

namespace Flip.Game.Promo;

/// <summary>
/// The promotion icon spot: an icon button with the promoted app's name under it. While shown it cycles through
/// the cached icons, one every 4 seconds, each popping in over 0.3 s; a tap opens the app's store page and hides
/// the spot. The spot lives on the SDK root and outlives levels, so its cycle has an owner of its own that every
/// hide ends: a hidden spot never keeps cycling, and showing it again while it cycles starts no second cycle.
/// </summary>
public sealed class MyIconAd : Component
{
    public const float CycleSeconds = 4f;
    public const float PopInSeconds = 0.3f;

    public Button? myIconAdBtn;
    public Text? myIconAdName;
    public Image? myIconAdImage;
    public bool showIconAd;

    private static readonly WaitForSeconds ShowTime = new(CycleSeconds);
    private Scope _cycle = null!;
    private Routine? _running;

    /// <summary>Ad id of the icon on the button now; 0 while the button is hidden.</summary>
    public int shownAdId { get; private set; }

    /// <summary>True while a cycle runs.</summary>
    public bool IsCycling => _running is { IsRunning: true };

    protected override void Awake()
    {
        _cycle = new Scope("promotion icon", gameObject.World);
        gameObject.scope = _cycle;
        myIconAdBtn?.onClick.AddListener(OnClickMyIconBtn);
        myIconAdBtn?.gameObject.SetActive(false);
    }

    public void ShowMyIconAd()
    {
        var ads = Vorel.Instance?.myAds;
        if (ads == null || !ads.showIconAd || !ads.HasIconAd()) return;
        showIconAd = true;
        if (IsCycling) return;
        _running = _cycle.Start(this, StartShowIconAD());
    }

    public void HideMyIconAd()
    {
        bool wasShown = myIconAdBtn != null && myIconAdBtn.gameObject.activeSelf;
        myIconAdBtn?.gameObject.SetActive(false);
        showIconAd = false;
        // The cycle and its pop-in end here, wherever they stand.
        _cycle.End();
        _running = null;
        if (wasShown) PromoEvents.Raise(new PromoEvent(PromoEvents.Icon, PromoEvents.Close, shownAdId));
        shownAdId = 0;
    }

    public IEnumerator StartShowIconAD()
    {
        while (showIconAd && myIconAdBtn != null)
        {
            var button = myIconAdBtn.gameObject;
            button.transform.localScale = Vector3.Zero;
            var ads = Vorel.Instance?.myAds;
            var icon = ads?.GetCurIconSprite();
            if (ads == null || icon == null)
            {
                // Nothing to give: the button stays hidden until the spot is shown again.
                shownAdId = 0;
                yield break;
            }
            if (myIconAdImage != null) myIconAdImage.picture = icon;
            if (myIconAdName != null) myIconAdName.text = ads.curIconAdName;
            button.SetActive(true);
            Tweener.Scale(button.transform, 1f, PopInSeconds).SetEase(Ease.OutQuad);
            shownAdId = ads.curIconAdId;
            PromoEvents.Raise(new PromoEvent(PromoEvents.Icon, PromoEvents.Show, shownAdId, Name: ads.curIconAdName));
            yield return ShowTime;
            button.SetActive(false);
        }
    }

    public void OnClickMyIconBtn()
    {
        PromoEvents.Raise(new PromoEvent(PromoEvents.Icon, PromoEvents.Tap, shownAdId));
        StoreLink.Open(Vorel.Instance?.myAds?.curIconAdStoreURL);
        HideMyIconAd();
    }
}
