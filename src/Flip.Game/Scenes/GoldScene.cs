using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Services;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>
/// The gold game's scene "Gold": the same tiles, box, sounds, pools, SDK root and ads as the main game, laid out by
/// <see cref="SetLevels"/> from its own level text, with the gold controller <see cref="GameControl"/> and its
/// interface: a home screen, the gold and level labels, the pass panel with its fireworks and coins.
/// </summary>
public static class GoldScene
{
    public const string Name = "Gold";

    /// <summary>The folder of the data folder that holds the gold game's database.</summary>
    public const string DataFolderName = "gold";

    /// <summary>
    /// Shared by the counter icon, the reward coin, the flying coin and the subtitle, so the coin
    /// keeps its colour on its way from the panel to the counter.
    /// </summary>
    private static readonly Color Coin = new(1f, 0.78f, 0.16f);
    private static readonly Color CoinDark = new(0.55f, 0.33f, 0.02f, 0.85f);

    public static void Build(World world)
    {
        var sounds = SceneParts.Services(world);
        var cameraHolder = new GameObject("MainCamera");
        var camera = SceneParts.CameraAndLight(cameraHolder.transform);

        // Board: the tiles hang under the board object and nothing else does; it numbers them 1 to 54 when it wakes.
        var board = new GameObject("SetLevels");
        board.SetActive(false);
        var tiles = new List<CubeSet>(BoardGeometry.TileCount);
        for (int i = 0; i < BoardGeometry.TileCount; i++)
            tiles.Add(SceneParts.Tile(board.transform, $"Ground{i}", BoardGeometry.TilePosition(i)));
        var goal = SceneParts.Goal(null);
        var wallRoot = new GameObject("WallRoot");
        var outGround = new GameObject("OutGroundRoot");
        var outGrounds = Scenery.Build(outGround.transform);
        var box = SceneParts.Box(null, sounds, goal, outGround);
        var clearance = camera.gameObject.AddComponent<SceneryClearance>();
        clearance.view = camera;
        clearance.board = board.transform;
        clearance.scenery = outGround.transform;
        clearance.box = box.transform;
        var setLevels = board.AddComponent<SetLevels>();
        setLevels.LevelsText = LaunchOptions.ReadGoldLevels();
        setLevels.LevelsSourceName = LaunchOptions.GoldLevelsSourceName;
        setLevels.PassLevelTrigger = goal.gameObject;
        setLevels.WallRoot = wallRoot;
        setLevels.Player = box.gameObject;
        setLevels.MainCamera = cameraHolder;

        SceneParts.Sky();
        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<Canvas>().sortingOrder = 0;
        var canvas = canvasObj.transform;

        var controlObj = new GameObject("GameControl");
        controlObj.SetActive(false);
        var music = controlObj.AddComponent<AudioSource>();
        music.loop = true;
        music.clip = sounds[SoundLibrary.Music];
        var control = controlObj.AddComponent<GameControl>();
        control.playerControl = box;
        control.OutGrounds = outGrounds;
        control.ButtonClip = sounds[SoundLibrary.ButtonClick];
        control.GoldOutClip = sounds[SoundLibrary.CoinsOut];
        control.GoldInClip = sounds[SoundLibrary.CoinsIn];
        control.BombClip = sounds[SoundLibrary.Fireworks];
        control.WinClip = sounds[SoundLibrary.Win];
        control.ResetColorEvent += () =>
        {
            foreach (var t in tiles) t.ResetLook();
        };
        BuildHud(canvas, control);
        BuildTips(canvas, control);
        BuildPassPanel(canvas, control);
        BuildRatePanel(canvas, control);
        BuildHome(canvas, control);
        Localization.SceneTextKeys.Apply(canvasObj);

        var black = Ui.Fill(canvas, "BlackScreen");
        Ui.Image(black, new Color(0.1f, 0.06f, 0.02f, 1f));
        black.AddComponent<FadeAway>();
        black.SetActive(false);
        control.BlackScreen = black;

        PanelKeys.Apply(world);
        // Everything is wired before anything wakes: the board numbers its tiles, then the box, then the controller.
        board.SetActive(true);
        box.gameObject.SetActive(true);
        controlObj.SetActive(true);
    }

    /// <summary>Level label, gold counter, the settings drawer with sound and shake, tips, and the offers on the right.</summary>
    private static void BuildHud(Transform canvas, GameControl control)
    {
        var top = new Vector2(0.5f, 1f);
        // Under the row of the gear and the two switches, not beside them.
        // On the main game's level plate: the same plate, type and colours in both games.
        var levelPlate = Ui.PlateRect(canvas, "LevelCountRoot", top, new Vector2(0, -148), new Vector2(296, 64));
        control.LevelCount = Ui.Label(levelPlate.transform, "LevelCount", "Level 1", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(256, 60), 40);

        var goldRoot = Ui.Rect(canvas, "GoldCountRoot", new Vector2(1f, 1f), new Vector2(-110, -54), new Vector2(190, 62));
        // The star counter's plate of the main game.
        var pill = Ui.Image(goldRoot, Ui.Plate, 31);
        pill.outlineWidth = 2;
        pill.outlineColor = new Color(1f, 1f, 1f, 0.35f);
        var goldIcon = Ui.Rect(goldRoot.transform, "GoldObj", new Vector2(0f, 0.5f), new Vector2(34, 0), new Vector2(52, 52));
        Ui.Image(goldIcon, Coin, sprite: "coin");
        control.GoldObj = goldIcon;
        control.GoldCount = Ui.Label(goldRoot.transform, "GoldCount", "0", new Vector2(0.5f, 0.5f), new Vector2(26, 0), new Vector2(130, 60), 38,
            align: TextAnchor.MiddleCenter, outline: 2);
        control.GoldCount.outlineColor = CoinDark;

        var settings = Ui.Button(canvas, "settingBtn", new Vector2(0f, 1f), new Vector2(64, -64), new Vector2(84, 84), Panels.Blue, icon: "gear");
        var sound = Ui.Button(canvas, "SoundBtn", new Vector2(0f, 1f), new Vector2(160, -64), new Vector2(84, 84), Panels.Blue, icon: "sound_on");
        var soundLock = Ui.Rect(sound.transform, "SoundLockObj", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        Ui.Image(soundLock, new Color(0.95f, 0.25f, 0.25f, 0.95f), sprite: "slash");
        var shake = Ui.Button(canvas, "ShakeBtn", new Vector2(0f, 1f), new Vector2(256, -64), new Vector2(84, 84), Panels.Blue, icon: "vibrate");
        var shakeLock = Ui.Rect(shake.transform, "ShakeLockObj", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        Ui.Image(shakeLock, new Color(0.95f, 0.25f, 0.25f, 0.95f), sprite: "slash");
        soundLock.SetActive(false);
        sound.gameObject.SetActive(false);
        shake.gameObject.SetActive(false);
        control.settingBtn = settings.gameObject;
        control.SoundBtn = sound.gameObject;
        control.SoundLockObj = soundLock;
        control.ShakeBtn = shake.gameObject;
        control.ShakeLockObj = shakeLock;

        var tips = Ui.Button(canvas, "tipsBtn", new Vector2(0f, 1f), new Vector2(64, -164), new Vector2(72, 72), new Color(0.16f, 0.5f, 0.3f),
            caption: "?", fontSize: 44);
        control.tipsBtn = tips.gameObject;

        (control.HomeUIRateBtn, control.HomeUIShareBtn, control.HomeUISkipBtn) = HomeScreen.OfferButtons(canvas);
    }

    /// <summary>The tips of the first two levels along the bottom; tapping the card puts it away.</summary>
    private static void BuildTips(Transform canvas, GameControl control)
    {
        var tips = Ui.Fill(canvas, "TipsUI");
        // The card is itself a button, because it also serves as the control that closes the tips.
        var leftRight = Ui.Button(tips.transform, "leftRightTips", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(560, 150),
            new Color(0.3f, 0.16f, 0.02f, 0.55f));
        var hand1 = Ui.Rect(leftRight.transform, "Hand", new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(90, 90));
        Ui.Image(hand1, Color.white, sprite: "arrow_right");
        Ui.Label(leftRight.transform, "leftRightTipsText", "Swipe to roll the box onto the goal", new Vector2(0.5f, 0.5f), new Vector2(50, 0),
            new Vector2(420, 120), 30, outline: 2);
        // Takes the same place and size as the left-right card, so only one of the two may show at
        // a time.
        var upDown = Ui.Rect(tips.transform, "upDownTips", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(560, 150));
        Ui.Image(upDown, new Color(0.3f, 0.16f, 0.02f, 0.55f), 40);
        var hand2 = Ui.Rect(upDown.transform, "Hand", new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(90, 90));
        Ui.Image(hand2, Color.white, sprite: "arrow_down");
        Ui.Label(upDown.transform, "upDownTipsText", "Stand it upright on the goal", new Vector2(0.5f, 0.5f), new Vector2(50, 0),
            new Vector2(420, 120), 30, outline: 2);
        // The left-right card keeps its flag on, so switching on TipsUI alone shows that one. For
        // the second tip the two cards have to be swapped.
        upDown.SetActive(false);
        tips.SetActive(false);
        control.TipsUI = tips;
        control.leftRightTips = leftRight.gameObject;
        control.upDownTips = upDown;
        // The same object as leftRightTips: hiding that card also removes this close button.
        control.tipsCloseBtn = leftRight.gameObject;
    }

    /// <summary>The pass panel with the gold it pays, the fireworks over it and the coins that fly to the counter.</summary>
    private static void BuildPassPanel(Transform canvas, GameControl control)
    {
        var (pass, card) = Panels.Modal(canvas, "PassLevelUI", new Vector2(520, 560), 20, 0.35f);
        Panels.Title(card.transform, "PassLevelTitle", "Level Complete!", -70, 50);
        var coin = Ui.Rect(card.transform, "RewardCoin", new Vector2(0.5f, 0.5f), new Vector2(-90, 30), new Vector2(140, 140));
        Ui.Image(coin, Coin, sprite: "coin");
        var reward = Ui.Label(card.transform, "RewardGold", "150", new Vector2(0.5f, 0.5f), new Vector2(80, 30), new Vector2(230, 120), 88,
            new Color(1f, 0.75f, 0.1f), outline: 4);
        reward.outlineColor = CoinDark;
        var next = Panels.Wide(card.transform, "NextLevelBtn", "Collect", new Vector2(0, -170), Panels.Green, 320, 104);

        var burst = Ui.Fill(pass.transform, "uICurrencyCollect");
        var collect = burst.AddComponent<CurrencyCollect>();
        var flyer = Ui.Rect(burst.transform, "FlyingCoin", new Vector2(0.5f, 0.5f), new Vector2(-90, 50), new Vector2(56, 56));
        Ui.Image(flyer, Coin, sprite: "coin");
        flyer.SetActive(false);
        collect.icon = flyer;
        collect.endPos = control.GoldObj!.transform;
        pass.SetActive(false);

        var fx1 = Ui.Fill(canvas, "passLevelFX1");
        var fireworks1 = fx1.AddComponent<FireworksBurst>();
        fx1.SetActive(false);
        var fx2 = Ui.Fill(canvas, "passLevelFX2");
        var fireworks2 = fx2.AddComponent<FireworksBurst>();
        fireworks2.bursts = 4;
        fx2.SetActive(false);
        // As in the main game: the dim comes up after a beat, the fireworks burst in front of the card, off its title.
        pass.AddComponent<DimFadeIn>();
        var layer = Panels.FxLayer(pass);
        layer.SetParent(null, false);
        layer.SetParent(pass.transform, false);
        var title = card.transform.Find("PassLevelTitle")?.gameObject.GetComponent<RectTransform>();
        foreach (var f in new[] { fireworks1, fireworks2 })
        {
            f.layers.Add(layer);
            f.avoid.Add(title);
        }

        control.PassLevelUI = pass;
        control.RewardGold = reward;
        control.NextLevelBtn = next.gameObject;
        control.uICurrencyCollect = collect;
        control.passLevelFX1 = fx1;
        control.passLevelFX2 = fx2;
    }

    /// <summary>A rate prompt with its two buttons; either one goes on to the pass panel.</summary>
    private static void BuildRatePanel(Transform canvas, GameControl control)
    {
        var (rateUI, card) = Panels.Modal(canvas, "RateUI", new Vector2(500, 440), 20, 0.45f);
        Panels.Title(card.transform, "RateTitle", "Enjoying Flip?", -70, 46);
        var star = Ui.Rect(card.transform, "RateStar", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(120, 120));
        Ui.Image(star, Ui.Gold, sprite: "star");
        // The two centres are 220 apart and each button is 200 wide, which leaves a gap of 20
        // between them.
        var rate = Panels.Wide(card.transform, "RateBtn", "Rate", new Vector2(-110, -140), new Color(1f, 0.6f, 0.25f), 200, 90);
        var close = Panels.Wide(card.transform, "CloseRateBtn", "Later", new Vector2(110, -140), Panels.Blue, 200, 90);
        rateUI.SetActive(false);
        control.RateBtn = rate.gameObject;
        control.CloseRateBtn = close.gameObject;
    }

    private static void BuildHome(Transform canvas, GameControl control)
    {
        var home = Ui.Fill(canvas, "homeUI");
        // It takes the clicks but leaves the sky and the board clear: no haze over the home screen.
        var shade = Ui.Image(home, new Color(0.3f, 0.17f, 0.02f, 0f), blocksClicks: true);
        shade.gradientBottom = new Color(0.3f, 0.17f, 0.02f, 0.06f);
        // Between the level's label and the board, clear of the box.
        var title = Ui.Rect(home.transform, "nameEN", new Vector2(0.5f, 1f), new Vector2(0, -270), new Vector2(600, 260));
        Ui.Label(title.transform, "TitleEN", "FLIP", new Vector2(0.5f, 0.5f), new Vector2(0, 25), new Vector2(600, 140), 128, Color.white, outline: 7).language = "en";
        var subtitle = Ui.Label(title.transform, "GoldSubtitle", "GOLD RUSH", new Vector2(0.5f, 0.5f), new Vector2(0, -65), new Vector2(600, 56), 44,
            Coin, outline: 4);
        // A deep brown edge: the gold letters read at 4.5:1 against it over the sky.
        subtitle.outlineColor = new Color(0.3f, 0.14f, 0.01f, 1f);
        var play = Ui.Button(home.transform, "playBtn", new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(340, 130), Panels.Green, caption: "PLAY", fontSize: 64);
        var rank = Ui.Button(home.transform, "RankBtn", new Vector2(0.5f, 0f), new Vector2(240, 330), new Vector2(96, 96), Panels.Orange, icon: "trophy");
        control.homeUI = home;
        control.playBtn = play.gameObject;
        control.RankBtn = rank.gameObject;
        // The same map over the gold game's own levels, its button under Play.
        var mapBtn = Panels.Wide(home.transform, "LevelMapBtn", "Levels", new Vector2(0, -372), Panels.Blue, 240, 72);
        mapBtn.GetComponentInChildren<Text>()!.fontSize = 32;
        var (map, levelMap, close) = ReplayUi.MapCard(canvas);
        control.LevelMapBtn = mapBtn.gameObject;
        control.LevelMapUI = map;
        control.CloseLevelMapBtn = close.gameObject;
        control.levelMap = levelMap;
    }
}
