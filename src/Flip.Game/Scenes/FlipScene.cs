/*
 * Assembles the whole game scene in code and connects its parts. Register gives Build to the world
 * under the scene's name; Build then makes the camera, board, box and interface, and copies the
 * references the controller needs from the builders' results into Game. The controller's object is
 * kept inactive while this goes on and is activated near the end, followed by the box, so that
 * waking code finds its references set. StarTemplate supplies the recipe for collectable stars,
 * and FillEdgeLines sorts the tiles into the rows and columns that the centring component works
 * with.
 */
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

    /// <summary>
    /// Passes Build as a delegate: the objects are made when the world invokes it, not by this
    /// method itself.
    /// </summary>
    public static void Register(World world) => world.RegisterScene(Name, Build);

    /// <summary>
    /// Most steps take a local made by an earlier one, so the compiler guards much of the order. It
    /// does not guard the rest: text keys and the landscape layout come after the interface they
    /// work on, and activation comes after the wiring.
    /// </summary>
    public static void Build(World world)
    {
        var sounds = SceneParts.Services(world);
        // The three-quarter camera; where it stands is worked out each level from the board (BoardCamera).
        var camera = SceneParts.CameraAndLight();
        camera.fieldOfView = 36f;
        // The component is added now but gets its board and areas only further down, once the
        // board root, the home screen and the HUD exist.
        var framing = camera.gameObject.AddComponent<BoardCamera>();

        // Board: a parent that the level loader toggles, the centred root, 54 tiles and the goal.
        var groundParent = new GameObject("GroundParent");
        // Two levels, so that switching the parent on or off and shifting the root to centre the
        // board do not interfere with each other.
        var groundRoot = new GameObject("GroundRoot", groundParent.transform);
        var centring = groundRoot.AddComponent<GroundPosSetting>();
        var tiles = new List<CubeSet>(BoardGeometry.TileCount);
        var tileObjects = new GameObject[BoardGeometry.TileCount];
        for (int i = 0; i < BoardGeometry.TileCount; i++)
        {
            // The list position is the board index, row * Columns + column. FillEdgeLines,
            // game.Grounds and the editor's ghosts all count on this order.
            tiles.Add(SceneParts.Tile(groundRoot.transform, $"Ground{i}", BoardGeometry.TilePosition(i)));
            tileObjects[i] = tiles[i].gameObject;
        }
        FillEdgeLines(centring, tileObjects);

        var goalMarker = SceneParts.Goal(groundRoot.transform);
        var goal = goalMarker.gameObject;

        // Scenery and stars get roots of their own outside GroundRoot, so as built here a shift of
        // the board root does not carry them along.
        var outGround = new GameObject("OutGroundRoot");
        var outGrounds = Scenery.Build(outGround.transform);

        var starsRoot = new GameObject("StarsRoot");
        var starTemplate = StarTemplate(sounds[SoundLibrary.StarTouch]);

        // The box hangs under the board root so that centring the board carries it along.
        var control = SceneParts.Box(groundRoot.transform, sounds, goalMarker, outGround);
        var box = control.gameObject;

        // Interface: the sky behind the board and the level's interface over it.
        SceneParts.Sky();
        var hud = Hud.Build();
        // The interface stays between levels; the level's own panels are given the level's scope by the controller.
        hud.Canvas.scope = Scope.None;
        var home = HomeScreen.Build(hud.HomeLayer, hud.LevelHud.transform, hud.LevelHud, hud.TopHud);
        framing.board = groundRoot.transform;
        // Both areas are registered, the home screen's and the level's, as the same board is
        // framed in either place.
        framing.areas.Add(home.HomeBoardArea);
        framing.areas.Add(hud.BoardArea);
        // The icon must be a direct child of that name: the "!" only silences the compiler, and a
        // renamed icon would hand null to the panels. The gift panel below depends on the same
        // name.
        var panels = LevelPanels.Build(hud.PanelLayer, hud.StarCountRoot.transform.Find("StarIcon")!);
        var pulse = hud.StarCountRoot.AddComponent<PulseAnimation>();
        LanguagePanel.Build(hud.HomeLayer, home);
        AccessibilityPanel.Build(hud.HomeLayer, home);
        KeysPanel.Build(hud.HomeLayer, home);
        var shop = SkinShopPanel.Build(hud.PanelLayer, hud);
        var gifts = GiftPanel.Build(panels, hud.StarCountRoot.transform.Find("StarIcon")!);
        var iq = IQPanel.Build(hud.PanelLayer);
        // Needs the finished pass panel, since it looks up the card inside it by name; if the card
        // is renamed, the access to gameObject throws here.
        var replay = ReplayUi.Build(hud.LevelHud.transform, panels.PassLevelUI.transform.Find("PassLevelUICard")!.gameObject,
            home.homeUI.transform, hud.HomeLayer, groundRoot.transform);
        // After every part of the level's screen is made, so the landscape layout finds them all.
        LandscapeLayout.Build(hud, home);
        // The notices of the video tip are for the panels too: it stays over them.
        home.VideoTipsUI.transform.SetParent(null, false);
        // The detach just before makes this a fresh attachment even if the tip already hung on the
        // canvas, so it joins after the layers built so far.
        home.VideoTipsUI.transform.SetParent(hud.Canvas.transform, false);
        // Must follow the interface builders above, as it works on what is under the canvas at
        // this moment. The editor's panel is added later and is not reached by this pass.
        Localization.SceneTextKeys.Apply(hud.Canvas);
        // The guided tips name the pad's buttons once a pad is used.
        foreach (var (tip, keys, pad) in new[] { (hud.LeftRightTips, "Tips.SwipeRight", "Tips.SwipeRightPad"), (hud.UpDownTips, "Tips.SwipeDown", "Tips.SwipeDownPad") })
        {
            // The label is found by name, the tip's own name plus "Text". A tip without such a
            // child gets no hint and is passed over, so a renaming shows up as a missing pad text
            // and not as an error.
            var hint = tip.transform.Find(tip.name + "Text")?.gameObject.AddComponent<Localization.DeviceHint>();
            if (hint != null) (hint.keyboardKey, hint.padKey) = (keys, pad);
        }

        // The scenery keeps clear of the board and of the HUD's plates.
        var clearance = camera.gameObject.AddComponent<SceneryClearance>();
        clearance.view = camera;
        clearance.board = groundRoot.transform;
        clearance.scenery = outGround.transform;
        clearance.box = box.transform;
        // Plates are looked up by name under the level HUD; one that is missing or has no
        // RectTransform is skipped silently, and the scenery then no longer avoids it. The star
        // counter is added separately from its own reference.
        foreach (var plate in new[] { "LevelCountRoot", "NormalLevelRootObj", "SpecialLevelRootObj", "backBtn" })
            if (hud.LevelHud.transform.Find(plate)?.gameObject.GetComponent<RectTransform>() is { } rect) clearance.plates.Add(rect);
        if (hud.StarCountRoot.GetComponent<RectTransform>() is { } stars) clearance.plates.Add(stars);

        // The controller and the box are wired last so every reference exists when they wake.
        var gameObj = new GameObject("Game");
        // Switched off before any component is added, so none of them wakes while the fields below
        // are still empty.
        gameObj.SetActive(false);
        var music = gameObj.AddComponent<AudioSource>();
        music.loop = true;
        music.clip = sounds[SoundLibrary.Music];
        gameObj.AddComponent<MyDailyCheck>();
        var game = gameObj.AddComponent<Game>();
        // The box was built before the controller existed, so its link back is made here; the
        // opposite link is playerControl below.
        control.game = game;
        game.LocalLevelDataText = LaunchOptions.ReadShippedLevels();
        game.GroundRoot = groundRoot;
        // Kept in board index order, so Grounds[i] is the tile at row i / Columns, column i %
        // Columns.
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
        // For the sound and shake switches the game holds the GameObject, not the button component
        // as for most of the controls around them.
        game.SoundBtn = home.SoundBtn.gameObject;
        game.ShakeBtn = home.ShakeBtn.gameObject;
        game.SoundLockObj = home.SoundLockObj;
        game.ShakeLockObj = home.ShakeLockObj;
        game.HomeUIRateBtn = home.HomeUIRateBtn;
        game.HomeUIShareBtn = home.HomeUIShareBtn;
        game.HomeUISkipBtn = home.HomeUISkipBtn;
        game.VideoTipsUI = home.VideoTipsUI;
        game.VideoTipsText = home.VideoTipsText;
        game.ResetConfirmUI = home.ResetConfirmUI;
        game.ConfirmResetBtn = home.ConfirmResetBtn;
        game.CancelResetBtn = home.CancelResetBtn;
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
        game.RollsCountText = replay.RollsCountText;
        game.HintBtn = replay.HintBtn;
        game.hintArrow = replay.HintArrow;
        game.PassRollsText = replay.PassRollsText;
        game.PassNewBestText = replay.PassNewBestText;
        game.PassParMark = replay.PassParMark;
        game.MapReturnBtn = replay.MapReturnBtn;
        game.LevelMapBtn = replay.LevelMapBtn;
        game.CloseLevelMapBtn = replay.CloseLevelMapBtn;
        game.LevelMapUI = replay.LevelMapUI;
        game.levelMap = replay.LevelMap;
        // The pulse added to the star counter above, so what the game animates through this field
        // is the counter in the HUD.
        game.starTweenAni = pulse;
        game.GoldOutClip = sounds[SoundLibrary.CoinsOut];
        game.GoldInClip = sounds[SoundLibrary.CoinsIn];
        game.BombClip = sounds[SoundLibrary.Fireworks];
        game.WinClip = sounds[SoundLibrary.Win];
        game.GetStarClip = sounds[SoundLibrary.StarGain];
        // Has to run after the Game component is added, because it writes into it, and before
        // activation, because the references must be there when the controller wakes.
        EditorPanel.Build(hud.Canvas.transform, groundRoot.transform, game, box);
        // The promotion spots live on the SDK root and outlive this scene.
        game.myIconAd = Vorel.Instance?.GetComponentInChildren<Promo.MyIconAd>(includeInactive: true);
        // Without an SDK root, or without the component under it, both promotion references are
        // null and the scene is still built.
        game.myVideoAd = Vorel.Instance?.GetComponentInChildren<Promo.MyVideoAd>(includeInactive: true);
        // These three panels were built before there was a controller, so they receive it here,
        // after its fields have been filled.
        shop.Wire(game);
        gifts.Wire(game);
        iq.Wire(game);
        SkinModels.SetPlayerColors(control);
        // Placed after the last panel, the editor's included, so the interface is complete when
        // the keys are applied.
        PanelKeys.Apply(world);
        // The controller reads the chosen skin before the box first shows it.
        gameObj.SetActive(true);
        box.SetActive(true);
    }

    /// <summary>A star of a reward level: a spinning gold star the box picks up.</summary>
    private static Prefab StarTemplate(AudioClip touch) => new("StarObjInLevel", go =>
    {
        // The recipe captures the clip it was created with, so each star it sets up plays the same
        // touch sound.
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = MeshKind.Star;
        mr.size = new Vector3(0.55f, 0.16f, 0.55f);
        mr.material = new Material(new Color(1f, 0.84f, 0.15f)) { emission = 0.35f };
        var vol = go.AddComponent<BoxCollider>();
        // A trigger reports the touch without standing in the box's way. The volume is 0.5 high
        // against the mesh's 0.16, so it reaches above and below the star's flat shape.
        vol.isTrigger = true;
        vol.size = new Vector3(0.5f, 0.5f, 0.5f);
        go.AddComponent<Star>().touchStarClip = touch;
        go.AddComponent<Rotate>();
    });

    /// <summary>The fourteen edge lines of the centring component, outermost first.</summary>
    private static void FillEdgeLines(GroundPosSetting s, GameObject[] tiles)
    {
        // A row is a run of neighbouring indices: row 2 starts at 2 * Columns and ends at 3 *
        // Columns - 1.
        List<GameObject> Row(int row)
        {
            var l = new List<GameObject>();
            for (int c = 0; c < BoardGeometry.Columns; c++) l.Add(tiles[row * BoardGeometry.Columns + c]);
            return l;
        }
        // A column takes one tile from each row, stepping by Columns: column 1 is 1, Columns + 1,
        // 2 * Columns + 1 and so on.
        List<GameObject> Column(int col)
        {
            var l = new List<GameObject>();
            for (int r = 0; r < BoardGeometry.Rows; r++) l.Add(tiles[r * BoardGeometry.Columns + col]);
            return l;
        }
        // Indices of the last row and the last column; the lower and right-hand lines count inward
        // from them.
        int last = BoardGeometry.Rows - 1, right = BoardGeometry.Columns - 1;
        // Number 1 is the edge itself and higher numbers lie further in. Four rows are taken from
        // each end, so the board needs at least four rows or an index falls outside the tile
        // array.
        s.TopLines1 = Row(0); s.TopLines2 = Row(1); s.TopLines3 = Row(2); s.TopLines4 = Row(3);
        s.DownLines1 = Row(last); s.DownLines2 = Row(last - 1); s.DownLines3 = Row(last - 2); s.DownLines4 = Row(last - 3);
        // Only three columns are taken from each side, which makes fourteen lines with the eight
        // rows. Rows and columns cross, so a corner tile such as index 0 is in both TopLines1 and
        // LeftLines1; the lists share the tile objects and hold no copies.
        s.LeftLines1 = Column(0); s.LeftLines2 = Column(1); s.LeftLines3 = Column(2);
        s.RightLines1 = Column(right); s.RightLines2 = Column(right - 1); s.RightLines3 = Column(right - 2);
    }
}
