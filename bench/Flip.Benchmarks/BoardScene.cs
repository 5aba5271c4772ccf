using Flip.Engine;
using Flip.Game;

namespace Flip.Benchmarks;

/// <summary>The real game scene, started headless on a throw-away data folder, with the box at rest.</summary>
public sealed class BoardScene : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "flip-bench-" + Guid.NewGuid().ToString("N"));
    private readonly GameSession _session;

    public BoardScene()
    {
        Log.ToConsole = false;
        Host = new HeadlessHost();
        _session = GameStartup.Start(Host.World, new StartupOptions(GameStartup.FindContentDir(), _data, Level: 3,
            // No ad fills: an interstitial would cover the board in the middle of a long run.
            SettingOverrides: new Dictionary<string, string?> { ["AdMob:FillRate"] = "0", ["UnityAds:FillRate"] = "0" }));
        // Start play as a player does, then let the level settle: no tween or routine left running.
        Host.Step();
        if (!Host.Click("playBtn")) throw new InvalidOperationException("no play button on the home screen");
        Host.Step(120);
    }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        _session.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
