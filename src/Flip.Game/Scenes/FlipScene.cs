using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Sdk;
using Flip.Game.Services;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>The game scene "Flip": camera and light, the board with its tiles and goal, the box and the interface.</summary>
public static class FlipScene
{
    public const string Name = "Flip";

    public static void Register(World world) => world.RegisterScene(Name, Build);

    public static void Build(World world)
    {
        int ground = Layers.NameToLayer("Ground");
        int player = Layers.NameToLayer("Player");

        var sounds = SoundLibrary.Load(LaunchOptions.ContentDir);
        SoundResources.RegisterTemplates();
        if (Vorel.Instance == null || !GameObject.IsAlive(Vorel.Instance.gameObject))
        {
            // The SDK root survives scene loads; its pool and sound player hang under it and survive with it.
            var sdk = SdkRoot.Build(world);
            new GameObject("MyPool", sdk.transform).AddComponent<MyPool>();
            new GameObject("MySound", sdk.transform).AddComponent<MySound>().buttonSound = sounds[SoundLibrary.ButtonClick];
        }

        // The game's own pool and sound player.
        new GameObject("MyPoolManager").AddComponent<MyPoolManager>();
        var soundManager = new GameObject("SoundManager").AddComponent<SoundManager>();
        soundManager.audioSourcePrefab = SoundResources.AudioSourceTemplate;
        soundManager.btnSound = sounds[SoundLibrary.ButtonClick];

        var cam = new GameObject("Main Camera");
        cam.transform.position = new Vector3(0, 15.5f, -9.2f);
        var camera = cam.AddComponent<Camera>();
        camera.target = new Vector3(0, 0, -0.7f);
        camera.fieldOfView = 42f;
        camera.backgroundColor = new Color(0.55f, 0.78f, 0.96f);

        var sun = new GameObject("Directional Light");
        var light = sun.AddComponent<Light>();
        light.direction = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
        light.intensity = 0.8f;
        light.ambient = new Color(0.5f, 0.53f, 0.6f);

        // Board: a parent that the level loader toggles, the centred root, 54 tiles and the goal.
        var groundParent = new GameObject("GroundParent");
        var groundRoot = new GameObject("GroundRoot", groundParent.transform);
        var centring = groundRoot.AddComponent<GroundPosSetting>();
        var tiles = new List<CubeSet>(BoardGeometry.TileCount);
        var tileObjects = new GameObject[BoardGeometry.TileCount];
        for (int i = 0; i < BoardGeometry.TileCount; i++)
        {
            var t = new GameObject($"Ground{i}", groundRoot.transform) { layer = ground };
            t.transform.localPosition = BoardGeometry.TilePosition(i);
            var mr = t.AddComponent<MeshRenderer>();
            mr.mesh = MeshKind.RoundedCube;
            mr.size = new Vector3(0.96f, 1f, 0.96f);
            mr.material = new Material(BoxLook.TileColor, "tile");
            t.AddComponent<BoxCollider>();
            // The volume is centred on the tile and reaches past both faces, so the box resting on it overlaps it
            // whichever way up the tile has been flipped.
            var vol = t.AddComponent<BoxCollider>();
            vol.isTrigger = true;
            vol.size = new Vector3(0.9f, 1.5f, 0.9f);
            tiles.Add(t.AddComponent<CubeSet>());
            tileObjects[i] = t;
        }
        FillEdgeLines(centring, tileObjects);

        var goal = new GameObject("PassLevel", groundRoot.transform) { layer = ground };
        var goalMesh = goal.AddComponent<MeshRenderer>();
        goalMesh.mesh = MeshKind.RoundedCube;
        goalMesh.size = new Vector3(0.96f, 1f, 0.96f);
        goalMesh.material = new Material(BoxLook.DefaultColor, "goal") { emission = 0.25f };
        var goalVolume = goal.AddComponent<BoxCollider>();
        goalVolume.isTrigger = true;
        goalVolume.center = new Vector3(0, 0.25f, 0);
        goalVolume.size = new Vector3(0.9f, 1.5f, 0.9f);
        var goalMarker = goal.AddComponent<PassLevelTrigger>();

        var outGround = new GameObject("OutGroundRoot");
        var outGrounds = Scenery.Build(outGround.transform);

        var starsRoot = new GameObject("StarsRoot");
        var starTemplate = StarTemplate(sounds[SoundLibrary.StarTouch]);

        // The box: the root rolls; "Player" carries the collider; the skin models hang below. It hangs
        // under the board root so that centring the board carries it along.
        var box = new GameObject("PlayerControl", groundRoot.transform);
        box.transform.position = new Vector3(0, 1.5f, 0);
        box.AddComponent<Rigidbody>();
        var body = new GameObject("Player", box.transform) { layer = player };
        var bodyCollider = body.AddComponent<BoxCollider>();
        bodyCollider.size = new Vector3(0.98f, 1.98f, 0.98f);
        var skins = new GameObject[SkinModels.ObjectNames.Length];
        for (int i = 0; i < skins.Length; i++)
        {
            skins[i] = SkinModels.Build((TypesID)i, box.transform);
            if (i > 0) skins[i].SetActive(false);
        }
        var trail = new GameObject("Trail", box.transform);
        var trailRenderer = trail.AddComponent<TrailRenderer>();
        trailRenderer.color = new Color(1f, 1f, 1f, 0.8f);

        // Interface: the sky behind the board and the level's interface over it.
        var bgCanvas = new GameObject("BGCanvas");
        bgCanvas.AddComponent<Canvas>().sortingOrder = -10;
        var bg = new GameObject("BG", bgCanvas.transform);
        bg.AddComponent<RectTransform>().Stretch();
        var bgImage = bg.AddComponent<Image>();
        bgImage.color = new Color(0.42f, 0.7f, 0.98f);
        bgImage.gradientBottom = new Color(0.78f, 0.9f, 1f);
        bgImage.raycastTarget = false;
        // A soft sheen that keeps turning over the sky.
        var glow = new GameObject("BGGlow", bgCanvas.transform);
        glow.AddComponent<RectTransform>().Stretch();
        glow.AddComponent<Image>().raycastTarget = false;
        var sheen = glow.AddComponent<UIGradient>();
        sheen.color1 = new Color(1f, 1f, 1f, 0.16f);
        sheen.color2 = new Color(1f, 1f, 1f, 0f);
        glow.AddComponent<GradientAni>();
        var hud = Hud.Build();
        var home = HomeScreen.Build(hud.Canvas.transform);
        var panels = LevelPanels.Build(hud.Canvas.transform, hud.StarCountRoot.transform.Find("StarIcon")!);
        var pulse = hud.StarCountRoot.AddComponent<PulseAnimation>();
        var shop = SkinShopPanel.Build(hud.Canvas.transform, hud);
        var gifts = GiftPanel.Build(panels, hud.StarCountRoot.transform.Find("StarIcon")!);
        var iq = IQPanel.Build(hud.Canvas.transform);
        // The notices of the video tip are for the panels too: it stays over them.
        home.VideoTipsUI.transform.SetParent(null, false);
        home.VideoTipsUI.transform.SetParent(hud.Canvas.transform, false);

        // The controller and the box are wired last so every reference exists when they wake.
        var gameObj = new GameObject("Game");
        gameObj.SetActive(false);
        var music = gameObj.AddComponent<AudioSource>();
        music.loop = true;
        music.clip = sounds[SoundLibrary.Music];
        box.SetActive(false);
        gameObj.AddComponent<MyDailyCheck>();
        var game = gameObj.AddComponent<Game>();
        var control = box.AddComponent<PlayerControl>();
        control.game = game;
        control.jumpSound = sounds[SoundLibrary.Jump];
        control.launchSound = sounds[SoundLibrary.Launch];
        control.dieSound = sounds[SoundLibrary.Fall];
        control.moveSound = sounds[SoundLibrary.Land];
        control.warnSound = sounds[SoundLibrary.Warn];
        control.passLevelTrigger = goalMarker;
        control.passLevelTriggerMaterial = goalMesh.material;
        control.OutGroundRoot = outGround;
        control.trailRenderer = trailRenderer;
        control.DefaultTypeObj = skins[0];
        control.SciBoxTypeObj = skins[1];
        control.SpeakerBoxTypeObj = skins[2];
        control.ColorBoxTypeObj = skins[3];
        control.IronBoxTypeObj = skins[4];
        control.MoneyBoxTypeObj = skins[5];
        control.StoneBoxTypeObj = skins[6];
        control.WoodBoxTypeObj = skins[7];
        control.GrassBoxTypeObj = skins[8];
        game.LocalLevelDataText = LaunchOptions.ReadShippedLevels();
        game.GroundRoot = groundRoot;
        game.Grounds = tiles;
        game.passLevelTriggerObj = goal;
        game.playerControl = control;
        game.OutGrounds = outGrounds;
        game.StarsRoot = starsRoot;
        game.StarObjInLevel = starTemplate;
        game.BlackScreen = hud.BlackScreen;
        game.LevelCount = hud.LevelCount;
        game.StarCount = hud.StarCount;
        game.StarCountRoot = hud.StarCountRoot;
        game.TipsUI = hud.TipsUI;
        game.LeftRightTips = hud.LeftRightTips;
        game.UpDownTips = hud.UpDownTips;
        game.NormalLevelRootObj = hud.NormalLevelRootObj;
        game.ProgressImages = hud.ProgressImages;
        game.SpecialLevelRootObj = hud.SpecialLevelRootObj;
        game.RewardObjInNormalLevel = hud.RewardObjInNormalLevel;
        game.RewardObjInSepecialLevel = hud.RewardObjInSepecialLevel;
        game.ChallengeObjInNormalLevel = hud.ChallengeObjInNormalLevel;
        game.ChallengeObjInSpecialLevel = hud.ChallengeObjInSpecialLevel;
        game.ChallengeLevelTimeObj = hud.ChallengeLevelTimeObj;
        game.TimeCountText = hud.TimeCountText;
        game.SkinBtn = hud.SkinBtn;
        game.SkinTipsUI = hud.SkinTipsUI;
        game.IQBtn = hud.IQBtn;
        game.IQTipsUI = hud.IQTipsUI;
        game.maxLevelText = hud.maxLevelText;
        game.homeUI = home.homeUI;
        game.settingUI = home.settingUI;
        game.nameCN = home.nameCN;
        game.nameEN = home.nameEN;
        game.playBtn = home.playBtn;
        game.settingBtn = home.settingBtn;
        game.closeSettingBtn = home.closeSettingBtn;
        game.UpdateBtn = home.UpdateBtn;
        game.backBtn = home.backBtn;
        game.resetLevelBtn = home.resetLevelBtn;
        game.privacyBtn = home.privacyBtn;
        game.termsBtn = home.termsBtn;
        game.SoundBtn = home.SoundBtn.gameObject;
        game.ShakeBtn = home.ShakeBtn.gameObject;
        game.SoundLockObj = home.SoundLockObj;
        game.ShakeLockObj = home.ShakeLockObj;
        game.HomeUIRateBtn = home.HomeUIRateBtn;
        game.HomeUIShareBtn = home.HomeUIShareBtn;
        game.HomeUISkipBtn = home.HomeUISkipBtn;
        game.VideoTipsUI = home.VideoTipsUI;
        game.VideoTipsText = home.VideoTipsText;
        game.PassLevelUI = panels.PassLevelUI;
        game.PassLevelFX1 = panels.PassLevelFX1;
        game.PassLevelFX2 = panels.PassLevelFX2;
        game.RewardCountText = panels.RewardCountText;
        game.NextLevelBtn = panels.NextLevelBtn;
        game.ChallengeSuccessUI = panels.ChallengeSuccessUI;
        game.ChallengeSuccessTitleText = panels.ChallengeSuccessTitleText;
        game.ChallengeSuccessIQShowObj = panels.ChallengeSuccessIQShowObj;
        game.ChallengeSuccessIQCountText = panels.ChallengeSuccessIQCountText;
        game.UnlockIQUI = panels.UnlockIQUI;
        game.OpenGiftBtn = panels.OpenGiftBtn;
        game.CloseUnlockIQBtn = panels.CloseUnlockIQBtn;
        game.ChallengeLossUI = panels.ChallengeLossUI;
        game.ReplayBtn = panels.ReplayBtn;
        game.VideoSkipBtn = panels.VideoSkipBtn;
        game.uICurrencyCollect = panels.uICurrencyCollect;
        game.starTweenAni = pulse;
        game.GoldOutClip = sounds[SoundLibrary.CoinsOut];
        game.GoldInClip = sounds[SoundLibrary.CoinsIn];
        game.BombClip = sounds[SoundLibrary.Fireworks];
        game.WinClip = sounds[SoundLibrary.Win];
        game.GetStarClip = sounds[SoundLibrary.StarGain];
        shop.Wire(game);
        gifts.Wire(game);
        iq.Wire(game);
        SkinModels.SetPlayerColors(control);
        // The controller reads the chosen skin before the box first shows it.
        gameObj.SetActive(true);
        box.SetActive(true);
    }

    /// <summary>A star of a reward level: a spinning gold star the box picks up.</summary>
    private static Prefab StarTemplate(AudioClip touch) => new("StarObjInLevel", go =>
    {
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = MeshKind.Star;
        mr.size = new Vector3(0.55f, 0.16f, 0.55f);
        mr.material = new Material(new Color(1f, 0.84f, 0.15f)) { emission = 0.35f };
        var vol = go.AddComponent<BoxCollider>();
        vol.isTrigger = true;
        vol.size = new Vector3(0.5f, 0.5f, 0.5f);
        go.AddComponent<Star>().touchStarClip = touch;
        go.AddComponent<Rotate>();
    });

    /// <summary>The fourteen edge lines of the centring component, outermost first.</summary>
    private static void FillEdgeLines(GroundPosSetting s, GameObject[] tiles)
    {
        List<GameObject> Row(int row)
        {
            var l = new List<GameObject>();
            for (int c = 0; c < BoardGeometry.Columns; c++) l.Add(tiles[row * BoardGeometry.Columns + c]);
            return l;
        }
        List<GameObject> Column(int col)
        {
            var l = new List<GameObject>();
            for (int r = 0; r < BoardGeometry.Rows; r++) l.Add(tiles[r * BoardGeometry.Columns + col]);
            return l;
        }
        int last = BoardGeometry.Rows - 1, right = BoardGeometry.Columns - 1;
        s.TopLines1 = Row(0); s.TopLines2 = Row(1); s.TopLines3 = Row(2); s.TopLines4 = Row(3);
        s.DownLines1 = Row(last); s.DownLines2 = Row(last - 1); s.DownLines3 = Row(last - 2); s.DownLines4 = Row(last - 3);
        s.LeftLines1 = Column(0); s.LeftLines2 = Column(1); s.LeftLines3 = Column(2);
        s.RightLines1 = Column(right); s.RightLines2 = Column(right - 1); s.RightLines3 = Column(right - 2);
    }
}
