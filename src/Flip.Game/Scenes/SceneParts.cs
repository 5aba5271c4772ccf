using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Sdk;
using Flip.Game.Services;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>What the game scenes share: the SDK root with its pool and sound player, the game's own pool and sound
/// player, the camera, the light, the sky, the tiles, the goal and the box.</summary>
public static class SceneParts
{
    /// <summary>The camera's place and aim above the board centred on the origin.</summary>
    public static readonly Vector3 CameraPosition = new(0, 15.5f, -9.2f), CameraTarget = new(0, 0, -0.7f);

    /// <summary>The SDK root (once: it survives scene loads), the game's pool and sound player; returns the clips.</summary>
    public static SoundLibrary Services(World world)
    {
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
        return sounds;
    }

    /// <summary>The camera and the sun. Under a holder the camera keeps aiming at the same point of the holder.</summary>
    public static Camera CameraAndLight(Transform? holder = null)
    {
        var cam = new GameObject("Main Camera", holder);
        cam.transform.localPosition = CameraPosition;
        var camera = cam.AddComponent<Camera>();
        camera.target = CameraTarget + (holder?.position ?? Vector3.Zero);
        camera.fieldOfView = 42f;
        camera.backgroundColor = new Color(0.55f, 0.78f, 0.96f);
        if (holder != null) cam.AddComponent<CameraAim>().localTarget = CameraTarget;

        var sun = new GameObject("Directional Light");
        var light = sun.AddComponent<Light>();
        light.direction = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
        light.intensity = 0.8f;
        light.ambient = new Color(0.5f, 0.53f, 0.6f);
        return camera;
    }

    /// <summary>A ground tile at a local position: its mesh, its solid box, and the volume the box's touches enter.</summary>
    public static CubeSet Tile(Transform parent, string name, Vector3 localPosition)
    {
        var t = new GameObject(name, parent) { layer = Layers.NameToLayer("Ground") };
        t.transform.localPosition = localPosition;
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
        // The inset a touch tints, a hair above the flat of the top face and inside its rounded edges.
        var top = new GameObject(name + "Top", t.transform);
        top.transform.localPosition = new Vector3(0, 0.503f, 0);
        top.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var topLook = top.AddComponent<MeshRenderer>();
        topLook.mesh = MeshKind.Quad;
        topLook.size = new Vector3(0.74f, 0.74f, 0.001f);
        topLook.castShadow = false;
        topLook.material = new Material(Color.white);
        topLook.enabled = false;
        // The colour-blind look's mark on a touched tile: a dark diamond in the middle of the tint, a shape that tells
        // a touched tile from an untouched one without its hue.
        var mark = new GameObject(name + "Mark", t.transform);
        mark.transform.localPosition = new Vector3(0, 0.506f, 0);
        mark.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var markLook = mark.AddComponent<MeshRenderer>();
        markLook.mesh = MeshKind.Quad;
        markLook.size = new Vector3(0.3f, 0.3f, 0.001f);
        markLook.castShadow = false;
        markLook.material = new Material(CubeSet.MarkColor);
        markLook.enabled = false;
        var tile = t.AddComponent<CubeSet>();
        tile.topTint = topLook;
        tile.touchMark = markLook;
        return tile;
    }

    /// <summary>The goal marker "PassLevel", a shape of its own: a tile-white block with a socket sunk into its top,
    /// its floor the pad in the player's colour (the goal's own material, which the box colours), its inner walls and
    /// the rim along its top edges glowing in a saturated shade of it. Seen from any side it is a tile with a hole.</summary>
    public static PassLevelTrigger Goal(Transform? parent)
    {
        var goal = new GameObject("PassLevel", parent) { layer = Layers.NameToLayer("Ground") };
        var pad = goal.AddComponent<MeshRenderer>();
        pad.mesh = MeshKind.RoundedCube;
        // The floor, well below the tiles' tops so the hole has depth.
        pad.size = new Vector3(0.74f, 0.44f, 0.74f);
        pad.castShadow = false;
        var glow = goal.AddComponent<GoalGlow>();
        glow.padRenderer = pad;
        // Walls of the block: two across the front and back, two along the sides between them.
        (Vector3 at, Vector3 size)[] walls =
        [
            (new(0, 0, 0.42f), new(0.96f, 1f, 0.12f)), (new(0, 0, -0.42f), new(0.96f, 1f, 0.12f)),
            (new(0.42f, 0, 0), new(0.12f, 1f, 0.72f)), (new(-0.42f, 0, 0), new(0.12f, 1f, 0.72f)),
        ];
        // Inner walls of the socket, from the floor up to just under the rim.
        (Vector3 at, Vector3 size)[] liners =
        [
            (new(0, 0.34f, 0.345f), new(0.72f, 0.28f, 0.04f)), (new(0, 0.34f, -0.345f), new(0.72f, 0.28f, 0.04f)),
            (new(0.345f, 0.34f, 0), new(0.04f, 0.28f, 0.66f)), (new(-0.345f, 0.34f, 0), new(0.04f, 0.28f, 0.66f)),
        ];
        for (int i = 0; i < walls.Length; i++)
        {
            Part(goal.transform, $"GoalWall{i}", walls[i].at, walls[i].size, new Material(BoxLook.TileColor));
            var liner = Part(goal.transform, $"GoalLiner{i}", liners[i].at, liners[i].size, new Material(BoxLook.DefaultColor));
            glow.liners.Add(liner.material);
            var rim = Part(goal.transform, $"GoalRim{i}", walls[i].at with { Y = 0.49f }, walls[i].size with { Y = 0.06f },
                new Material(BoxLook.DefaultColor) { emission = 0.6f });
            glow.rim.Add(rim.material);
        }
        glow.mark = GoalMark(goal.transform);
        // Set last, so the pad's material belongs to the goal object itself.
        pad.material = new Material(BoxLook.DefaultColor, "goal") { emission = 0.2f };
        glow.pad = pad.material;
        var goalVolume = goal.AddComponent<BoxCollider>();
        goalVolume.isTrigger = true;
        goalVolume.center = new Vector3(0, 0.25f, 0);
        goalVolume.size = new Vector3(0.9f, 1.5f, 0.9f);
        return goal.AddComponent<PassLevelTrigger>();
    }

    /// <summary>The colour-blind look's target on the socket's floor: a dark square ring round a white centre, a
    /// pattern no tile has, whatever the colours.</summary>
    private static GameObject GoalMark(Transform goal)
    {
        var mark = new GameObject("GoalMark", goal);
        mark.transform.localPosition = new Vector3(0, 0.226f, 0);
        (string name, Vector3 at, Vector2 size, Color color)[] parts =
        [
            ("GoalMarkRing0", new(0, 0, 0.23f), new(0.54f, 0.08f), GoalGlow.MarkDark),
            ("GoalMarkRing1", new(0, 0, -0.23f), new(0.54f, 0.08f), GoalGlow.MarkDark),
            ("GoalMarkRing2", new(0.23f, 0, 0), new(0.08f, 0.38f), GoalGlow.MarkDark),
            ("GoalMarkRing3", new(-0.23f, 0, 0), new(0.08f, 0.38f), GoalGlow.MarkDark),
            ("GoalMarkCentre", new(0, 0.001f, 0), new(0.2f, 0.2f), Color.white),
        ];
        foreach (var (partName, at, size, color) in parts)
        {
            var go = new GameObject(partName, mark.transform);
            go.transform.localPosition = at;
            go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = MeshKind.Quad;
            // The quad lies in its own x-y plane; turned flat, y runs along the board's depth.
            mr.size = new Vector3(size.X, size.Y, 0.001f);
            mr.castShadow = false;
            mr.material = new Material(color) { emission = color == Color.white ? 0.5f : 0f };
        }
        mark.SetActive(false);
        return mark;
    }

    private static MeshRenderer Part(Transform parent, string name, Vector3 at, Vector3 size, Material material)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = MeshKind.RoundedCube;
        mr.size = size;
        mr.castShadow = false;
        mr.material = material;
        return mr;
    }

    /// <summary>The box, left inactive with its control added and wired but for its game controller: the root rolls,
    /// "Player" carries the collider, the skin models and the trail hang below.</summary>
    public static PlayerControl Box(Transform? parent, SoundLibrary sounds, PassLevelTrigger goal, GameObject outGroundRoot)
    {
        var box = new GameObject("PlayerControl", parent);
        box.transform.position = new Vector3(0, 1.5f, 0);
        box.AddComponent<Rigidbody>();
        var body = new GameObject("Player", box.transform) { layer = Layers.NameToLayer("Player") };
        var bodyCollider = body.AddComponent<BoxCollider>();
        bodyCollider.size = new Vector3(0.98f, 1.98f, 0.98f);
        // The nine skin models, the default one shown.
        var skins = new GameObject[SkinModels.ObjectNames.Length];
        for (int i = 0; i < skins.Length; i++)
        {
            skins[i] = SkinModels.Build((TypesID)i, box.transform);
            if (i > 0) skins[i].SetActive(false);
        }
        var trail = new GameObject("Trail", box.transform);
        var trailRenderer = trail.AddComponent<TrailRenderer>();
        trailRenderer.color = new Color(1f, 1f, 1f, 0.8f);
        // As wide as the box where it leaves, narrowing to a point.
        trailRenderer.startWidth = 1f;
        trailRenderer.endWidth = 0.1f;
        trailRenderer.time = 0.45f;
        // A refused roll flashes red where it would have landed; the flash lies beside the box, on its board.
        var blocked = new GameObject("BlockedRollFlash", parent);
        var blockedMesh = blocked.AddComponent<MeshRenderer>();
        blockedMesh.mesh = MeshKind.RoundedCube;
        blockedMesh.castShadow = false;
        blockedMesh.material = new Material(BlockedRollFlash.Red with { a = 0f });
        blocked.SetActive(false);
        // The contact shade lies on the board too; the box moves it.
        var contact = new GameObject("BoxShadow", parent);
        var bands = new List<MeshRenderer>(4);
        for (int i = 0; i < 4; i++)
        {
            var band = new GameObject($"BoxShadow{i}", contact.transform).AddComponent<MeshRenderer>();
            band.mesh = MeshKind.Quad;
            band.castShadow = false;
            band.material = new Material(new Color(0, 0, 0, 0));
            band.enabled = false;
            bands.Add(band);
        }

        box.SetActive(false);
        var control = box.AddComponent<PlayerControl>();
        control.jumpSound = sounds[SoundLibrary.Jump];
        control.launchSound = sounds[SoundLibrary.Launch];
        control.dieSound = sounds[SoundLibrary.Fall];
        control.moveSound = sounds[SoundLibrary.Land];
        control.warnSound = sounds[SoundLibrary.Warn];
        control.passLevelTrigger = goal;
        control.passLevelTriggerMaterial = goal.GetComponent<MeshRenderer>()!.material;
        control.OutGroundRoot = outGroundRoot;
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
        var flash = box.AddComponent<BlockedRollFlash>();
        flash.box = control;
        flash.slab = blocked;
        var shadow = box.AddComponent<BoxContactShadow>();
        shadow.box = control;
        shadow.edges = bands;
        return control;
    }

    /// <summary>The sky behind the board: a gradient with a soft sheen that keeps turning.</summary>
    public static void Sky()
    {
        var bgCanvas = new GameObject("BGCanvas");
        bgCanvas.AddComponent<Canvas>().sortingOrder = -10;
        var bg = new GameObject("BG", bgCanvas.transform);
        bg.AddComponent<RectTransform>().Stretch();
        var bgImage = bg.AddComponent<Image>();
        bgImage.color = new Color(0.42f, 0.7f, 0.98f);
        bgImage.gradientBottom = new Color(0.78f, 0.9f, 1f);
        bgImage.raycastTarget = false;
        var glow = new GameObject("BGGlow", bgCanvas.transform);
        glow.AddComponent<RectTransform>().Stretch();
        glow.AddComponent<Image>().raycastTarget = false;
        var sheen = glow.AddComponent<UIGradient>();
        sheen.color1 = new Color(1f, 1f, 1f, 0.16f);
        sheen.color2 = new Color(1f, 1f, 1f, 0f);
        glow.AddComponent<GradientAni>();
    }
}
