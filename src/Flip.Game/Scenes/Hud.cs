using System.Numerics;
using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>
/// The in-level interface: level label, star counter, cycle progress, special-level indicators, tips, clock; and
/// the layers of the canvas in drawing order: <see cref="LevelHud"/>, the home screen's <see cref="HomeLayer"/>, the
/// level panels' <see cref="PanelLayer"/>, the star counter's <see cref="TopHud"/> (above the panels' dim, so the
/// stars of a reward are seen landing) and the load cover. The home screen hides the level HUD and the star counter.
/// </summary>
/// <remarks>
/// Layout of the top of the 640 x 1136 frame: row 1 (the home button, the level label, the star counter) and row 2
/// (the cycle or special-level plate, the offers) each keep their own column, so nothing covers
/// anything; the challenge clock sits inside the special-level plate, above every panel's card. The board takes
/// the space between row 2 and the tips at the bottom (<see cref="BoardArea"/>).
/// </remarks>
public sealed class Hud
{
    /// <summary>Canvas units from the top of the frame to the bottom of row 2, and from the bottom to the top of the tips.</summary>
    public const float TopReserved = ScreenPlaces.Height - 880, BottomReserved = 240;

    public required GameObject Canvas { get; init; }
    public required GameObject LevelHud { get; init; }
    public required Transform HomeLayer { get; init; }
    public required Transform PanelLayer { get; init; }
    public required GameObject TopHud { get; init; }
    public required RectTransform BoardArea { get; init; }
    public required Text LevelCount { get; init; }
    public required Text StarCount { get; init; }
    public required GameObject StarCountRoot { get; init; }
    public required GameObject NormalLevelRootObj { get; init; }
    public required List<Image> ProgressImages { get; init; }
    public required GameObject SpecialLevelRootObj { get; init; }
    public required GameObject RewardObjInNormalLevel { get; init; }
    public required GameObject ChallengeObjInNormalLevel { get; init; }
    public required GameObject RewardObjInSepecialLevel { get; init; }
    public required GameObject ChallengeObjInSpecialLevel { get; init; }
    public required GameObject ChallengeLevelTimeObj { get; init; }
    public required Text TimeCountText { get; init; }
    public required GameObject TipsUI { get; init; }
    public required GameObject LeftRightTips { get; init; }
    public required GameObject UpDownTips { get; init; }
    public required GameObject BlackScreen { get; init; }
    public required GameObject SkinBtn { get; init; }
    public required GameObject SkinTipsUI { get; init; }
    public required GameObject IQBtn { get; init; }
    public required GameObject IQTipsUI { get; init; }
    public required Text maxLevelText { get; init; }

    /// <summary>Centre of row 1 and row 2, from the top of the frame.</summary>
    public const float Row1 = -62, Row2 = -158;

    /// <summary>Horizontal centre of the side columns, from the left and right edges.</summary>
    public const float Column = 62;

    public static readonly Color ClockRed = new(0.78f, 0.16f, 0.14f, 1f);

    public static Hud Build()
    {
        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<Canvas>().sortingOrder = 0;
        var root = canvasObj.transform;
        var top = new Vector2(0.5f, 1f);

        var levelHud = Ui.Fill(root, "LevelHud").transform;
        var area = Ui.Fill(levelHud, "BoardArea").GetComponent<RectTransform>()!;
        area.Stretch(left: 20, bottom: BottomReserved, right: 20, top: TopReserved);

        var levelPlate = Ui.PlateRect(levelHud, "LevelCountRoot", top, new Vector2(0, Row1), new Vector2(296, 72));
        var level = Ui.Label(levelPlate.transform, "LevelCount", "Level 1", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(248, 68), 44);

        // Six-level cycle: five progress marks and the next special level's icon.
        var normal = Ui.PlateRect(levelHud, "NormalLevelRootObj", top, new Vector2(0, Row2), new Vector2(380, 56));
        var progress = new List<Image>();
        for (int i = 0; i < 5; i++)
        {
            var mark = Ui.Rect(normal.transform, $"ProgressImage{i}", new Vector2(0f, 0.5f), new Vector2(42 + i * 60, 0), new Vector2(48, 18));
            progress.Add(Ui.Image(mark, Color.white, 9));
        }
        var rewardSmall = Ui.Rect(normal.transform, "RewardObjInNormalLevel", new Vector2(1f, 0.5f), new Vector2(-38, 0), new Vector2(44, 44));
        Ui.Image(rewardSmall, Ui.Gold, sprite: "gift");
        var challengeSmall = Ui.Rect(normal.transform, "ChallengeObjInNormalLevel", new Vector2(1f, 0.5f), new Vector2(-38, 0), new Vector2(44, 44));
        Ui.Image(challengeSmall, Ui.Coral, sprite: "clock");

        // The special level's plate; on a challenge it holds the clock, so no other level ever shows one.
        // Tall enough for two even lines where a language needs them.
        var special = Ui.PlateRect(levelHud, "SpecialLevelRootObj", top, new Vector2(0, Row2 - 6), new Vector2(392, 80));
        special.GetComponent<Image>()!.cornerRadius = 26;
        var rewardBig = Ui.Rect(special.transform, "RewardObjInSepecialLevel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(392, 80));
        Ui.Label(rewardBig.transform, "RewardLevelText", "Bonus: collect the stars!", new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(340, 66), 28, Ui.Gold);
        var challengeBig = Ui.Rect(special.transform, "ChallengeObjInSpecialLevel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(392, 80));
        Ui.Label(challengeBig.transform, "ChallengeLevelText", "Beat the clock!", new Vector2(0f, 0.5f), new Vector2(146, 0),
            new Vector2(212, 66), 30, Ui.Coral);
        var clock = Ui.Rect(challengeBig.transform, "ChallengeLevelTimeObj", new Vector2(1f, 0.5f), new Vector2(-70, 0), new Vector2(124, 50));
        Ui.Image(clock, ClockRed, 25);
        var clockIcon = Ui.Rect(clock.transform, "ClockIcon", new Vector2(0f, 0.5f), new Vector2(28, 0), new Vector2(36, 36));
        Ui.Image(clockIcon, Color.white, sprite: "clock");
        var time = Ui.Label(clock.transform, "TimeCountText", "20", new Vector2(0.5f, 0.5f), new Vector2(18, 0), new Vector2(72, 48), 34);
        clock.SetActive(false);
        special.SetActive(false);

        // Tutorial tips along the bottom: how to roll on this machine.
        var tips = Ui.Fill(levelHud, "TipsUI");
        var leftRight = Tip(tips.transform, "LeftRightTips", "arrow_right", "LeftRightTipsText", "Roll right:\n→, D or drag right");
        var upDown = Tip(tips.transform, "UpDownTips", "arrow_down", "UpDownTipsText", "Roll down to the goal:\n↓, S or drag down");
        upDown.SetActive(false);
        tips.SetActive(false);

        // Feature buttons in the bottom corners, beside the tips and under every card, hidden until their feature unlocks.
        var skinBtn = Ui.Button(levelHud, "SkinBtn", new Vector2(0f, 0f), new Vector2(56, 122), new Vector2(80, 80), Panels.Blue, icon: "skin");
        var skinTip = Ui.Rect(skinBtn.transform, "SkinTipsUI", new Vector2(1f, 1f), new Vector2(-6, -6), new Vector2(26, 26));
        Ui.Image(skinTip, Panels.Red, 13);
        var iqBtn = Ui.Button(levelHud, "IQBtn", new Vector2(1f, 0f), new Vector2(-56, 122), new Vector2(80, 80), Panels.Purple, icon: "brain");
        var iqTip = Ui.Rect(iqBtn.transform, "IQTipsUI", new Vector2(1f, 1f), new Vector2(-6, -6), new Vector2(26, 26));
        Ui.Image(iqTip, Panels.Red, 13);
        skinBtn.gameObject.SetActive(false);
        iqBtn.gameObject.SetActive(false);

        var maxLevel = Ui.Label(root, "maxLevelText", "", new Vector2(1f, 0f), new Vector2(-80, 30), new Vector2(150, 40), 22, Ui.Ink);
        maxLevel.gameObject.SetActive(false);

        var homeLayer = Ui.Fill(root, "HomeLayer").transform;
        var panelLayer = Ui.Fill(root, "PanelLayer").transform;

        // Star counter: a plate at the top right with the star icon and the balance.
        var topHud = Ui.Fill(root, "TopHud");
        var starRoot = Ui.PlateRect(topHud.transform, "StarCountRoot", new Vector2(1f, 1f), new Vector2(-94, Row1), new Vector2(148, 64));
        var starIcon = Ui.Rect(starRoot.transform, "StarIcon", new Vector2(0f, 0.5f), new Vector2(34, 0), new Vector2(48, 48));
        Ui.Image(starIcon, Ui.Gold, sprite: "star");
        var stars = Ui.Label(starRoot.transform, "StarCount", "0", new Vector2(0.5f, 0.5f), new Vector2(22, 0), new Vector2(92, 60), 34);

        // A cover over everything at each load that fades itself away.
        var black = Ui.Fill(root, "BlackScreen");
        Ui.Image(black, new Color(0.03f, 0.06f, 0.14f, 1f));
        black.AddComponent<FadeAway>();
        black.SetActive(false);

        return new Hud
        {
            Canvas = canvasObj, LevelHud = levelHud.gameObject, HomeLayer = homeLayer, PanelLayer = panelLayer, TopHud = topHud, BoardArea = area, LevelCount = level, StarCount = stars, StarCountRoot = starRoot,
            NormalLevelRootObj = normal, ProgressImages = progress, SpecialLevelRootObj = special,
            RewardObjInNormalLevel = rewardSmall, ChallengeObjInNormalLevel = challengeSmall,
            RewardObjInSepecialLevel = rewardBig, ChallengeObjInSpecialLevel = challengeBig,
            ChallengeLevelTimeObj = clock, TimeCountText = time, TipsUI = tips, LeftRightTips = leftRight, UpDownTips = upDown,
            BlackScreen = black, SkinBtn = skinBtn.gameObject, SkinTipsUI = skinTip, IQBtn = iqBtn.gameObject, IQTipsUI = iqTip,
            maxLevelText = maxLevel,
        };
    }

    private static GameObject Tip(Transform tips, string name, string arrow, string textName, string text)
    {
        // Between the feature buttons in the corners and the notes above them, clear of the banner.
        var tip = Ui.PlateRect(tips, name, new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(320, 148));
        tip.GetComponent<Image>()!.cornerRadius = 16;
        var hand = Ui.Rect(tip.transform, "Hand", new Vector2(0f, 0.5f), new Vector2(38, 0), new Vector2(48, 48));
        Ui.Image(hand, Ui.Gold, sprite: arrow);
        Ui.Label(tip.transform, textName, text, new Vector2(0.5f, 0.5f), new Vector2(28, 0), new Vector2(236, 136), 26);
        return tip;
    }
}
