using System.Numerics;
using Flip.Engine;
using Flip.Game.Levels;
using Flip.Game.Promo;
using Flip.Game.State;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.Promo;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

/// <summary>
/// A player who does anything at any moment: swipes, direction keys, drags from anywhere, presses on whatever button
/// is shown or on nothing, and waits of every length, with falls, challenge clocks running out, rewarded videos,
/// interstitials and both promotion spots. After every step: while anything covers the board the input gate is shut and
/// the box starts no roll, nothing covers the board that is not on the panel stack, and no two cards are seen over
/// each other.
/// </summary>
[Collection(StorageCollection.Name)]
public sealed class RandomPlayTests
{
    private const int Steps = 900;

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(29)]
    public void Whatever_is_pressed_and_whenever_nothing_under_a_panel_takes_input_and_no_two_cards_show_together(int seed)
    {
        using var server = new PromoServer();
        server.Map("/i.png", PromoScene.Png(SkiaSharp.SKColors.Gold)).Map("/hp.mp4", "hp").Map("/sp.mp4", "sp");
        server.Map("/icons.txt", PromoScene.List(string.Join('\t', "GP", "Gold", "com.a.gold", "150", server.Url("/i.png"), "https://store.example/gold", "-")));
        server.Map("/videos.txt", PromoScene.List(
            string.Join('\t', "GP", "Wide", "com.a.wide", "150", server.Url("/hp.mp4"), "https://store.example/wide", "1", "Wide title", "-"),
            string.Join('\t', "GP", "Small", "com.a.small", "140", server.Url("/sp.mp4"), "https://store.example/small", "0", "Small title", "-")));
        using var http = new HttpWebClient();
        var web = Device.Web;
        Device.Web = http;
        try
        {
            var settings = new Dictionary<string, string?>
            {
                [PromotionSettings.ShowIconAdKey] = "true",
                [PromotionSettings.ShowVideoAdKey] = "true",
                [PromotionSettings.IconAdConfigURLKey] = server.Url("/icons.txt"),
                [PromotionSettings.VideoAdConfigURLKey] = server.Url("/videos.txt"),
            };
            // Just before a challenge, the shop newly unlocked (its note holds the board) and the IQ test to be
            // unlocked by the challenge won.
            using var scene = new PlayingScene(level: 10, ads: true, seed: seed, settings: settings,
                prefs: [new("specialLevelIsReward", "0"), new("hasSkin", "1"), new("hasSciBox", "1")]);
            Play(scene, new Random(seed));
        }
        finally { Device.Web = web; }
    }

    private static void Play(PlayingScene scene, Random rng)
    {
        var host = scene.Host;
        var world = host.World;
        var text = LevelText.Parse(File.ReadAllText(Path.Combine(ContentFolder.Path, "Resources", "LevelData.txt")), "LevelData.txt");
        var problems = new List<string>();
        string step = "start";
        void Problem(string what)
        {
            if (problems.Count < 20) problems.Add($"{step}: {what}");
        }
        void Failed(Exception e) => Problem("component error: " + e.Message);
        World.ErrorRaised += Failed;
        var solution = new Queue<Swipe>();
        var seen = new HashSet<string>();
        int rolls = 0;
        void Rolled(string what, Swipe d, Flip.Game.Board.PlayerState _)
        {
            if (what == "roll") rolls++;
            if (what != "roll") return;
            if (!world.Panels.IsEmpty) Problem($"the box rolled under {Names(world)}");
            // Off the way to the goal the level is left to chance until a fall lays it out again.
            if (solution.Count > 0 && solution.Peek() == d) solution.Dequeue();
            else solution.Clear();
        }
        void Loaded(int _, int line)
        {
            solution.Clear();
            if (LevelSolver.Solve(text.Board(line)) is { } solved)
                foreach (var m in solved.Moves) solution.Enqueue(m);
        }
        int storedLevel = SavedKeys.UIShowLevelCount.Get();
        // A press of the progress reset loads the scene again: the new controller and box are followed, and the
        // level stored starts over with it.
        Flip.Game.Game? attached = null;
        void Attach()
        {
            if (attached == Flip.Game.Game.instance || Flip.Game.Game.instance == null || Flip.Game.Board.PlayerControl.instance == null) return;
            attached = Flip.Game.Game.instance;
            storedLevel = SavedKeys.UIShowLevelCount.Get();
            attached.LevelLoaded += Loaded;
            Flip.Game.Board.PlayerControl.instance.Moved += Rolled;
            Loaded(0, attached.CurrentloadLevelCount);
        }
        Attach();
        int frames = 0;
        void Check()
        {
            Attach();
            if (world.Panels.Top is { } top) seen.Add(top.name);
            if (!world.Panels.IsEmpty && MyData.CanTouch) Problem($"input open under {Names(world)}");
            var drawn = world.UI.CollectDrawOrder();
            var cards = new HashSet<Panel>();
            foreach (var g in drawn)
            {
                var owner = PanelStack.Of(g.gameObject);
                // A card hidden under another keeps only its dim.
                if (owner is { kind: PanelKind.Card } && world.Panels.Shown.Contains(owner) && g.gameObject != owner.backdrop) cards.Add(owner);
                // Whatever takes clicks over most of the screen covers the board: it must be on the stack.
                if (g.raycastTarget && g.color.a > 0.001f && Covers(g) && (owner == null || !world.Panels.Shown.Contains(owner)))
                    Problem($"{g.gameObject.name} covers the board but is on no shown panel");
            }
            if (cards.Count > 1) Problem($"cards seen over each other: {string.Join(", ", cards.Select(c => c.name))}");
            // The top is drawn over every other panel, or it is not what the player sees on top.
            if (world.Panels.Top is { } onTop)
            {
                int first = -1, lastOther = -1;
                for (int i = 0; i < drawn.Count; i++)
                {
                    var owner = PanelStack.Of(drawn[i].gameObject);
                    if (owner == onTop) { if (first < 0) first = i; }
                    else if (owner != null && owner.kind != PanelKind.Note && world.Panels.Shown.Contains(owner)) lastOther = i;
                }
                if (first >= 0 && lastOther > first) Problem($"{drawn[lastOther].gameObject.name} is drawn over the top panel {onTop.name}");
            }
            int stored = SavedKeys.UIShowLevelCount.Get();
            if (stored < storedLevel) Problem($"stored level went back from {storedLevel} to {stored}");
            storedLevel = stored;
        }
        void Run(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.Step();
                frames++;
                Check();
            }
        }

        for (int s = 0; s < Steps && problems.Count == 0; s++)
        {
            // On an open board the player mostly plays, over a panel mostly presses; anything can come at any time.
            int roll = world.Panels.IsEmpty ? rng.Next(62) : rng.Next(40, 100);
            // Mostly the way to the goal, so levels pass and their panels come; now and then a wrong way, so it falls.
            var direction = solution.Count > 0 && rng.Next(20) > 0 ? solution.Peek() : (Swipe)rng.Next(1, 5);
            if (roll < 30)
            {
                step = $"swipe {direction}";
                host.Swipe(direction);
            }
            else if (roll < 45)
            {
                step = $"key {direction}";
                host.Key(direction);
            }
            else if (roll < 55)
            {
                var from = RandomPoint(rng);
                var to = from + RandomOffset(rng, direction);
                step = $"drag {from} to {to}";
                host.Drag(from, to);
            }
            else if (roll < 80)
            {
                // A press on a button a pointer could find shown, wherever it is; the one on top there takes it.
                var buttons = ShownButtons(world);
                // Mostly one a pointer can reach, as a player looks for; sometimes one under a panel or a card.
                var reachable = buttons.Where(x => Reachable(world, x)).ToList();
                if (reachable.Count > 0 && rng.Next(4) > 0) buttons = reachable;
                // A player who looked around leaves a panel sooner or later.
                var leaving = reachable.Where(x => LeaveWords.Any(w => x.gameObject.name.Contains(w, StringComparison.OrdinalIgnoreCase))).ToList();
                if (leaving.Count > 0 && rng.Next(3) == 0) buttons = leaving;
                if (buttons.Count == 0) continue;
                var b = buttons[rng.Next(buttons.Count)];
                step = $"press on {b.gameObject.name} (top: {world.Panels.Top?.name ?? "none"})";
                host.ClickAt(b.gameObject.GetComponent<RectTransform>()!.WorldRect.center);
            }
            else if (roll < 84)
            {
                var at = RandomPoint(rng);
                step = $"press at {at}";
                host.ClickAt(at);
            }
            else
            {
                // Waits of every length: a frame, a roll, an ad's close timer, a challenge's whole clock.
                int wait = rng.Next(10) switch { < 4 => rng.Next(1, 20), < 8 => rng.Next(20, 200), _ => rng.Next(200, 1400) };
                step = $"wait {wait} frames (top: {world.Panels.Top?.name ?? "none"})";
                Run(wait);
                continue;
            }
            Run(1 + rng.Next(4));
        }
        World.ErrorRaised -= Failed;
        Assert.Empty(problems);
        // The session went somewhere: the box was played and panels of many kinds came on top.
        Assert.True(rolls >= 10, $"{rolls} rolls in {frames} frames");
        Assert.True(seen.Count >= 5, "on top: " + string.Join(", ", seen));
    }

    private static readonly string[] LeaveWords = ["close", "quit", "cancel", "no", "ok", "next", "replay", "play", "get"];

    private static string Names(World world) => string.Join(" > ", world.Panels.Shown.Select(p => p.name));

    private static bool Covers(Graphic g)
    {
        var r = g.rectTransform.WorldRect;
        var size = Canvas.DefaultReferenceResolution;
        for (var t = g.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) { size = c.referenceResolution; break; }
        return r.width * r.height >= 0.8f * size.X * size.Y;
    }

    /// <summary>The top-most graphic at the button's centre is the button's own.</summary>
    private static bool Reachable(World world, Button b)
    {
        if (!world.Panels.Takes(b.gameObject)) return false;
        for (var t = world.UI.HitTest(b.gameObject.GetComponent<RectTransform>()!.WorldRect.center)?.transform; t != null; t = t.parent)
            if (t.gameObject == b.gameObject) return true;
        return false;
    }

    private static List<Button> ShownButtons(World world)
    {
        var list = new List<Button>();
        foreach (var go in world.Objects)
        {
            if (!go.activeInHierarchy) continue;
            var b = go.GetComponent<Button>();
            // Everything but the answer to "Restart from level 1?": it starts the session over in a new scene.
            if (b is { interactable: true } && go.GetComponent<RectTransform>() != null && go.name != "ConfirmResetBtn") list.Add(b);
        }
        return list;
    }

    private static Vector2 RandomPoint(Random rng) => new(rng.Next(0, 640), rng.Next(0, 1136));

    /// <summary>A drag that is a tap now and then, otherwise a swipe mostly in the direction given.</summary>
    private static Vector2 RandomOffset(Random rng, Swipe direction)
    {
        if (rng.Next(4) == 0) return new Vector2(rng.Next(-20, 20), rng.Next(-20, 20));
        float along = rng.Next(60, 300), across = rng.Next(-30, 30);
        return direction switch
        {
            Swipe.Right => new Vector2(along, across),
            Swipe.Left => new Vector2(-along, across),
            Swipe.Up => new Vector2(across, along),
            _ => new Vector2(across, -along),
        };
    }
}
