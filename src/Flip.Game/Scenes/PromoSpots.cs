using System.Numerics;
using Flip.Engine;
using Flip.Game.Promo;
using Flip.Game.Sdk;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>The promotion spots on the SDK canvas: the icon button at the bottom left, the wide HP video panel in
/// the middle over a dim backdrop and the compact SP video panel at the bottom right. All start hidden. The
/// video areas are still cards (a gradient with a film mark) until the player shows the first frame.</summary>
public static class PromoSpots
{
    public const string IconSpotName = "MyIconAd";
    public const string VideoSpotName = "MyVideoAd";
    public const string HPPanelName = "HPAdPanel";
    public const string SPPanelName = "SPAdPanel";

    public static readonly Color StillTop = new(0.36f, 0.3f, 0.78f);
    public static readonly Color StillBottom = new(0.16f, 0.5f, 0.86f);
    private static readonly Color NameInk = SdkUi.Ink;
    private static readonly Color TitleInk = SdkUi.SoftInk;

    public static (MyIconAd icon, MyVideoAd video) Build(Transform sdkCanvas)
    {
        var icon = BuildIcon(sdkCanvas);
        var video = BuildVideo(sdkCanvas);
        Localization.SceneTextKeys.Apply(icon.gameObject);
        Localization.SceneTextKeys.Apply(video.gameObject);
        return (icon, video);
    }

    private static MyIconAd BuildIcon(Transform canvas)
    {
        var spot = SdkUi.Fill(new GameObject(IconSpotName, canvas));
        // In its place at the bottom left, above the banner and under the PLAY row; its name under it.
        var place = ScreenPlaces.PromoIcon;
        var button = SdkUi.Rect(spot.transform, "myIconAdBtn", Vector2.Zero, new Vector2(place.x + place.width / 2, place.yMax - 70), new Vector2(124, 124));
        var plate = SdkUi.Paint(button, Color.white, new Color(0.92f, 0.95f, 1f), 30, takesClicks: true);
        plate.outlineWidth = 4;
        plate.outlineColor = SdkUi.CardEdge;
        var picture = SdkUi.Fill(new GameObject("myIconAdImage", button.transform));
        picture.GetComponent<RectTransform>()!.Stretch(10, 10, 10, 10);
        var image = SdkUi.Paint(picture, new Color(1, 1, 1, 0), radius: 22);
        image.preserveAspect = true;
        // Wide enough for the longest word for "ad" among the languages (Реклама).
        var badge = SdkUi.Rect(button.transform, "myIconAdBadge", new Vector2(1, 1), new Vector2(-17, -12), new Vector2(112, 40));
        SdkUi.Paint(badge, SdkUi.Gold, SdkUi.GoldBottom, 12);
        SdkUi.Label(badge.transform, "myIconAdBadgeText", "AD", Vector2.Zero, new Vector2(100, 31), 20, SdkUi.Ink);
        // The name on a plate of its own: it reads over whatever is behind the spot.
        var namePlate = SdkUi.Rect(button.transform, "myIconAdNamePlate", new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(190, 42));
        SdkUi.Paint(namePlate, Ui.Plate, radius: 14);
        var name = SdkUi.Label(namePlate.transform, "myIconAdName", "", Vector2.Zero, new Vector2(174, 36), 24, Color.white);
        // Fields first, so the component wires its button when it wakes.
        return spot.AddComponent(new MyIconAd { myIconAdBtn = button.AddComponent<Button>(), myIconAdImage = image, myIconAdName = name });
    }

    private static MyVideoAd BuildVideo(Transform canvas)
    {
        var spot = SdkUi.Fill(new GameObject(VideoSpotName, canvas));

        // HP: a wide card over a dim backdrop, the video above the name and the title.
        var hp = SdkUi.Fill(new GameObject(HPPanelName, spot.transform));
        SdkUi.Backdrop(hp.transform);
        var hpCard = Card(hp.transform, "HPAdBtn", new Vector2(0, 10), new Vector2(600, 620));
        var hpPlayer = VideoArea(hpCard.transform, "HPAdVideoPlayer", new Vector2(0, 80), new Vector2(560, 420));
        var hpName = SdkUi.Label(hpCard.transform, "HPAdNameText", "", new Vector2(0, -168), new Vector2(560, 52), 40, NameInk);
        var hpTitle = SdkUi.Label(hpCard.transform, "HPAdTitleText", "", new Vector2(0, -214), new Vector2(560, 40), 27, TitleInk, bold: false);
        var hpGet = SdkUi.Rect(hpCard.transform, "HPAdGet", new Vector2(0.5f, 0.5f), new Vector2(0, -270), new Vector2(240, 58));
        SdkUi.Paint(hpGet, SdkUi.Go, SdkUi.GoBottom, 29);
        SdkUi.Label(hpGet.transform, "HPAdGetText", "Play now", Vector2.Zero, new Vector2(240, 58), 30, Color.white, outline: 2);
        var hpClose = CloseButton(hp.transform, "CloseHPAdBtn", new Vector2(282, 312));
        hp.SetActive(false);

        // SP: a compact card in its place at the bottom right (right of the icon spot, above the banner, under the
        // PLAY row), the video beside the name and the title.
        var sp = SdkUi.Fill(new GameObject(SPPanelName, spot.transform));
        // Its close button beside the card's top right corner, not on it.
        var spCentre = new Vector2(392, 190) - new Vector2(ScreenPlaces.Width, ScreenPlaces.Height) / 2;
        var spCard = Card(sp.transform, "SPAdBtn", spCentre, new Vector2(360, 180));
        var spPlayer = VideoArea(spCard.transform, "SPAdVideoPlayer", new Vector2(-96, 0), new Vector2(150, 112));
        var spName = SdkUi.Label(spCard.transform, "SPAdNameText", "", new Vector2(80, 44), new Vector2(176, 38), 26, NameInk);
        var spTitle = SdkUi.Label(spCard.transform, "SPAdTitleText", "", new Vector2(80, 0), new Vector2(176, 52), 20, TitleInk, bold: false);
        var spGet = SdkUi.Rect(spCard.transform, "SPAdGet", new Vector2(0.5f, 0.5f), new Vector2(80, -56), new Vector2(180, 44));
        SdkUi.Paint(spGet, SdkUi.Go, SdkUi.GoBottom, 16);
        SdkUi.Label(spGet.transform, "SPAdGetText", "Play now", Vector2.Zero, new Vector2(154, 36), 22, Color.white, outline: 1.5f);
        var spClose = CloseButton(sp.transform, "CloseSPAdBtn", spCentre + new Vector2(212, 58));
        sp.SetActive(false);

        // Fields first, so the component wires the taps and takes the players' sources when it wakes.
        return spot.AddComponent(new MyVideoAd
        {
            HPAdBtn = hpCard.GetComponent<Button>(),
            CloseHPAdBtn = hpClose,
            HPAdVideoPlayer = hpPlayer,
            HPAdNameText = hpName,
            HPAdTitleText = hpTitle,
            SPAdBtn = spCard.GetComponent<Button>(),
            CloseSPAdBtn = spClose,
            SPAdVideoPlayer = spPlayer,
            SPAdNameText = spName,
            SPAdTitleText = spTitle,
        });
    }

    /// <summary>A rounded card that is the panel's tap area.</summary>
    private static GameObject Card(Transform panel, string name, Vector2 position, Vector2 size)
    {
        var card = SdkUi.Rect(panel, name, new Vector2(0.5f, 0.5f), position, size);
        var image = SdkUi.Paint(card, SdkUi.CardTop, SdkUi.CardBottom, 30, takesClicks: true);
        image.outlineWidth = 5;
        image.outlineColor = SdkUi.CardEdge;
        card.AddComponent<Button>();
        return card;
    }

    /// <summary>The still card with a film mark, and over it the image the player shows its frames in.</summary>
    private static VideoPlayer VideoArea(Transform card, string name, Vector2 position, Vector2 size)
    {
        var still = SdkUi.Rect(card, name + "Still", new Vector2(0.5f, 0.5f), position, size);
        SdkUi.Paint(still, StillTop, StillBottom, 16);
        var mark = SdkUi.Rect(still.transform, name + "StillMark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MathF.Min(size.X, size.Y) * 0.42f));
        SdkUi.Paint(mark, new Color(1, 1, 1, 0.85f)).sprite = "video";
        var screen = SdkUi.Rect(card, name, new Vector2(0.5f, 0.5f), position, size);
        var image = SdkUi.Paint(screen, new Color(0, 0, 0, 0), radius: 16);
        image.preserveAspect = true;
        var player = screen.AddComponent<VideoPlayer>();
        player.targetImage = image;
        player.isLooping = true;
        player.playOnAwake = true;
        // The clip plays without sound; the source is there as the player's own.
        screen.AddComponent<AudioSource>().volume = 0;
        return player;
    }

    private static Button CloseButton(Transform panel, string name, Vector2 position)
    {
        var go = SdkUi.Rect(panel, name, new Vector2(0.5f, 0.5f), position, new Vector2(64, 64));
        var image = SdkUi.Paint(go, SdkUi.Quiet, SdkUi.QuietBottom, 32, takesClicks: true);
        image.outlineWidth = 3;
        image.outlineColor = Color.white;
        var x = SdkUi.Rect(go.transform, name + "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        SdkUi.Paint(x, Color.white).sprite = "close";
        return go.AddComponent<Button>();
    }
}
