using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Board;

/// <summary>The real game scene in a headless host, on a fresh data folder.</summary>
public sealed class PlayingScene : IDisposable
{
    private readonly TempFolder _data = new();

    public PlayingScene(int? level = 5, bool editor = false, IReadOnlyList<KeyValuePair<string, string>>? prefs = null,
        string? levels = null, int seed = 1, bool play = true, bool ads = false, string? language = null, string? scene = null,
        IReadOnlyDictionary<string, string?>? settings = null, DateTime? startUtc = null, TimeZoneInfo? zone = null)
    {
        GameData.startLevel = false;
        MyData.BoardReady = true;
        string? levelsFile = null;
        if (levels != null)
        {
            levelsFile = _data.File("levels.txt");
            File.WriteAllText(levelsFile, levels);
        }
        Host = new HeadlessHost(seed, startUtc, zone);
        // Ads cover the game when they show; tests about something else keep the networks from filling.
        var overrides = ads ? new Dictionary<string, string?>() : new Dictionary<string, string?> { ["AdMob:FillRate"] = "0", ["UnityAds:FillRate"] = "0" };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>()) overrides[key] = value;
        Session = GameStartup.Start(Host.World, new StartupOptions(ContentFolder.Path, _data.Path, SettingOverrides: overrides,
            Level: level, Editor: editor, Prefs: prefs, LevelsFile: levelsFile, Language: language, Scene: scene));
        Host.Step();
        // Start as a player does, from the home screen; the editor opens without one.
        if (play && !editor && !Host.Click("playBtn")) throw new InvalidOperationException("no play button on the home screen");
        Host.Step();
    }

    public string DataPath => _data.Path;

    public HeadlessHost Host { get; }
    public GameSession Session { get; }
    public Flip.Game.Game Game => Flip.Game.Game.instance!;
    public GameControl Gold => GameControl.instance!;
    public PlayerControl Box => PlayerControl.instance!;

    /// <summary>Shows exactly the tiles at the given cells (c, r with r counted from the bottom row); the goal goes off the board.</summary>
    public void LayOut(IEnumerable<(int c, int r)> present, (int c, int r)? goal = null)
    {
        var set = present.ToHashSet();
        var parent = Game.GroundRoot!.transform.parent!.gameObject;
        parent.SetActive(false);
        for (int i = 0; i < BoardGeometry.TileCount; i++)
            Game.Grounds[i].gameObject.SetActive(set.Contains(BoardGeometry.Cell(i)) && BoardGeometry.Cell(i) != goal);
        var goalObj = Game.passLevelTriggerObj!;
        if (goal is { } g)
        {
            goalObj.transform.localPosition = BoardGeometry.CellPosition(g.c, g.r);
            goalObj.SetActive(true);
        }
        else goalObj.SetActive(false);
        parent.SetActive(true);
        // Keep the board uncentred so cell positions stay where the test expects them.
        Game.GroundRoot.transform.localPosition = Vector3.Zero;
    }

    /// <summary>World position of the box's centre for a place on the grid.</summary>
    public static Vector3 CentreOf(BoxPlace p)
    {
        var a = BoardGeometry.CellPosition(p.First.c, p.First.r);
        var b = BoardGeometry.CellPosition(p.Second.c, p.Second.r);
        float y = p.State == PlayerState.Stand ? 1.5f : 1f;
        return new Vector3((a.X + b.X) / 2, BoardGeometry.TileY + y, (a.Z + b.Z) / 2);
    }

    /// <summary>Puts the box in a posture on the grid, as a finished roll would leave it.</summary>
    public void Place(BoxPlace p)
    {
        GameData.startLevel = true;
        Box.SettingPlayerPosAndState(CentreOf(p));
        var rotation = p.State switch
        {
            PlayerState.LieLeftRight => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            PlayerState.LieUpDown => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        Box.transform.rotation = rotation;
        Box.currentPlayState = p.State;
        Host.Step(2);
    }

    public void Swipe(Swipe d)
    {
        Host.Swipe(d);
        Host.Step(3);
    }

    /// <summary>Steps until no move is running, a fall has begun or the box starts to leave a passed level.</summary>
    public void Settle()
    {
        Host.Step(3); // a physics step takes any pending swipe first
        Host.RunUntil(() => !Box.isTurning || Box.isPlayerDie || Box.IsLeavingLevel, 5);
    }

    public void Dispose()
    {
        Host.Dispose();
        Session.Dispose();
        _data.Dispose();
    }
}
