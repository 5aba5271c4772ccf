namespace Flip.Benchmarks.Window;

/// <summary>
/// A moment of the game the window benchmark measures: how the game gets there (a script, in the window, at
/// exactly 1/60 s a frame) and which frames count.
/// </summary>
/// <param name="Level">The level to start on; null for the stored one (level 1 in a new data folder).</param>
/// <param name="CountScripted">Count the frames while the script runs (rolls) instead of those after it.</param>
/// <param name="Skip">Frames left out before the counted ones (the script's lead-in, caches filling).</param>
/// <param name="Frames">Frames counted; for a scripted scene at most until the script ends.</param>
/// <param name="Prefs">Saved values set before the start (KEY=VALUE), as <c>--pref</c> sets them.</param>
public sealed record WindowScene(string Name, string Script, int? Level, bool CountScripted, int Skip, int Frames, string[]? Prefs = null)
{
    /// <summary>Rolls to the right and back again, on level 3's board, the box lying across two tiles.</summary>
    private static string Rolls(int pairs) =>
        "click playBtn\nwait 1\n" + string.Concat(Enumerable.Repeat("swipe Right\nsettle\nswipe Left\nsettle\n", pairs));

    // The skins button shows once the shop is unlocked.
    private static readonly string[] ShopUnlocked = ["hasSkin=2"];

    public static readonly WindowScene[] All =
    [
        // The home screen at rest, over the board of the next level.
        new("home", "wait 0\n", null, false, 60, 600),
        new("level", Rolls(12), 3, true, 70, 600),
        // Level 1 solved: the last roll, the rise, the board flipping over and the pass panel with its fireworks.
        new("pass", "click playBtn\nwait 0.3\nswipe Right\nsettle\nswipe Right\n", null, false, 0, 300),
        // The shop opened half a second into a level: its first second, every frame counted.
        new("shop-opening", "click playBtn\nwait 0.5\nclick SkinBtn\n", 5, false, 0, 60, ShopUnlocked),
        // The shop open and at rest.
        new("shop", "click playBtn\nwait 0.5\nclick SkinBtn\nwait 1\n", 5, false, 60, 600, ShopUnlocked),
    ];

    public static WindowScene? Named(string name) => Array.Find(All, s => s.Name == name);
}
