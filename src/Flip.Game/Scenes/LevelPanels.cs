/*
 * Builds the four cards that end a level or a challenge, together with two firework layers and a
 * star burst, and hands back their handles. Build is the single entry point: it creates each panel
 * under the canvas, switches it off, links the effects to the pass and success panels, and returns
 * the object. No click listeners are attached here, so the buttons do nothing on a click until the
 * code that receives them adds some. Showing a panel also means switching on its optional parts
 * separately.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Services;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>The pass panel with its fireworks and coin burst, the special-level success panel and the challenge loss.</summary>
/// <remarks>The fireworks burst in a layer of whichever of the two panels is up, in front of its card, so none of a
/// burst hides behind it; they keep off the card's title.</remarks>
public sealed class LevelPanels
{
    /// <summary>
    /// The object names given to these panels and buttons in Build are also keys in
    /// PanelKeys.Table, which picks the Enter and Escape buttons by name. Renaming "NextLevelBtn"
    /// or "ChallengeLossUI" in one place only would leave that card without its key.
    /// </summary>
    public required GameObject PassLevelUI, PassLevelFX1, PassLevelFX2, ChallengeSuccessUI, ChallengeSuccessIQShowObj, UnlockIQUI, ChallengeLossUI;
    public required Text RewardCountText, ChallengeSuccessTitleText, ChallengeSuccessIQCountText;
    public required Button NextLevelBtn, ReplayBtn, VideoSkipBtn, OpenGiftBtn, CloseUnlockIQBtn;
    public required CurrencyCollect uICurrencyCollect;

    /// <summary>Gold on the navy reward plate.</summary>
    public static readonly Color RewardGold = new(1f, 0.84f, 0.2f, 1f);

    /// <summary>
    /// starIcon belongs to the caller; it is only stored as the point the flying stars head for.
    /// </summary>
    public static LevelPanels Build(Transform canvas, Transform starIcon)
    {
        var (pass, passCard) = Panels.Modal(canvas, "PassLevelUI", new Vector2(520, 540), 22, 0.45f);
        Panels.Title(passCard.transform, "PassLevelTitle", "Level Complete!", -70, 50);
        var plate = Ui.Rect(passCard.transform, "RewardPlate", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(360, 170));
        var plateImg = Ui.Image(plate, new Color(0.07f, 0.14f, 0.34f, 1f), 40);
        plateImg.gradientBottom = new Color(0.1f, 0.2f, 0.45f, 1f);
        var bigStar = Ui.Rect(plate.transform, "RewardStar", new Vector2(0.5f, 0.5f), new Vector2(-80, 0), new Vector2(130, 130));
        Ui.Image(bigStar, Ui.Gold, sprite: "star");
        var reward = Ui.Label(plate.transform, "RewardCountText", "15", new Vector2(0.5f, 0.5f), new Vector2(74, 0), new Vector2(170, 120), 88, RewardGold);
        var next = Panels.Wide(passCard.transform, "NextLevelBtn", "Collect", new Vector2(0, -176), Panels.Green, 320, 104);

        // The burst layer is a child of the panel, not of the card, so its coordinates start from
        // the panel's centre and ignore the card's 22 offset.
        var burst = Ui.Fill(pass.transform, "uICurrencyCollect");
        var collect = burst.AddComponent<CurrencyCollect>();
        // The flyer starts inside the big star: that star's centre is at (-80, 22 + 30 = 52) on
        // the panel and it reaches 65 each way, so (-80, 30) lies within it.
        var flyer = Ui.Rect(burst.transform, "FlyingStar", new Vector2(0.5f, 0.5f), new Vector2(-80, 30), new Vector2(56, 56));
        Ui.Image(flyer, Ui.Gold, sprite: "star");
        flyer.SetActive(false);
        collect.icon = flyer;
        collect.endPos = starIcon;
        pass.SetActive(false);

        var (success, successCard) = Panels.Modal(canvas, "ChallengeSuccessUI", new Vector2(520, 680), 0, 0.45f);
        var title = Panels.Title(successCard.transform, "ChallengeSuccessTitleText", "Get Rewards!", -70, 46);
        var gift = Ui.Rect(successCard.transform, "GiftIcon", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(180, 180));
        Ui.Image(gift, new Color(0.9f, 0.3f, 0.4f), sprite: "gift");
        var iqShow = Ui.Rect(successCard.transform, "ChallengeSuccessIQShowObj", new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(300, 60));
        Ui.Label(iqShow.transform, "IQLabel", "IQ", new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(100, 56), 40, Panels.Purple);
        var iqCount = Ui.Label(iqShow.transform, "ChallengeSuccessIQCountText", "10", new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(180, 56), 44, Panels.Purple);
        // Hidden on its own, so activating the success panel does not bring up the IQ row; it has
        // to be switched on as well.
        iqShow.SetActive(false);
        var openGift = Panels.Wide(successCard.transform, "OpenGiftBtn", "Open Gift", new Vector2(0, -196), Panels.Green, 320, 104);
        success.SetActive(false);

        // Both firework objects hang on the canvas, outside the panels, so they are switched on
        // and off independently of the cards.
        var fx1 = Ui.Fill(canvas, "PassLevelFX1");
        var fireworks1 = fx1.AddComponent<FireworksBurst>();
        fx1.SetActive(false);
        var fx2 = Ui.Fill(canvas, "PassLevelFX2");
        var fireworks2 = fx2.AddComponent<FireworksBurst>();
        fireworks2.bursts = 4;
        fx2.SetActive(false);
        // The flipped board stays in sight for a beat as the card comes.
        pass.AddComponent<DimFadeIn>();
        success.AddComponent<DimFadeIn>();
        // The fireworks' layers go in front of the cards (and of the stars flying from them).
        foreach (var panel in new[] { pass, success })
        {
            // Modal places this layer before the card. Detaching and attaching it again makes it
            // the last child, and so drawn over the card.
            var layer = Panels.FxLayer(panel);
            layer.SetParent(null, false);
            layer.SetParent(panel.transform, false);
        }
        // Looked up by the name passed to Panels.Title above; if the two names differ, the result
        // is null and the fireworks get no title to avoid.
        var passTitle = passCard.transform.Find("PassLevelTitle")?.gameObject.GetComponent<RectTransform>();
        var successTitle = title.gameObject.GetComponent<RectTransform>();
        // Both bursts receive both panels, pass first and success second in either list; keep the
        // two lists in step.
        foreach (var f in new[] { fireworks1, fireworks2 })
        {
            f.layers.Add(Panels.FxLayer(pass));
            f.avoid.Add(passTitle);
            f.layers.Add(Panels.FxLayer(success));
            f.avoid.Add(successTitle);
        }

        var (unlockIQ, unlockCard) = Panels.Modal(canvas, "UnlockIQUI", new Vector2(500, 460), 0, 0.45f);
        Panels.Title(unlockCard.transform, "UnlockIQTitle", "IQ test unlocked!", -70, 44);
        var brain = Ui.Rect(unlockCard.transform, "UnlockIQIcon", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(130, 130));
        Ui.Image(brain, Panels.Purple, sprite: "brain");
        var closeIQ = Panels.Wide(unlockCard.transform, "CloseUnlockIQBtn", "Great!", new Vector2(0, -150), Panels.Purple, 280, 96);
        unlockIQ.SetActive(false);

        var (loss, lossCard) = Panels.Modal(canvas, "ChallengeLossUI", new Vector2(520, 580), 36, 0.55f);
        Panels.Title(lossCard.transform, "ChallengeLossTitle", "Time's up!", -70, 56, Panels.Red);
        var clock = Ui.Rect(lossCard.transform, "LossClock", new Vector2(0.5f, 0.5f), new Vector2(0, 76), new Vector2(140, 140));
        Ui.Image(clock, Panels.Red, sprite: "clock");
        var replay = Panels.Wide(lossCard.transform, "ReplayBtn", "Replay", new Vector2(0, -70), Panels.Green, 320, 100);
        // With Replay centred at -70 and this at -190, both 100 high, a gap of 20 stays between
        // them.
        var videoSkip = Panels.Wide(lossCard.transform, "VideoSkipBtn", "Skip level", new Vector2(0, -190), Panels.Purple, 360, 100, icon: "video");
        // Off by default, so the loss card offers only Replay until this button is activated too.
        videoSkip.gameObject.SetActive(false);
        loss.SetActive(false);

        return new LevelPanels
        {
            PassLevelUI = pass, PassLevelFX1 = fx1, PassLevelFX2 = fx2, ChallengeSuccessUI = success, ChallengeSuccessIQShowObj = iqShow,
            UnlockIQUI = unlockIQ, ChallengeLossUI = loss, RewardCountText = reward, ChallengeSuccessTitleText = title,
            ChallengeSuccessIQCountText = iqCount, NextLevelBtn = next, ReplayBtn = replay, VideoSkipBtn = videoSkip,
            OpenGiftBtn = openGift, CloseUnlockIQBtn = closeIQ, uICurrencyCollect = collect,
        };
    }
}
