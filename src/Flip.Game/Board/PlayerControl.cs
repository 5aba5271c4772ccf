using System.Collections;
using System.Numerics;
using Flip.Engine;
using Flip.Game.Sdk;
using Flip.Game.Services;
using Flip.Game.State;
using Color = Flip.Engine.Color;

namespace Flip.Game.Board;

/// <summary>The rolling box: postures, input, the move rule and its moves.</summary>
public sealed class PlayerControl : Component
{
    public GameObject? DefaultTypeObj, SciBoxTypeObj, SpeakerBoxTypeObj, ColorBoxTypeObj, IronBoxTypeObj,
        MoneyBoxTypeObj, StoneBoxTypeObj, WoodBoxTypeObj, GrassBoxTypeObj;
    public Game? game;

    /// <summary>The gold game's controller when the box plays in its scene: its first two levels are guided too.</summary>
    public GameControl? gold;
    public TrailRenderer? trailRenderer;
    public GameObject? OutGroundRoot;
    public PassLevelTrigger? passLevelTrigger;
    public Material? passLevelTriggerMaterial;
    /// <summary>
    /// True from the moment a roll lands on no ground until RestartGame or a new placement clears
    /// it.
    /// </summary>
    public bool isPlayerDie;
    public event Action? PassLevelEvent;
    public Color SciBoxColor1, SciBoxColor2, SpeakerBoxColor1, SpeakerBoxColor2,
        ColorBoxColor1, ColorBoxColor2, ColorBoxColor3, ColorBoxColor4, ColorBoxColor5,
        IronBoxColor1, IronBoxColor2, MoneyBoxColor, StoneBoxColor, WoodBoxColor1, WoodBoxColor2,
        GrassBoxColor1, GrassBoxColor2;
    public PlayerState currentPlayState = PlayerState.Stand;
    /// <summary>
    /// The posture the running roll will end in. It is set only once the roll has reached 90
    /// degrees, and PlayerDie, the rock and EndOfRoll read it from there.
    /// </summary>
    public PlayerState nextPlayState = PlayerState.NotSure;
    /// <summary>
    /// World points on the edge being turned about, one for each direction. They are fixed when
    /// taken and do not follow the box, which would otherwise drift as its centre moves.
    /// </summary>
    public Vector3 TurnRightPoivt, TurnLeftPoivt, TurnUpPoivt, TurnDownPoivt;
    /// <summary>
    /// Degrees turned so far in the current move, counted positive towards the swipe whatever the
    /// sign of the world axis. They are whole numbers, so the stage limits compare exactly.
    /// </summary>
    public int turnRightAngle, turnLeftAngle, turnUpAngle, turnDownAngle;
    public bool isTurning;
    /// <summary>
    /// Holds back the special level's time counter until the first roll, so that waiting before it
    /// costs no time.
    /// </summary>
    public bool isFirstTurn = true;
    /// <summary>
    /// True while the box touches the goal's trigger. A lying box can set it too, so
    /// CheckIfPassLevel also asks for the standing posture.
    /// </summary>
    public bool canPassLevel;
    /// <summary>
    /// The stage of the running move; one is true at a time while stages follow each other. Turning
    /// uses all five, the wobble the first four.
    /// </summary>
    public bool firstTurn = true, secondTurn, thirdTurn, forthTurn, fivthTurn;
    /// <summary>
    /// Whether the pivot for the first roll edge (A), the near edge (B) or the far edge (C) has
    /// been taken in this move. Each is taken once, before the first step about it.
    /// </summary>
    public bool getCurrentVectorA, getCurrentVectorB, getCurrentVectorC;
    /// <summary>
    /// Materials of the renderer now shown. The default skin's colour is written to these, so they
    /// must be taken again whenever another model is shown.
    /// </summary>
    public List<Material> playerMaterials = new();
    public float colorH, colorS, colorV;
    public AudioClip? jumpSound, launchSound, dieSound, moveSound, warnSound;
    public static PlayerControl? instance;
    /// <summary>
    /// The guided swipe awaited in level 2: 1 and 2 want right, 3 and 4 want down, and above 4 no
    /// swipe is taken.
    /// </summary>
    public int level2Step = 1;
    /// <summary>
    /// Closed when a guided swipe is accepted and opened again by EndOfRoll or by the end of a
    /// wobble.
    /// </summary>
    public bool level2CanMove = true;
    /// <summary>
    /// Share of the box's travel by which the scenery slides: a roll of 1.5 cells moves it 1.5 *
    /// 0.2 = 0.3.
    /// </summary>
    public float moveDis = 0.2f;

    private static readonly int GroundMask = Layers.GetMask("Ground");
    private static readonly Vector3 Down = new(0, -1, 0);

    /// <summary>Raised with the direction and whether the try was allowed (the headless runner reports it).</summary>
    public event Action<Swipe, bool>? Tried;

    /// <summary>True while the box rises out of a passed level.</summary>
    public bool IsLeavingLevel { get; private set; }

    private int Level => game?.UIShowLevelCount ?? gold?.UIShowLevelCount ?? 0;
    private bool EditorMode => game?.isInEditorMode ?? false;
    private bool TryingLevel => game?.isTryingLevel ?? false;

    // The player's one haptics switch, the fall's shake included; the gold game's lock shown means off.
    private bool HapticsOn => game != null ? game.canHaptic == 1 : gold?.ShakeLockObj is { activeSelf: false };

    protected override void Awake()
    {
        // A living earlier box keeps the place. Only an empty reference, or one whose object is
        // gone, is replaced.
        if (instance == null || !GameObject.IsAlive(instance.gameObject)) instance = this;
        trailRenderer = GetComponentInChildren<TrailRenderer>(includeInactive: true);
        if (trailRenderer != null) { trailRenderer.emitting = false; trailRenderer.Clear(); }
        passLevelTriggerMaterial = passLevelTrigger?.GetComponent<MeshRenderer>()?.material;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (gameObject.World?.UI.Navigation is { } nav && nav.restart == (Func<bool>)RestartLevel) nav.restart = null;
    }

    protected override void OnEnable()
    {
        // R starts the level again.
        if (gameObject.World?.UI.Navigation is { } nav) nav.restart = RestartLevel;
        ResetTurnState();
        SettingDefaultState();
        UpdatePlayerType();
    }

    /// <summary>Puts the box upright and unrotated at <paramref name="pos"/> and gives it its default state.</summary>
    public void SettingPlayerPosAndState(Vector3 pos)
    {
        transform.rotation = Quaternion.Identity;
        transform.position = pos;
        // A placement starts the level afresh: whatever motion the load cut short, the box can move again, and
        // the guided level 2 starts from its first swipe.
        isTurning = false;
        IsLeavingLevel = false;
        level2Step = 1;
        level2CanMove = true;
        // The model is switched before the default state is set, because SettingDefaultState takes
        // its materials from whichever model is shown at that moment.
        UpdatePlayerType();
        SettingDefaultState();
    }

    /// <summary>Shows the chosen skin's model and chooses the player colour for it.</summary>
    public void UpdatePlayerType()
    {
        var skin = game?.currentPlayerTypeID ?? TypesID.Default;
        // The order must match the numeric values of TypesID, since the skin is used directly as
        // an index.
        GameObject?[] skins = [DefaultTypeObj, SciBoxTypeObj, SpeakerBoxTypeObj, ColorBoxTypeObj, IronBoxTypeObj,
            MoneyBoxTypeObj, StoneBoxTypeObj, WoodBoxTypeObj, GrassBoxTypeObj];
        // The unsigned cast turns a negative skin into a very large number, so one comparison
        // rejects both ends. An unknown skin leaves the models as they are.
        if ((uint)skin < (uint)skins.Length)
        {
            for (int i = 0; i < skins.Length; i++) skins[i]?.SetActive(i == (int)skin);
            // A change from the shop comes between two resets: the default skin's tint belongs on the model now
            // shown, not on the one the last reset found (that would stain another skin and miss this one).
            if (skin == TypesID.Default) TakePlayerMaterials();
        }
        ChoosePlayerColor(skin);
    }

    /// <summary>The colour rule of the skins: the default skin draws a fresh colour and wears it, the others take
    /// one of their own colours, the grass skin greens the goal and keeps the colour there was.</summary>
    private void ChoosePlayerColor(TypesID skin)
    {
        Color color;
        switch (skin)
        {
            case TypesID.Default:
                // Any hue is allowed, but saturation and brightness stay within 0.6 to 0.9 and 0.7
                // to 0.9, which keeps the colour from turning grey or very dark.
                colorH = Device.Random.Range(0f, 1f);
                colorS = Device.Random.Range(0.6f, 0.9f);
                colorV = Device.Random.Range(0.7f, 0.9f);
                color = Color.HSVToRGB(colorH, colorS, colorV);
                foreach (var m in playerMaterials) m.color = color;
                break;
            case TypesID.SciBox: color = Coin(SciBoxColor1, SciBoxColor2); break;
            case TypesID.SpeakerBox: color = Coin(SpeakerBoxColor1, SpeakerBoxColor2); break;
            case TypesID.ColorBox:
                // Draws 1 to 4 name their colour and any other result takes the fifth, so the
                // switch always has a value.
                color = Device.Random.Range(1, 6) switch
                {
                    1 => ColorBoxColor1,
                    2 => ColorBoxColor2,
                    3 => ColorBoxColor3,
                    4 => ColorBoxColor4,
                    _ => ColorBoxColor5,
                };
                break;
            case TypesID.IronBox: color = Coin(IronBoxColor1, IronBoxColor2); break;
            case TypesID.MoneyBox: color = MoneyBoxColor; break;
            case TypesID.StoneBox: color = StoneBoxColor; break;
            case TypesID.WoodBox: color = Coin(WoodBoxColor1, WoodBoxColor2); break;
            case TypesID.GrassBox:
                if (passLevelTriggerMaterial != null) passLevelTriggerMaterial.color = Color.green;
                // Returns before the shared player colour is written, so the colour of the
                // previous choice stays in MyData.
                return;
            default:
                return;
        }
        // The goal's pad receives the same colour that is stored for the rest of the game, so both
        // writes belong together.
        MyData.PlayerColor = color.ToVector4();
        if (passLevelTriggerMaterial != null) passLevelTriggerMaterial.color = color;
    }

    private static Color Coin(Color first, Color second) => Device.Random.Value < 0.5f ? first : second;

    private void SettingDefaultState()
    {
        TakePlayerMaterials();
        if (OutGroundRoot != null) OutGroundRoot.transform.localPosition = Vector3.Zero;
        ResetTurnState();
        currentPlayState = PlayerState.Stand;
        nextPlayState = PlayerState.NotSure;
        if (trailRenderer != null) { trailRenderer.emitting = false; trailRenderer.Clear(); }
        isPlayerDie = false;
        MyData.BoardReady = GameData.startLevel;
        ChoosePlayerColor(game?.currentPlayerTypeID ?? TypesID.Default);
    }

    private void TakePlayerMaterials()
    {
        // Cleared first, so that when no renderer is shown the list ends empty and tinting does
        // nothing, rather than reaching the former model.
        playerMaterials.Clear();
        var shown = FirstShownRenderer(transform);
        if (shown != null) playerMaterials.AddRange(shown.materials);
    }

    /// <summary>Depth first from the box over its shown parts; the box itself carries no renderer.</summary>
    private static MeshRenderer? FirstShownRenderer(Transform t)
    {
        foreach (var child in t.Children)
        {
            // A hidden child is skipped with everything below it, so an inactive skin cannot
            // supply the materials.
            if (!child.gameObject.activeSelf) continue;
            var r = child.gameObject.GetComponent<MeshRenderer>();
            if (r != null) return r;
            var deeper = FirstShownRenderer(child);
            if (deeper != null) return deeper;
        }
        return null;
    }

    private void ResetTurnState()
    {
        // Puts the shared move state at its start: first stage, zero angles, no pivot taken. Both
        // coroutines depend on this, since a pivot flag left true would make the next move turn
        // about the old edge.
        firstTurn = true;
        secondTurn = thirdTurn = forthTurn = fivthTurn = false;
        turnRightAngle = turnLeftAngle = turnUpAngle = turnDownAngle = 0;
        getCurrentVectorA = getCurrentVectorB = getCurrentVectorC = false;
    }

    // ---- input --------------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (!MyData.CanTouch) return;
        var swipe = Gestures.CurrentSwipe;
        // Relies on the four directions lying together in the enum, with Left first and Down last.
        // Anything outside that range counts as no swipe.
        if (swipe is < Swipe.Left or > Swipe.Down) return;
        if (Level == 2 && !EditorMode)
        {
            if (level2Step < 1 || level2Step > 4) return;
            var expected = level2Step <= 2 ? Swipe.Right : Swipe.Down;
            // isTurning is tested before the gate is closed. Otherwise a swipe during a move would
            // close the gate although TryTurn then refuses it.
            if (swipe != expected || !level2CanMove || isTurning) return;
            level2CanMove = false;
            // A refused guided swipe takes no step; the wobble's end lets the player try again.
            if (Try(expected)) level2Step++;
        }
        else if (Level == 1 && !EditorMode)
        {
            // Level 1 teaches a single direction: other swipes are dropped without even a wobble.
            if (swipe == Swipe.Right) TryTurnRight();
        }
        else
        {
            Try(swipe);
        }
    }

    /// <returns>true when a roll started.</returns>
    private bool Try(Swipe d) => d switch
    {
        Swipe.Right => TryTurnRight(),
        Swipe.Left => TryTurnLeft(),
        Swipe.Up => TryTurnUp(),
        Swipe.Down => TryTurnDown(),
        _ => false,
    };

    /// <summary>
    /// The rule is worked out before TryTurn looks at isTurning, so rays are also cast in mid-roll;
    /// that answer is thrown away.
    /// </summary>
    private bool TryTurnRight() => TryTurn(Swipe.Right, CanTurnRight());
    private bool TryTurnLeft() => TryTurn(Swipe.Left, CanTurnLeft());
    private bool TryTurnUp() => TryTurn(Swipe.Up, CanTurnUp());
    private bool TryTurnDown() => TryTurn(Swipe.Down, CanTurnDown());

    private bool TryTurn(Swipe d, bool allowed)
    {
        if (isTurning) return false;
        Tried?.Invoke(d, allowed);
        if (allowed)
        {
            // The editor's rolls (a try's too) are no player's moves.
            if (game != null && !EditorMode)
            {
                game.task2CompleteStepCount++;
                SavedKeys.task2CompleteStepCount.Set(game.task2CompleteStepCount);
            }
            switch (d)
            {
                case Swipe.Right: TurningRight(); break;
                case Swipe.Left: TurningLeft(); break;
                case Swipe.Up: TurningUp(); break;
                default: TurningDown(); break;
            }
        }
        else
        {
            if (HapticsOn) Vorel.Instance?.myShake.TriggerWarning();
            switch (d)
            {
                case Swipe.Right: CanNotTurnRight(); break;
                case Swipe.Left: CanNotTurnLeft(); break;
                case Swipe.Up: CanNotTurnUp(); break;
                default: CanNotTurnDown(); break;
            }
        }
        return allowed;
    }

    // ---- the move rule ------------------------------------------------------------------------

    private bool CanTurnRight() => currentPlayState switch
    {
        PlayerState.Stand => StandCanTurnRight(),
        PlayerState.LieUpDown => LieUpDownCanTurnRight(),
        _ => true,
    };

    /// <summary>
    /// A box lying along the swipe stands up on one cell, so there is no pair to compare. The roll
    /// is always allowed, even into a fall.
    /// </summary>
    private bool CanTurnLeft() => currentPlayState switch
    {
        PlayerState.Stand => StandCanTurnLeft(),
        PlayerState.LieUpDown => LieUpDownCanTurnLeft(),
        _ => true,
    };

    private bool CanTurnUp() => currentPlayState switch
    {
        PlayerState.Stand => StandCanTurnUp(),
        PlayerState.LieLeftRight => LieLeftRightCanTurnUp(),
        _ => true,
    };

    private bool CanTurnDown() => currentPlayState switch
    {
        PlayerState.Stand => StandCanTurnDown(),
        PlayerState.LieLeftRight => LieLeftRightCanTurnDown(),
        _ => true,
    };

    /// <summary>
    /// A standing box falls over the next two cells. With ground at +1 but none at +2 the answers
    /// differ and the roll is refused; with none at either they agree, and the box rolls and falls.
    /// </summary>
    private bool StandCanTurnRight() => PairRule(new(1, 0, 0), new(2, 0, 0));
    private bool StandCanTurnLeft() => PairRule(new(-1, 0, 0), new(-2, 0, 0));
    private bool StandCanTurnUp() => PairRule(new(0, 0, 1), new(0, 0, 2));
    private bool StandCanTurnDown() => PairRule(new(0, 0, -1), new(0, 0, -2));
    /// <summary>
    /// The centre of a lying box is midway between its two cells, so the cells beside it are half a
    /// unit to either side along its length.
    /// </summary>
    private bool LieUpDownCanTurnRight() => PairRule(new(1, 0, 0.5f), new(1, 0, -0.5f));
    private bool LieUpDownCanTurnLeft() => PairRule(new(-1, 0, 0.5f), new(-1, 0, -0.5f));
    private bool LieLeftRightCanTurnUp() => PairRule(new(0.5f, 0, 1), new(-0.5f, 0, 1));
    private bool LieLeftRightCanTurnDown() => PairRule(new(0.5f, 0, -1), new(-0.5f, 0, -1));

    /// <summary>Both cells present or both absent: allowed; exactly one: blocked.</summary>
    private bool PairRule(Vector3 first, Vector3 second) => Probe(first, 2f) == Probe(second, 2f);

    /// <summary>
    /// Offsets are along the world axes from the box's centre, which is 1 above its underside when
    /// standing and 0.5 when lying. A ray of 2 therefore reaches ground from either height.
    /// </summary>
    private bool Probe(Vector3 offset, float length) =>
        gameObject.World!.Physics.Raycast(transform.position + offset, Down, length, GroundMask);

    // ---- moves --------------------------------------------------------------------------------

    /// <summary>Axis and sign of a forward turn for each direction: the box's top moves the way of the swipe.</summary>
    internal static (Vector3 axis, float forwardSign) TurnAxis(Swipe d) => d switch
    {
        Swipe.Right => (Vector3.UnitZ, -1f),
        Swipe.Left => (Vector3.UnitZ, 1f),
        Swipe.Up => (Vector3.UnitX, 1f),
        _ => (Vector3.UnitX, -1f),
    };

    /// <summary>Bottom edge on the side of the roll, as an offset from the box's centre.</summary>
    internal static Vector3 PivotA(PlayerState s, Swipe d)
    {
        // Half the box's size along each axis in this posture, with y pointing down to the
        // underside. The long side counts 1 and the short sides 0.5.
        var (x, y, z) = s switch
        {
            PlayerState.LieLeftRight => (1f, -0.5f, 0.5f),
            PlayerState.LieUpDown => (0.5f, -0.5f, 1f),
            _ => (0.5f, -1f, 0.5f),
        };
        // The coordinate along the turning axis stays 0, because any point on the edge gives the
        // same turn. Right from Stand uses (0.5, -1, 0), which carries the centre 1.5 cells right
        // and 0.5 down, to lying height.
        return d switch
        {
            Swipe.Right => new Vector3(x, y, 0),
            Swipe.Left => new Vector3(-x, y, 0),
            Swipe.Up => new Vector3(0, y, z),
            _ => new Vector3(0, y, -z),
        };
    }

    internal static PlayerState PostureAfter(PlayerState s, Swipe d)
    {
        // A roll along the box's length, or from standing, changes the posture. A roll across the
        // length keeps it, and any state not named is handled as LieUpDown.
        bool sideways = d is Swipe.Right or Swipe.Left;
        return s switch
        {
            PlayerState.Stand => sideways ? PlayerState.LieLeftRight : PlayerState.LieUpDown,
            PlayerState.LieLeftRight => sideways ? PlayerState.Stand : PlayerState.LieLeftRight,
            _ => sideways ? PlayerState.LieUpDown : PlayerState.Stand,
        };
    }

    /// <summary>Turns the box forward (positive) or backward about a pivot offset from its centre.</summary>
    internal void TurnAbout(Vector3 pivotOffset, Swipe d, float degrees)
    {
        var (axis, sign) = TurnAxis(d);
        // The pivot is measured from the centre at this very call and no angle is counted. Unlike
        // Turn, repeated calls with the same offset do not stay on one edge, because the centre
        // moves.
        transform.RotateAround(transform.position + pivotOffset, axis, sign * degrees);
    }

    private static float SoundVolume => SoundManager.soundVolume;

    private int GetAngle(Swipe d) => d switch
    {
        Swipe.Right => turnRightAngle,
        Swipe.Left => turnLeftAngle,
        Swipe.Up => turnUpAngle,
        _ => turnDownAngle,
    };

    private void AddAngle(Swipe d, int by)
    {
        switch (d)
        {
            case Swipe.Right: turnRightAngle += by; break;
            case Swipe.Left: turnLeftAngle += by; break;
            case Swipe.Up: turnUpAngle += by; break;
            default: turnDownAngle += by; break;
        }
    }

    private Vector3 GetPivot(Swipe d) => d switch
    {
        Swipe.Right => TurnRightPoivt,
        Swipe.Left => TurnLeftPoivt,
        Swipe.Up => TurnUpPoivt,
        _ => TurnDownPoivt,
    };

    /// <summary>Takes the pivot edge at an offset from where the box's centre is now.</summary>
    private void TakePivot(Swipe d, Vector3 offset)
    {
        // The offsets describe a box square to the grid, so this may only be called at 0 or 90
        // degrees, between stages.
        var p = transform.position + offset;
        switch (d)
        {
            case Swipe.Right: TurnRightPoivt = p; break;
            case Swipe.Left: TurnLeftPoivt = p; break;
            case Swipe.Up: TurnUpPoivt = p; break;
            default: TurnDownPoivt = p; break;
        }
    }

    /// <summary>Turns about the direction's pivot: positive degrees forward (top towards d), negative backward.</summary>
    private void Turn(Swipe d, int degrees)
    {
        var (axis, sign) = TurnAxis(d);
        // The sign fits the world axis while AddAngle gets the plain degrees, so the coroutines
        // can use the same limits for all four directions.
        transform.RotateAround(GetPivot(d), axis, sign * degrees);
        AddAngle(d, degrees);
    }

    /// <summary>Bottom edges of a posture after a roll: on the roll's side (B) and the opposite side (C).</summary>
    internal static Vector3 PivotB(PlayerState s, Swipe d)
    {
        // The reach along the roll is 0.5 in each case, because a roll that started lying ends
        // either upright or with its long side across the roll. Only the height depends on the
        // posture.
        float y = s == PlayerState.Stand ? -1f : -0.5f;
        return d switch
        {
            Swipe.Right => new Vector3(0.5f, y, 0),
            Swipe.Left => new Vector3(-0.5f, y, 0),
            Swipe.Up => new Vector3(0, y, 0.5f),
            _ => new Vector3(0, y, -0.5f),
        };
    }

    internal static Vector3 PivotC(PlayerState s, Swipe d)
    {
        var b = PivotB(s, d);
        // The opposite edge is the same point mirrored through the centre, at the same height.
        return new Vector3(-b.X, b.Y, -b.Z);
    }

    private static readonly WaitForSeconds StepWait = new(0.01f);
    private static readonly WaitForSeconds RiseWait = new(0.2f);

    /// <summary>Raised at each roll, landing, wobble, fall, restart and rise (the headless runner reports them).</summary>
    public event Action<string, Swipe, PlayerState>? Moved;

    private void TurningRight() => StartCoroutine(Turning(Swipe.Right));
    private void TurningLeft() => StartCoroutine(Turning(Swipe.Left));
    private void TurningUp() => StartCoroutine(Turning(Swipe.Up));
    private void TurningDown() => StartCoroutine(Turning(Swipe.Down));
    private void CanNotTurnRight() => StartCoroutine(CanNotTurn(Swipe.Right));
    private void CanNotTurnLeft() => StartCoroutine(CanNotTurn(Swipe.Left));
    private void CanNotTurnUp() => StartCoroutine(CanNotTurn(Swipe.Up));
    private void CanNotTurnDown() => StartCoroutine(CanNotTurn(Swipe.Down));

    /// <summary>The roll: nine 10-degree turns about the leading bottom edge, then, from a lying start, a rock.</summary>
    private IEnumerator Turning(Swipe d)
    {
        // Step 0.
        if (isFirstTurn && game != null && game.isSpecialLevel && game.specialLevelIsReward != 1)
        {
            // Reward levels are left out of the timing; other special levels start their clock
            // with the first roll.
            StartCoroutine(game.StartTimeCounter());
            isFirstTurn = false;
        }
        // Raised before the first wait, so swipes arriving while the roll is under way are
        // refused.
        isTurning = true;
        ResetTurnState();
        // The starting posture is kept for the whole roll, because pivots, the rock and the level
        // 2 guidance depend on where it began.
        var from = currentPlayState;
        Moved?.Invoke("roll", d, PostureAfter(from, d));
        MoveOutGround(d, from);
        // Stopped half way (a load, going home), the roll must not leave the box marked as moving.
        bool handedOn = false;
        try
        {
        yield return StepWait;

        // Each pass makes one small turn and waits. When a stage reaches its limit, control drops
        // straight into the next one in the same pass, without an idle step.
        while (true)
        {
            if (firstTurn)
            {
                if (!getCurrentVectorA) { TakePivot(d, PivotA(from, d)); getCurrentVectorA = true; }
                // Turns at 0, 10 and so on up to 80, which makes nine steps and stops at exactly
                // 90.
                if (GetAngle(d) < 90)
                {
                    Turn(d, 10);
                    yield return StepWait;
                    continue;
                }
                // Must be set before PlayerDie, which picks the cells to probe by this posture.
                nextPlayState = PostureAfter(from, d);
                // The falling box counts as handed on, so the finally block leaves isTurning true
                // and the box stays locked until RestartGame frees it.
                if (PlayerDie()) { handedOn = true; yield break; }
                PlayLandingSound();
                Moved?.Invoke("landed", d, nextPlayState);
                // A box that fell over from standing lies still at once; only rolls from a lying
                // start go on to rock.
                if (from == PlayerState.Stand) break;
                firstTurn = false;
                secondTurn = true;
            }
            if (secondTurn)
            {
                if (!getCurrentVectorB) { TakePivot(d, PivotB(nextPlayState, d)); getCurrentVectorB = true; }
                // Overshoots about the near edge in two steps, 90 to 93 to 96.
                if (GetAngle(d) < 96)
                {
                    Turn(d, 3);
                    yield return StepWait;
                    continue;
                }
                secondTurn = false;
                thirdTurn = true;
            }
            if (thirdTurn)
            {
                // Comes back about the same edge in six steps of one degree, so the box is flat
                // again before the pivot changes.
                if (GetAngle(d) > 90)
                {
                    Turn(d, -1);
                    yield return StepWait;
                    continue;
                }
                thirdTurn = false;
                forthTurn = true;
            }
            if (forthTurn)
            {
                // Taken at 90 degrees with the box flat. Changing edges while it is tilted would
                // lift it or sink it into the board.
                if (!getCurrentVectorC) { TakePivot(d, PivotC(nextPlayState, d)); getCurrentVectorC = true; }
                // Leans back over the far edge, 90 to 89 to 88 to 87. The test includes 88, so the
                // last step ends at 87.
                if (GetAngle(d) >= 88)
                {
                    Turn(d, -1);
                    yield return StepWait;
                    continue;
                }
                forthTurn = false;
                fivthTurn = true;
            }
            if (fivthTurn)
            {
                // Three steps of one degree undo the lean, and the roll rests at 90.
                if (GetAngle(d) < 90)
                {
                    Turn(d, 1);
                    yield return StepWait;
                    continue;
                }
            }
            break;
        }
        // EndOfRoll clears the moving state itself, and may already start the rise, so the finally
        // block must not reset anything after it.
        handedOn = true;
        EndOfRoll(from, d);
        }
        finally
        {
            // An iterator's finally block also runs when it is disposed early, which is how an
            // interrupted roll gives up its lock.
            if (!handedOn) { isTurning = false; ResetTurnState(); }
        }
    }

    /// <summary>The blocked wobble: lean out 4 degrees and back, then lean back 2 degrees over the rear edge and return.</summary>
    private IEnumerator CanNotTurn(Swipe d)
    {
        isTurning = true;
        ResetTurnState();
        Moved?.Invoke("wobble", d, currentPlayState);
        SoundManager.PlaySound(warnSound);
        try
        {
        yield return StepWait;
        var a = PivotA(currentPlayState, d);
        while (true)
        {
            if (firstTurn)
            {
                if (!getCurrentVectorA) { TakePivot(d, a); getCurrentVectorA = true; }
                // The angle goes 0, 2, 4; the next stage brings it back through 2 to 0 about the
                // same edge.
                if (GetAngle(d) <= 3) { Turn(d, 2); yield return StepWait; continue; }
                firstTurn = false;
                secondTurn = true;
            }
            if (secondTurn)
            {
                if (GetAngle(d) > 0) { Turn(d, -2); yield return StepWait; continue; }
                secondTurn = false;
                thirdTurn = true;
            }
            if (thirdTurn)
            {
                // The rear edge is taken only at angle 0. From there the box leans to -1 and -2,
                // and the last stage returns it to 0, so it ends where it began.
                if (!getCurrentVectorB) { TakePivot(d, new Vector3(-a.X, a.Y, -a.Z)); getCurrentVectorB = true; }
                if (GetAngle(d) >= -1) { Turn(d, -1); yield return StepWait; continue; }
                thirdTurn = false;
                forthTurn = true;
            }
            if (forthTurn && GetAngle(d) < 0) { Turn(d, 1); yield return StepWait; continue; }
            break;
        }
        }
        finally
        {
            // Runs after a full wobble and after one cut short. The posture needs no change
            // because the box has not left its cells.
            ResetTurnState();
            isTurning = false;
            // The guided level 2 takes its refused swipe again.
            if (Level == 2) level2CanMove = true;
        }
        Moved?.Invoke("rested", d, currentPlayState);
    }

    /// <summary>The same sound under the three names rolls of different weights use.</summary>
    private void PlayBigSound() => PlayLandingSound();
    private void PlayMidSound() => PlayLandingSound();
    private void PlayLowSound() => PlayLandingSound();

    private void PlayLandingSound()
    {
        SoundManager.PlaySound(moveSound);
        if (HapticsOn) Vorel.Instance?.myShake.TriggerVibrate();
    }

    /// <summary>Shifts the scenery a little against the roll, by the distance the box's centre travels.</summary>
    private void MoveOutGround(Swipe d, PlayerState from)
    {
        if (OutGroundRoot == null) return;
        bool sideways = d is Swipe.Right or Swipe.Left;
        // Rolling across its length moves the centre one cell; standing up or falling over moves
        // it one and a half.
        float travel = (from, sideways) switch
        {
            (PlayerState.LieUpDown, true) => 1f,
            (PlayerState.LieLeftRight, false) => 1f,
            _ => 1.5f,
        };
        float amount = travel * moveDis;
        var delta = d switch
        {
            Swipe.Right => new Vector3(-amount, 0, 0),
            Swipe.Left => new Vector3(amount, 0, 0),
            Swipe.Up => new Vector3(0, 0, -amount),
            _ => new Vector3(0, 0, amount),
        };
        // Each roll slides the scenery by its own animation, as before; those that have ended are run again.
        var slides = OutGroundRoot.transform;
        foreach (var slide in _slides)
        {
            // Only an ended slide with the same shift is run again. One still moving is left to
            // finish, so quick rolls overlap and each adds its own distance.
            if (slide.Target != OutGroundRoot || slide.IsActive || slide.Delta != delta) continue;
            Tweener.Replay(slide.Tween);
            return;
        }
        // All stored slides belong to one scenery object, so the first entry tells whether the
        // list is out of date.
        if (_slides.Count > 0 && _slides[0].Target != OutGroundRoot) _slides.Clear();
        _slides.Add(new Slide(OutGroundRoot, delta, Tweener.LocalMove(slides, delta, 0.5f).SetRelative()));
    }

    private readonly record struct Slide(GameObject Target, Vector3 Delta, Tween Tween)
    {
        public bool IsActive => Tween.IsActive;
    }

    private readonly List<Slide> _slides = new();

    private void MoveOutGroundRight() => MoveOutGround(Swipe.Right, currentPlayState);
    private void MoveOutGroundLeft() => MoveOutGround(Swipe.Left, currentPlayState);
    private void MoveOutGroundUp() => MoveOutGround(Swipe.Up, currentPlayState);
    private void MoveOutGroundDown() => MoveOutGround(Swipe.Down, currentPlayState);

    private void EndOfRoll(PlayerState from, Swipe d)
    {
        currentPlayState = nextPlayState;
        isTurning = false;
        ResetTurnState();
        if (Level == 2)
        {
            if (d == Swipe.Right && from == PlayerState.Stand) level2CanMove = true;
            else if (d == Swipe.Right && from == PlayerState.LieLeftRight)
            {
                level2CanMove = true;
                game?.UpDownTips?.SetActive(true);
                game?.LeftRightTips?.SetActive(false);
                gold?.upDownTips?.SetActive(true);
                gold?.leftRightTips?.SetActive(false);
            }
            else if (d == Swipe.Down && (from == PlayerState.Stand || from == PlayerState.LieUpDown)) level2CanMove = true;
        }
        Moved?.Invoke("rested", d, currentPlayState);
        CheckIfPassLevelOrEditorLevels();
    }

    /// <summary>True when the box landed on no ground and falls.</summary>
    private bool PlayerDie()
    {
        bool ground = nextPlayState switch
        {
            PlayerState.LieLeftRight => Probe(new(-0.5f, 0, 0), 2f) || Probe(new(0.5f, 0, 0), 2f),
            PlayerState.LieUpDown => Probe(new(0, 0, 0.5f), 2f) || Probe(new(0, 0, -0.5f), 2f),
            _ => Probe(Vector3.Zero, 4f),
        };
        if (ground)
        {
            isPlayerDie = false;
            return false;
        }
        isPlayerDie = true;
        MyData.BoardReady = false;
        Moved?.Invoke("fall", Swipe.None, nextPlayState);
        Tweener.Move(transform, transform.position - new Vector3(0, 30, 0), 2f).SetEase(Ease.OutQuad).OnComplete(RestartGame);
        SoundManager.PlaySound(dieSound);
        if (HapticsOn) Vorel.Instance?.myShake.TriggerHeavyImpact();
        return true;
    }

    /// <summary>Starts the level again as a fall would, without the fall: only while the box rests on the board and
    /// nothing covers it, and not while the editor marks tiles.</summary>
    public bool RestartLevel()
    {
        if (!MyData.CanTouch || isTurning || isPlayerDie || IsLeavingLevel || (EditorMode && !TryingLevel)) return false;
        if (game != null && game.levelPassing) return false;
        RestartGame();
        return true;
    }

    private void RestartGame()
    {
        if (trailRenderer != null) trailRenderer.emitting = false;
        isPlayerDie = false;
        ResetTurnState();
        currentPlayState = PlayerState.Stand;
        nextPlayState = PlayerState.NotSure;
        MyData.BoardReady = true;
        isTurning = false;
        if (game != null)
        {
            if (game.isSpecialLevel && game.specialLevelIsReward == 1)
            {
                // A fall gives up a reward level: the next level number is played and kept.
                game.specialLevelIsReward = 0;
                SavedKeys.specialLevelIsReward.Set(0);
                game.UIShowLevelCount = LevelProgress.Pass(game.UIShowLevelCount);
            }
            Moved?.Invoke("restart", Swipe.None, PlayerState.Stand);
            game.LoadLevel(game.UIShowLevelCount);
        }
        else
        {
            // A scene without the main controller (the gold game) lays its level out again itself.
            Moved?.Invoke("restart", Swipe.None, PlayerState.Stand);
            RestartEvent?.Invoke();
        }
    }

    /// <summary>Raised after a fall when no main game controller reloads the level.</summary>
    public event Action? RestartEvent;

    private void CheckIfPassLevelOrEditorLevels()
    {
        // A level the editor tries is played as in play: without guidance, but passing instead of marking.
        if (!EditorMode || TryingLevel)
        {
            CheckIfPassLevel();
            return;
        }
        // In the editor, rolling paints: every ground tile under the box's final posture is
        // marked, two when lying and one when standing.
        switch (currentPlayState)
        {
            case PlayerState.LieLeftRight:
                MarkTileBelow(new(-0.5f, 0, 0));
                MarkTileBelow(new(0.5f, 0, 0));
                break;
            case PlayerState.LieUpDown:
                MarkTileBelow(new(0, 0, 0.5f));
                MarkTileBelow(new(0, 0, -0.5f));
                break;
            default:
                MarkTileBelow(Vector3.Zero);
                break;
        }
    }

    private void MarkTileBelow(Vector3 offset)
    {
        if (!gameObject.World!.Physics.Raycast(transform.position + offset, Down, out var hit, 2f, GroundMask)) return;
        // Ground without a CubeSet is passed over without effect.
        hit.collider.gameObject.GetComponent<CubeSet>()?.SetID(1);
    }

    private void CheckIfPassLevel()
    {
        // Called only at the end of a roll, so sliding through the trigger in mid-turn does not
        // pass the level.
        if (!canPassLevel || currentPlayState != PlayerState.Stand) return;
        // Time ran out while the box was still on its way: the challenge is lost, not passed.
        if (game != null && (game.challengeTimeUp || game.levelPassing)) return;
        if (Level is 1 or 2) game?.TipsUI?.SetActive(false);
        StartCoroutine(MovingUp());
    }

    /// <summary>The rise out of a passed level: a hop with a full turn, the board's flip, then the launch.</summary>
    private IEnumerator MovingUp()
    {
        MyData.BoardReady = false;
        IsLeavingLevel = true;
        game?.OnGoalReached();
        try
        {
        Moved?.Invoke("goal", Swipe.None, currentPlayState);
        yield return RiseWait;
        SoundManager.PlaySound(jumpSound, SoundVolume == 0 ? 0 : 0.4f);
        bool landed = false, gone = false;
        Tweener.RotateBy(transform, new Vector3(0, 0, -360), 0.5f);
        Tweener.Move(transform, new Vector3(0, 2, 0), 0.3f).SetRelative().OnComplete(() =>
            Tweener.Move(transform, new Vector3(0, -2, 0), 0.3f).SetRelative().OnComplete(() => landed = true));
        yield return new WaitUntil(() => landed);
        PlayLandingSound();
        game?.FlipingGrounds();
        if (trailRenderer != null)
        {
            // The launch streaks in a bright shade of the level's colour, so the exit is seen against the sky.
            trailRenderer.color = GoalGlow.Accent(Color.FromVector4(MyData.PlayerColor)) with { a = 0.95f };
            trailRenderer.Clear();
            trailRenderer.emitting = true;
        }
        float launchVolume = SoundVolume == 0 ? 0 : 0.3f;
        StartCoroutine(DelayToInvoke.DelayToInvokeDo(() => SoundManager.PlaySound(launchSound, launchVolume), 0.5f));
        Tweener.Move(transform, new Vector3(0, 30, 0), 1f).SetRelative().SetDelay(0.5f).OnComplete(() => gone = true);
        yield return new WaitUntil(() => gone);
        }
        finally { IsLeavingLevel = false; }
        PassLevelEvent?.Invoke();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The goal is recognised by its object's name, here and in OnTriggerExit, so renaming that
        // object would make levels impossible to finish.
        if (other.gameObject.name == "PassLevel") canPassLevel = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.name == "PassLevel") canPassLevel = false;
    }
}
