using System.Numerics;
using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Sdk;

/// <summary>The notice panel templates, built in code and registered as resources. Each is a dim backdrop that takes
/// every click, a rounded card with an icon, a big label and an "OK" button "CloseBtn" that closes it early. In the
/// custom panel the message "TipsText" is the first text, so the custom text lands there.</summary>
public static class TipsPanels
{
    public const string VideoNotReady = "VideoNotReadyUI";
    public const string NotEnoughCoins = "NotEnoughCoinsUI";
    public const string NotEnoughDiamonds = "NotEnoughDiamondsUI";
    public const string Custom = "CustomTipsUI";

    /// <summary>Registers the four templates (again is harmless).</summary>
    public static void Register()
    {
        Resources.Register(new Prefab(VideoNotReady, root => Build(root, "Video not ready", "Please try again in a moment.", VideoIcon)));
        Resources.Register(new Prefab(NotEnoughCoins, root => Build(root, "Not enough coins", "Play more levels to earn coins.", CoinIcon)));
        Resources.Register(new Prefab(NotEnoughDiamonds, root => Build(root, "Not enough diamonds", "Collect more diamonds first.", DiamondIcon)));
        Resources.Register(new Prefab(Custom, BuildCustom));
    }

    private static void Build(GameObject root, string title, string message, Action<Transform> icon)
    {
        var card = Frame(root, new Vector2(520, 440));
        icon(card);
        SdkUi.Label(card, "TitleText", title, new Vector2(0, 28), new Vector2(470, 70), 46, SdkUi.Ink);
        SdkUi.Label(card, "TipsText", message, new Vector2(0, -34), new Vector2(460, 44), 28, SdkUi.SoftInk, bold: false);
        Ok(root, card, new Vector2(0, -140));
        Localization.SceneTextKeys.Apply(root);
    }

    private static void BuildCustom(GameObject root)
    {
        var card = Frame(root, new Vector2(520, 300));
        // Two lines of a notice fit above the button with room to spare.
        SdkUi.Label(card, "TipsText", "", new Vector2(0, 44), new Vector2(460, 130), 34, SdkUi.Ink);
        Ok(root, card, new Vector2(0, -82));
        Localization.SceneTextKeys.Apply(root);
    }

    private static Transform Frame(GameObject root, Vector2 size)
    {
        SdkUi.Fill(root);
        SdkUi.Backdrop(root.transform);
        return SdkUi.Card(root.transform, size).transform;
    }

    private static void Ok(GameObject root, Transform card, Vector2 position)
    {
        var ok = SdkUi.PillButton(card, "CloseBtn", "OK", position, new Vector2(240, 84), SdkUi.Go, SdkUi.GoBottom, 38);
        ok.onClick.AddListener(() => GameObject.Destroy(root));
    }

    private static void CoinIcon(Transform card)
    {
        var coin = SdkUi.Badge(card, "Icon", new Vector2(0, 132), 112, SdkUi.Gold, SdkUi.GoldBottom);
        var inner = SdkUi.Rect(coin.transform, "IconInner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70));
        var face = SdkUi.Paint(inner, new Color(1f, 0.9f, 0.45f), SdkUi.Gold, 35);
        face.outlineWidth = 3;
        face.outlineColor = new Color(0.85f, 0.5f, 0.05f);
    }

    private static void DiamondIcon(Transform card) =>
        SdkUi.Badge(card, "Icon", new Vector2(0, 132), 112, new Color(0.55f, 0.9f, 1f), new Color(0.2f, 0.55f, 0.95f),
            sprite: "star", spriteColor: Color.white);

    private static void VideoIcon(Transform card) =>
        SdkUi.Badge(card, "Icon", new Vector2(0, 132), 112, new Color(1f, 0.45f, 0.45f), new Color(0.85f, 0.2f, 0.3f),
            sprite: "play", spriteColor: Color.white);
}
