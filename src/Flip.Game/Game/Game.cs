using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.State;

namespace Flip.Game;

/// <summary>
/// The game controller. For now it holds the state the box and the tiles lean on and lays out a few
/// built-in boards; the level text, the home screen and the completion flow build on it.
/// </summary>
public sealed class Game : Component
{
    public static Game? instance;

    public int UIShowLevelCount = 1;
    public bool isInEditorMode;
    public int canHaptic = 1;
    public int task2CompleteStepCount;
    public bool isSpecialLevel;
    public int specialLevelIsReward = 1;
    public int starCount;
    public GameObject? TipsUI, UpDownTips, LeftRightTips;
    public GameObject? GroundRoot;
    public List<CubeSet> Grounds = new();
    public GameObject? passLevelTriggerObj;
    public PlayerControl? playerControl;
    public Text? LevelText;

    /// <summary>Raised after a board is laid out (the headless runner reports it).</summary>
    public event Action<int>? LevelLoaded;

    protected override void Awake()
    {
        instance = this;
        UIShowLevelCount = LaunchOptions.StartLevel ?? SavedKeys.UIShowLevelCount.Get();
        if (UIShowLevelCount < 1) UIShowLevelCount = 1;
        isInEditorMode = LaunchOptions.Editor;
        canHaptic = SavedKeys.canHaptic.Get();
        task2CompleteStepCount = SavedKeys.task2CompleteStepCount.Get();
        specialLevelIsReward = SavedKeys.specialLevelIsReward.Get();
        starCount = SavedKeys.starCount.Get();
    }

    protected override void OnEnable()
    {
        if (playerControl != null) playerControl.PassLevelEvent += OnPassLevel;
    }

    protected override void OnDisable()
    {
        if (playerControl != null) playerControl.PassLevelEvent -= OnPassLevel;
    }

    protected override void Start()
    {
        GameData.startLevel = true;
        LoadLevel(UIShowLevelCount);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Lays out the board of a level number from the built-in boards.</summary>
    public void LoadLevel(int level)
    {
        var line = BuiltInBoards.For(level);
        var parent = GroundRoot?.transform.parent?.gameObject;
        parent?.SetActive(false);
        var codes = line.Split(',');
        Vector3Holder start = default;
        for (int i = 0; i < Grounds.Count && i < codes.Length; i++)
        {
            var tile = Grounds[i].gameObject;
            switch (codes[i].Trim())
            {
                case "0": tile.SetActive(false); break;
                case "1": tile.SetActive(true); break;
                case "2": tile.SetActive(true); start = new Vector3Holder(tile.transform.localPosition); break;
                case "3":
                    tile.SetActive(false);
                    if (passLevelTriggerObj != null)
                    {
                        passLevelTriggerObj.transform.localPosition = tile.transform.localPosition;
                        passLevelTriggerObj.SetActive(true);
                    }
                    break;
            }
        }
        parent?.SetActive(true);
        if (start.Set && GroundRoot != null && playerControl != null)
            playerControl.SettingPlayerPosAndState(GroundRoot.transform.TransformPoint(start.Value) + new System.Numerics.Vector3(0, 1.5f, 0));
        if (playerControl != null) playerControl.isFirstTurn = true;
        if (LevelText != null) LevelText.text = $"Level {level}";
        LevelLoaded?.Invoke(level);
    }

    /// <summary>The countdown of a timed challenge level; the box starts it on its first roll there.</summary>
    public System.Collections.IEnumerator StartTimeCounter()
    {
        yield break;
    }

    public void AddStar()
    {
        starCount++;
    }

    public void FlipingGrounds()
    {
        foreach (var g in Grounds) g.FlipGround();
    }

    private void OnPassLevel()
    {
        UIShowLevelCount++;
        SavedKeys.UIShowLevelCount.Set(UIShowLevelCount);
        LoadLevel(UIShowLevelCount);
    }

    private readonly struct Vector3Holder(System.Numerics.Vector3 value)
    {
        public readonly System.Numerics.Vector3 Value = value;
        public readonly bool Set = true;
    }
}
