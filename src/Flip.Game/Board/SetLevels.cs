using System.Numerics;
using Flip.Engine;
using Flip.Game.Levels;
using Flip.Game.State;

namespace Flip.Game.Board;

/// <summary>
/// The gold game's board: every tile hangs under this object and is numbered from 1 in scene order (row by row from
/// the top). A level lists the start, the tiles to hide and the goal; the camera's holder moves half a cell towards
/// the shown part for each empty edge line, so the board itself never moves.
/// </summary>
public sealed class SetLevels : Component
{
    public static SetLevels? instance;

    public GameObject? PassLevelTrigger;
    public GameObject? WallRoot;
    public GameObject? Player;
    public string? LevelsText;
    public string LevelsSourceName = "GoldLevels.txt";
    public GameObject? MainCamera;

    private readonly List<GameObject> Grounds = new();
    private List<string> Levels = new();
    private LevelText? _parsed;

    private readonly List<int> Top1Line = Row(1), Top2Line = Row(2), Top3Line = Row(3);
    private readonly List<int> Bottom1Line = Row(9), Bottom2Line = Row(8), Bottom3Line = Row(7);
    private readonly List<int> Left1Line = Column(1), Left2Line = Column(2);
    private readonly List<int> Right1Line = Column(6), Right2Line = Column(5);

    private float CameraPosZOffset, CameraPosXOffset;

    /// <summary>The camera shift of the last set-up, (x, 0, z).</summary>
    public Vector3 CameraOffset => new(CameraPosXOffset, 0, CameraPosZOffset);

    /// <summary>Tile n (1 to 54); index 0 is this object itself.</summary>
    public GameObject Tile(int number) => Grounds[number];

    public int TileCount => Grounds.Count - 1;

    protected override void Awake()
    {
        if (instance == null || !GameObject.IsAlive(instance.gameObject)) instance = this;
        Levels = (LevelsText ?? "").Split('\n').ToList();
        _parsed = IndexLevelFormat.Parse(LevelsText, LevelsSourceName);
        foreach (var issue in _parsed.Issues) Log.Warning($"level text: {issue}");
        // The last piece is not a level when the text ends with a line feed, as editors like to leave it.
        MyData.AllLevelsCount = _parsed.Count;
        Grounds.Clear();
        Collect(transform);
        for (int i = 1; i < Grounds.Count; i++) Grounds[i].name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void Collect(Transform t)
    {
        Grounds.Add(t.gameObject);
        // A tile's own parts (the inset its touches tint) are not tiles.
        if (t.gameObject.GetComponent<CubeSet>() != null) return;
        foreach (var child in t.Children) Collect(child);
    }

    /// <summary>Lays out level <see cref="MyData.CurrentLevelCount"/>.</summary>
    public void SettingLevels()
    {
        if (WallRoot != null)
            foreach (var child in WallRoot.transform.Children.ToArray()) Destroy(child.gameObject);
        for (int i = 1; i < Grounds.Count; i++) Grounds[i].SetActive(true);

        int level = MyData.CurrentLevelCount;
        if (level < 1 || level >= Levels.Count || level > (_parsed?.Count ?? 0))
        {
            Log.Warning($"level {level} is not in {LevelsSourceName} (levels 1 to {_parsed?.Count ?? 0}); the board shows every tile");
            return;
        }
        var numbers = IndexLevelFormat.Numbers(Levels[level], out var problem);
        if (numbers == null || Array.Exists(numbers, n => n >= Grounds.Count))
        {
            Log.Warning($"{LevelsSourceName} line {level}: {problem ?? "a tile the board does not have"}; the board shows every tile");
            return;
        }

        MyData.isMovingUp = false;
        var start = Grounds[numbers[0]];
        // The box returns to its default state too, so the trail of the last rise does not streak across the board.
        var box = Player?.GetComponent<PlayerControl>();
        if (box != null) box.SettingPlayerPosAndState(start.transform.position + new Vector3(0, 1.5f, 0));
        else if (Player != null)
        {
            Player.transform.rotation = Quaternion.Identity;
            Player.transform.position = start.transform.position + new Vector3(0, 1.5f, 0);
        }

        for (int i = 1; i < numbers.Length; i++) Grounds[numbers[i]].SetActive(false);
        if (PassLevelTrigger != null)
        {
            // A level of one number has no goal: the marker of the last level must not stay on a shown tile.
            PassLevelTrigger.SetActive(numbers.Length > 1);
            if (numbers.Length > 1) PassLevelTrigger.transform.position = Grounds[numbers[^1]].transform.position;
        }

        CameraPosZOffset = 0;
        CameraPosXOffset = 0;
        if (MainCamera != null) MainCamera.transform.position = Vector3.Zero;
        var hidden = new HashSet<int>(numbers.Length > 2 ? numbers[1..^1] : []);
        CameraPosZOffset -= 0.5f * HiddenRun(hidden, Top1Line, Top2Line, Top3Line);
        CameraPosZOffset += 0.5f * HiddenRun(hidden, Bottom1Line, Bottom2Line, Bottom3Line);
        CameraPosXOffset += 0.5f * HiddenRun(hidden, Left1Line, Left2Line);
        CameraPosXOffset -= 0.5f * HiddenRun(hidden, Right1Line, Right2Line);
        if (MainCamera != null) MainCamera.transform.position += new Vector3(CameraPosXOffset, 0, CameraPosZOffset);
    }

    /// <summary>How many lines from the edge inward are wholly hidden, stopping at the first that is not.</summary>
    private static int HiddenRun(HashSet<int> hidden, params List<int>[] lines)
    {
        int n = 0;
        foreach (var line in lines)
        {
            if (!line.TrueForAll(hidden.Contains)) break;
            n++;
        }
        return n;
    }

    private static List<int> Row(int row) => Enumerable.Range(1, 6).Select(c => 6 * (row - 1) + c).ToList();

    private static List<int> Column(int column) => Enumerable.Range(1, 9).Select(r => 6 * (r - 1) + column).ToList();
}
