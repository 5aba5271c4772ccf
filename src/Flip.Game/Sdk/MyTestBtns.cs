using Flip.Engine;
using Flip.Game.Promo;

namespace Flip.Game.Sdk;

/// <summary>The SDK test panel, for trying the SDK's services by hand: it starts each service, loads and shows
/// interstitials of both networks past the facade's pacing, opens the ad inspector, triggers the promotion
/// downloads and spots, and shows two live values of the promotion component. It keeps no state of its own.</summary>
public sealed class MyTestBtns : Component
{
    public MyIconAd? myIconAD;
    public MyVideoAd? myVideoAD;
    public Button? initUnityBtn, initFirebaseBtn, initAdmobBtn, loadUnityVideoBtn, showUnityVideoBtn, loadAdmobInterBtn,
        showAdmobInterBtn, showIconAdBtn, showVideoAdBtn, downloadIconBtn, downloadVideoBtn, showAdmobInspBtn;
    public Text? showIconAdText, showURLText;

    protected override void Awake()
    {
        initUnityBtn?.onClick.AddListener(() => Root?.ads?.myUnityAds?.InitializeAds());
        initFirebaseBtn?.onClick.AddListener(InitFirebase);
        initAdmobBtn?.onClick.AddListener(() => Root?.ads?.myAdmobAds?.InitializeAds());
        loadUnityVideoBtn?.onClick.AddListener(() => Root?.ads?.myUnityAds?.LoadInterstitialAd());
        showUnityVideoBtn?.onClick.AddListener(() => Root?.ads?.myUnityAds?.ShowInterstitialAd());
        loadAdmobInterBtn?.onClick.AddListener(() => Root?.ads?.myAdmobAds?.RequestInterstitialAd());
        showAdmobInterBtn?.onClick.AddListener(() => Root?.ads?.myAdmobAds?.ShowInterstitialAd());
        showIconAdBtn?.onClick.AddListener(() => myIconAD?.ShowMyIconAd());
        showVideoAdBtn?.onClick.AddListener(() => myVideoAD?.ShowMyVideoAd());
        downloadIconBtn?.onClick.AddListener(DownloadTestIcons);
        downloadVideoBtn?.onClick.AddListener(() => Root?.myAds?.DownloadVideoAdConfigTxt());
        showAdmobInspBtn?.onClick.AddListener(() => Root?.ads?.myAdmobAds?.OpenAdInspector());
    }

    protected override void Update()
    {
        var ads = Root?.myAds;
        if (ads == null) return;
        if (showIconAdText != null) showIconAdText.text = ads.showIconAd ? "True" : "False";
        if (showURLText != null) showURLText.text = ads.iconAdConfigURL;
    }

    private static Vorel? Root => Vorel.Instance;

    private static void DownloadTestIcons()
    {
        var ads = Root?.myAds;
        if (ads == null) return;
        ads.iconAdConfigURL = PromotionSettings.TestIconAdConfigURL;
        ads.DownloadIconAdConfigTxt();
    }

    /// <summary>The remote configuration's component is found by its name, so the panel works before and after it
    /// joins the SDK root.</summary>
    private static void InitFirebase()
    {
        var firebase = Root?.GetComponent<MyFirebase>();
        if (firebase == null)
        {
            Log.Warning("SDK test panel: the SDK root carries no MyFirebase to start");
            return;
        }
        firebase.InitFirebase();
    }
}
