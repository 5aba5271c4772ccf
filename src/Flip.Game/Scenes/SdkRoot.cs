using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.Sdk;

namespace Flip.Game.Scenes;

/// <summary>The SDK root object "Vorel": a canvas over the game's interface carrying every SDK service. It survives
/// scene loads; a root built while one lives removes itself at the end of the frame.</summary>
public static class SdkRoot
{
    public const string Name = "Vorel";

    /// <summary>Above the game's own canvases, so notices and the review card show on top.</summary>
    public const int SortingOrder = 100;

    public static GameObject Build(World world)
    {
        TipsPanels.Register();
        RemoveAdsPanel.Register();
        var root = new GameObject(Name, null, world);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        root.AddComponent<Vorel>();
        root.AddComponent<Ads>();
        root.AddComponent<MyAdmobAds>();
        root.AddComponent<MyUnityAds>()._testMode = AdNetworkSettings.UnityTestMode;
        root.AddComponent<MyFirebase>();
        root.AddComponent<MyAds>();
        root.AddComponent<MyReview>();
        root.AddComponent<MyLanguage>();
        root.AddComponent<MyShake>();
        root.AddComponent<MyRemoveAds>();
        root.AddComponent<MyPrivacy>();
        root.AddComponent<MyTips>();
        root.AddComponent<MySocial>();
        var (icon, video) = PromoSpots.Build(root.transform);
        if (LaunchOptions.SdkTestPanel) SdkTestPanel.Build(world, icon, video);
        return root;
    }
}
