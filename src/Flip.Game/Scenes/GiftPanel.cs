/*
 * Builds the gift part of the challenge success card and hands its pieces to the game. Build lays
 * out the light, the gifts and their buttons under the existing card, switches them off, and
 * returns a GiftPanel holding the references. Wire then copies those references into a Game, so it
 * needs a panel that Build has filled. No click handler is attached here and nothing is switched
 * on; both are left to whoever holds the references.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>What the gift on the special level's success panel holds: a light behind it, the free SciBox, one slot
/// per giftable skin, the star gift with its count, their buttons, and the star icon the shower is made of.</summary>
public sealed class GiftPanel
{
    // Deep enough for its white caption at 4.5:1.
    private static readonly Color Grey = new(0.36f, 0.4f, 0.5f);

    public required GameObject GiftBGLightObj, GiftSciBoxFree, GiftStar;
    /// <summary>
    /// Null when the card has no child named GiftIcon, so check it before use.
    /// </summary>
    public required GameObject? GiftClosedObj;
    public required Text GiftGetStarCountText;
    public required Button UseSciBoxBtn, VideoGetGiftBtn, NoThanksBtn, GetStarGiftBtn;
    /// <summary>
    /// One slot per skin, in the order of the enum's values; each carries its skin in typeID, so a
    /// slot can be matched by skin instead of by index.
    /// </summary>
    public required List<TypeId> playerTypeGifts;
    public required Prefab StarObjInUI;
    /// <summary>
    /// The start point lies inside the gift content, while the end point is the star icon passed to
    /// Build.
    /// </summary>
    public required Transform StarBombFromPos, StarBombEndPos;

    public static GiftPanel Build(LevelPanels panels, Transform starIcon)
    {
        var success = panels.ChallengeSuccessUI.transform;
        // Without a ChallengeSuccessUICard child, everything hangs directly under the success
        // panel.
        var card = success.Find("ChallengeSuccessUICard") ?? success;
        var closed = card.Find("GiftIcon")?.gameObject;

        // Above the IQ line of a won challenge, below the title.
        var content = Ui.Rect(card, "GiftContent", new Vector2(0.5f, 0.5f), new Vector2(0, 92), new Vector2(300, 250));
        // At 330 square and raised by 6, the rays reach past the 300 by 250 gifts: 15 at each
        // side, 46 above and 34 below.
        var light = Ui.Rect(content.transform, "GiftBGLightObj", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(330, 330));
        Ui.Image(light, new Color(1f, 0.85f, 0.3f, 0.75f), sprite: "rays");
        light.SetActive(false);

        // The free box, the skin slots and the star gift share this centre and size, so two shown
        // together would overlap.
        var free = Ui.Rect(content.transform, "GiftSciBoxFree", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 250));
        SkinShopPanel.Preview(free.transform, "GiftSciBoxFreePreview", TypesID.SciBox, new Vector2(0, 18), new Vector2(210, 214), spin: true, viewHeight: 2.6f);
        Badge(free.transform, "GiftSciBoxFreeText", "FREE!", Panels.Green);
        free.SetActive(false);

        var slots = new List<TypeId>();
        // The comparison is on enum values: a skin valued above SciBox gets a slot without further
        // changes here, while SciBox itself and anything below it get none.
        foreach (var skin in Enum.GetValues<TypesID>().Where(s => s > TypesID.SciBox))
        {
            var slot = Ui.Rect(content.transform, "Gift" + skin, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 250));
            SkinShopPanel.Preview(slot.transform, "Gift" + skin + "Preview", skin, new Vector2(0, 18), new Vector2(210, 214), spin: true, viewHeight: 2.6f);
            Badge(slot.transform, "Gift" + skin + "Text", SkinModels.Title(skin) + " skin", Panels.Purple);
            var mark = slot.AddComponent<TypeId>();
            mark.typeID = skin;
            slot.SetActive(false);
            slots.Add(mark);
        }

        var star = Ui.Rect(content.transform, "GiftStar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 250));
        var bigStar = Ui.Rect(star.transform, "GiftStarIcon", new Vector2(0.5f, 0.5f), new Vector2(0, 24), new Vector2(180, 180));
        Ui.Image(bigStar, Ui.Gold, sprite: "star");
        var count = Ui.Label(star.transform, "GiftGetStarCountText", "25", new Vector2(0.5f, 0.5f), new Vector2(0, 18), new Vector2(160, 90), 64,
            Color.white, outline: 4);
        count.outlineColor = new Color(0.6f, 0.35f, 0.02f, 0.9f);
        Badge(star.transform, "GiftStarText", "Stars!", new Color(1f, 0.6f, 0.15f));
        star.SetActive(false);

        // Has no image; it only marks a position, 2 units below the centre of the big star.
        var from = Ui.Rect(content.transform, "StarBombFromPos", new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(10, 10));

        // The offer, and under it with room on both sides the quiet way out.
        var use = Panels.Wide(card, "UseSciBoxBtn", "Use it!", new Vector2(0, -196), Panels.Green, 320, 104);
        // Use, video and collect occupy the same rectangle, so only one should show at a time. It
        // ends at -248 and No, thanks starts at -264, leaving a gap of 16.
        var video = Panels.Wide(card, "VideoGetGiftBtn", "Get it", new Vector2(0, -196), Panels.Purple, 320, 104, icon: "video");
        // Shifts the caption 20 to the right of centre, as this button also carries an icon.
        video.GetComponentInChildren<Text>(includeInactive: true)!.rectTransform.anchoredPosition = new Vector2(20, 0);
        var noThanks = Ui.Button(card, "NoThanksBtn", new Vector2(0.5f, 0.5f), new Vector2(0, -292), new Vector2(280, 56), Grey,
            caption: "No, thanks", fontSize: 26);
        var collect = Panels.Wide(card, "GetStarGiftBtn", "Collect", new Vector2(0, -196), new Color(1f, 0.62f, 0.15f), 320, 104);
        foreach (var b in new[] { use, video, noThanks, collect }) b.gameObject.SetActive(false);

        var template = new Prefab("StarObjInUI", go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(34, 34);
            Ui.Image(go, Ui.Gold, sprite: "star");
        });

        return new GiftPanel
        {
            GiftBGLightObj = light, GiftSciBoxFree = free, GiftStar = star, GiftClosedObj = closed, GiftGetStarCountText = count,
            UseSciBoxBtn = use, VideoGetGiftBtn = video, NoThanksBtn = noThanks, GetStarGiftBtn = collect, playerTypeGifts = slots,
            StarObjInUI = template, StarBombFromPos = from.transform, StarBombEndPos = starIcon,
        };
    }

    /// <summary>The ribbon under a gift that says what it is.</summary>
    private static void Badge(Transform gift, string name, string text, Color color) =>
        SkinShopPanel.Ribbon(gift, name, text, new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(320, 52), color, 30);

    /// <summary>
    /// The compiler demands every required member in Build's initializer, but not here: a member
    /// added to the panel must also be copied by hand, or the game never receives it.
    /// </summary>
    public void Wire(Game game)
    {
        game.GiftBGLightObj = GiftBGLightObj;
        game.GiftSciBoxFree = GiftSciBoxFree;
        game.GiftStar = GiftStar;
        game.GiftClosedObj = GiftClosedObj;
        game.GiftGetStarCountText = GiftGetStarCountText;
        game.UseSciBoxBtn = UseSciBoxBtn;
        game.VideoGetGiftBtn = VideoGetGiftBtn;
        game.NoThanksBtn = NoThanksBtn;
        game.GetStarGiftBtn = GetStarGiftBtn;
        game.playerTypeGifts = playerTypeGifts;
        game.StarObjInUI = StarObjInUI;
        game.StarBombFromPos = StarBombFromPos;
        game.StarBombEndPos = StarBombEndPos;
    }
}
