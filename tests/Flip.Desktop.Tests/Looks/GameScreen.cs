using Flip.Desktop.Text;
using Flip.Engine;
using Flip.Game;
using Flip.Game.Board;
using Flip.Game.State;

namespace Flip.Desktop.Tests.Looks;

/// <summary>The real game scene in a headless host on a fresh data folder, driven to a screen as a player gets there.</summary>
internal sealed class GameScreen : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("flip-looks-").FullName;

    public GameScreen(int? level, IReadOnlyList<KeyValuePair<string, string>>? prefs = null, bool ads = false, string? scene = null)
    {
        GameData.startLevel = false;
        MyData.BoardReady = true;
        // Work off the frame loop (the connectivity probe) ends on the frame after it began, as in a headless run.
        Host = new HeadlessHost(1) { WaitForWork = true };
        var settings = new Dictionary<string, string?> { [Flip.Game.Sdk.SdkSettings.ProbeUrlKey] = Rendering.FlipProcess.OfflineProbeUrl };
        if (!ads)
        {
            settings["AdMob:FillRate"] = "0";
            settings["UnityAds:FillRate"] = "0";
        }
        Session = GameStartup.Start(Host.World, new StartupOptions(TextRasterizer.DefaultContentFolder, _data, settings, 1, level, Prefs: prefs, Scene: scene));
        Rest();
    }

    public HeadlessHost Host { get; }
    public GameSession Session { get; }
    public Flip.Game.Game Game => Flip.Game.Game.instance!;
    public Flip.Game.GameControl Gold => Flip.Game.GameControl.instance!;
    public World World => Host.World;

    /// <summary>Lets cards finish popping in and the load cover fade.</summary>
    public void Rest() => Host.Step(45);

    public void Click(string name)
    {
        if (!Host.Click(name)) throw new InvalidOperationException($"no shown button named {name}");
        Rest();
    }

    /// <summary>Rolls the box by letters R, L, U, D, each to rest.</summary>
    public void Roll(string moves)
    {
        foreach (var m in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Host.Swipe(m switch { "R" => Swipe.Right, "L" => Swipe.Left, "U" => Swipe.Up, _ => Swipe.Down });
            Host.Step(3);
            var box = PlayerControl.instance!;
            Host.RunUntil(() => !box.isTurning || box.isPlayerDie || box.IsLeavingLevel, 5);
        }
    }

    public void Show(GameObject? go)
    {
        World.MakeCurrent();
        go!.SetActive(true);
        Rest();
    }

    public void Dispose()
    {
        Host.Dispose();
        Session.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}
