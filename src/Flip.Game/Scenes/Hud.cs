using System.Numerics;
using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>The in-level interface: level label, star counter, cycle progress, special-level indicators, tips, clock.</summary>
public sealed class Hud
{
    public required GameObject Canvas { get; init; }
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

    public static Hud Build()
    {
        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<Canvas>().sortingOrder = 0;
        var root = canvasObj.transform;
        var top = new Vector2(0.5f, 1f);

        var level = Ui.Label(root, "LevelCount", "Level 1", top, new Vector2(0, -92), new Vector2(520, 86), 62, outline: 4);

        // Star counter: a pill at the top right with the star icon and the balance.
        var starRoot = Ui.Rect(root, "StarCountRoot", new Vector2(1f, 1f), new Vector2(-104, -54), new Vector2(170, 62));
        Ui.Image(starRoot, Ui.Pill, 31);
        var starIcon = Ui.Rect(starRoot.transform, "StarIcon", new Vector2(0f, 0.5f), new Vector2(34, 0), new Vector2(52, 52));
        Ui.Image(starIcon, Ui.Gold, sprite: "star");
        var stars = Ui.Label(starRoot.transform, "StarCount", "0", new Vector2(0.5f, 0.5f), new Vector2(24, 0), new Vector2(110, 60), 38,
            align: TextAnchor.MiddleCenter, outline: 2);

        // Six-level cycle: five progress marks and the special level's icon.
        var normal = Ui.Rect(root, "NormalLevelRootObj", top, new Vector2(0, -168), new Vector2(420, 44));
        var progress = new List<Image>();
        for (int i = 0; i < 5; i++)
        {
            var mark = Ui.Rect(normal.transform, $"ProgressImage{i}", new Vector2(0f, 0.5f), new Vector2(34 + i * 66, 0), new Vector2(54, 20));
            var img = Ui.Image(mark, Color.white, 10);
            img.outlineWidth = 2;
            img.outlineColor = Ui.Outline;
            progress.Add(img);
        }
        var rewardSmall = Ui.Rect(normal.transform, "RewardObjInNormalLevel", new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(56, 56));
        Ui.Image(rewardSmall, Ui.Gold, sprite: "gift");
        var challengeSmall = Ui.Rect(normal.transform, "ChallengeObjInNormalLevel", new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(56, 56));
        Ui.Image(challengeSmall, new Color(1f, 0.42f, 0.35f), sprite: "clock");

        var special = Ui.Rect(root, "SpecialLevelRootObj", top, new Vector2(0, -172), new Vector2(460, 64));
        Ui.Image(special, Ui.Pill, 32);
        var rewardBig = Ui.Rect(special.transform, "RewardObjInSepecialLevel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 64));
        Ui.Label(rewardBig.transform, "RewardLevelText", "Bonus level: collect the stars!", new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(440, 60), 30, Ui.Gold, outline: 2);
        var challengeBig = Ui.Rect(special.transform, "ChallengeObjInSpecialLevel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 64));
        Ui.Label(challengeBig.transform, "ChallengeLevelText", "Challenge: 20 seconds!", new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(440, 60), 30, new Color(1f, 0.55f, 0.45f), outline: 2);
        special.SetActive(false);

        var clock = Ui.Rect(root, "ChallengeLevelTimeObj", top, new Vector2(0, -250), new Vector2(150, 70));
        Ui.Image(clock, new Color(0.9f, 0.25f, 0.2f, 0.85f), 35);
        var clockIcon = Ui.Rect(clock.transform, "ClockIcon", new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(48, 48));
        Ui.Image(clockIcon, Color.white, sprite: "clock");
        var time = Ui.Label(clock.transform, "TimeCountText", "20", new Vector2(0.5f, 0.5f), new Vector2(22, 0), new Vector2(90, 66), 42, outline: 2);
        clock.SetActive(false);

        // Tutorial tips along the bottom.
        var tips = Ui.Fill(root, "TipsUI");
        var leftRight = Ui.Rect(tips.transform, "LeftRightTips", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(560, 150));
        Ui.Image(leftRight, Ui.Pill, 40);
        var hand1 = Ui.Rect(leftRight.transform, "Hand", new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(90, 90));
        Ui.Image(hand1, Color.white, sprite: "arrow_right");
        Ui.Label(leftRight.transform, "LeftRightTipsText", "Swipe right to roll the box", new Vector2(0.5f, 0.5f), new Vector2(50, 0),
            new Vector2(420, 120), 32, outline: 2);
        var upDown = Ui.Rect(tips.transform, "UpDownTips", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(560, 150));
        Ui.Image(upDown, Ui.Pill, 40);
        var hand2 = Ui.Rect(upDown.transform, "Hand", new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(90, 90));
        Ui.Image(hand2, Color.white, sprite: "arrow_down");
        Ui.Label(upDown.transform, "UpDownTipsText", "Now swipe down, stand it on the goal", new Vector2(0.5f, 0.5f), new Vector2(50, 0),
            new Vector2(420, 120), 30, outline: 2);
        upDown.SetActive(false);
        tips.SetActive(false);

        // Feature buttons on the left, hidden until their feature unlocks.
        var skinBtn = Ui.Button(root, "SkinBtn", new Vector2(0f, 1f), new Vector2(64, -170), new Vector2(84, 84), new Color(0.35f, 0.6f, 1f), icon: "skin");
        var skinTip = Ui.Rect(skinBtn.transform, "SkinTipsUI", new Vector2(1f, 1f), new Vector2(-6, -6), new Vector2(26, 26));
        Ui.Image(skinTip, new Color(1f, 0.25f, 0.25f), 13);
        var iqBtn = Ui.Button(root, "IQBtn", new Vector2(0f, 1f), new Vector2(64, -270), new Vector2(84, 84), new Color(0.6f, 0.4f, 1f), icon: "brain");
        var iqTip = Ui.Rect(iqBtn.transform, "IQTipsUI", new Vector2(1f, 1f), new Vector2(-6, -6), new Vector2(26, 26));
        Ui.Image(iqTip, new Color(1f, 0.25f, 0.25f), 13);
        skinBtn.gameObject.SetActive(false);
        iqBtn.gameObject.SetActive(false);

        var maxLevel = Ui.Label(root, "maxLevelText", "", new Vector2(1f, 0f), new Vector2(-80, 30), new Vector2(150, 40), 22,
            new Color(1, 1, 1, 0.6f));
        maxLevel.gameObject.SetActive(false);

        // A cover over everything at each load that fades itself away.
        var black = Ui.Fill(root, "BlackScreen");
        Ui.Image(black, new Color(0.03f, 0.06f, 0.14f, 1f));
        black.AddComponent<FadeAway>();
        black.SetActive(false);

        return new Hud
        {
            Canvas = canvasObj, LevelCount = level, StarCount = stars, StarCountRoot = starRoot,
            NormalLevelRootObj = normal, ProgressImages = progress, SpecialLevelRootObj = special,
            RewardObjInNormalLevel = rewardSmall, ChallengeObjInNormalLevel = challengeSmall,
            RewardObjInSepecialLevel = rewardBig, ChallengeObjInSpecialLevel = challengeBig,
            ChallengeLevelTimeObj = clock, TimeCountText = time, TipsUI = tips, LeftRightTips = leftRight, UpDownTips = upDown,
            BlackScreen = black, SkinBtn = skinBtn.gameObject, SkinTipsUI = skinTip, IQBtn = iqBtn.gameObject, IQTipsUI = iqTip,
            maxLevelText = maxLevel,
        };
    }
}
