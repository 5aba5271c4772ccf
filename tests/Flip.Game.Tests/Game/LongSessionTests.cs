using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Levels;
using Flip.Game.State;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

/// <summary>A long session of a restless player: Home, Play, Replay, Skip and videos pressed at random moments,
/// with the simulated ad networks filling. Whatever the order, the level counter only moves forward one level at
/// a time, every pass happens standing on the goal, and the session ends playable.</summary>
[Collection(StorageCollection.Name)]
public sealed class LongSessionTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    public void Sixty_levels_with_presses_at_random_moments_keep_the_flow_in_order(int seed)
    {
        var text = LevelText.Parse(File.ReadAllText(Path.Combine(ContentFolder.Path, "Resources", "LevelData.txt")), "LevelData.txt");
        using var scene = new PlayingScene(level: 3, ads: true, seed: seed);
        var rng = new Random(seed);
        var problems = new List<string>();
        // A component that throws is logged and the frame goes on; in this session none may.
        void Failed(Exception e) => problems.Add("component error: " + e.Message);
        World.ErrorRaised += Failed;
        int lastLevel = scene.Game.UIShowLevelCount, loads = 0;
        var solution = new Queue<Swipe>();
        void Reset() { solution.Clear(); foreach (var m in LevelSolver.Solve(text.Board(scene.Game.CurrentloadLevelCount))!.Moves) solution.Enqueue(m); }
        scene.Game.LevelLoaded += (level, line) =>
        {
            loads++;
            if (level < lastLevel || level > lastLevel + 1) problems.Add($"load of level {level} after level {lastLevel}");
            lastLevel = level;
            Reset();
        };
        scene.Box.Moved += (what, _, posture) =>
        {
            if (what != "goal") return;
            var goal = scene.Game.passLevelTriggerObj!.transform.position;
            var box = scene.Box.transform.position;
            if (posture != PlayerState.Stand || MathF.Abs(goal.X - box.X) > 0.01f || MathF.Abs(goal.Z - box.Z) > 0.01f)
                problems.Add($"ghost pass on level {scene.Game.UIShowLevelCount}: box {posture} at {box}, goal at {goal}");
        };
        Reset();
        // The player answers the panel on top: only it takes presses.
        bool Top(params string[] names) => names.Contains(scene.Host.World.Panels.Top?.name);
        int target = lastLevel + 60;
        for (int guard = 0; scene.Game.UIShowLevelCount < target && guard < 20000; guard++)
        {
            int pause = rng.Next(0, 40);
            if (Top(Scenes.AdScreens.InterstitialName, "AdRewardedUI"))
            {
                scene.Host.Step(rng.Next(0, 2) == 0 ? 140 : 320); // closed early or watched
                scene.Host.Click("AdCloseBtn");
            }
            // The ad-removal offer shows itself on the home screen once; it is closed before Play can be reached.
            else if (Top("RemoveAdsUI")) scene.Host.Click(rng.Next(2) == 0 ? "closeBtn" : "okBtn");
            else if (Top("homeUI")) scene.Host.Click("playBtn");
            else if (Top("PassLevelUI")) { scene.Host.Step(pause); scene.Host.Click("NextLevelBtn"); }
            else if (Top("ChallengeLossUI")) scene.Host.Click(rng.Next(3) == 0 ? "VideoSkipBtn" : "ReplayBtn");
            else if (Top("SkinUI"))
                ClickOneOf(scene, rng, [.. Enum.GetNames<TypesID>().Select(n => n + "Btn"), "VideoUnlockBtn", "QuitSkinBtn", "QuitSkinBtn"]);
            else if (Top("IQUI")) ClickOneOf(scene, rng, ["IQTask1ClaimBtn", "IQTask2ClaimBtn", "CloseIQUIBtn", "CloseIQUIBtn"]);
            else if (Top("ChallengeSuccessUI", "UnlockIQUI"))
            {
                scene.Host.Step(pause);
                ClickOneOf(scene, rng, ["OpenGiftBtn", "CloseUnlockIQBtn", "UseSciBoxBtn", "VideoGetGiftBtn", "NoThanksBtn", "GetStarGiftBtn"]);
            }
            // A red dot holds the board until its button is pressed; now and then the player looks in anyway.
            else if (scene.Game.SkinTipsUI!.activeInHierarchy || (rng.Next(40) == 0 && scene.Game.SkinBtn!.activeInHierarchy)) scene.Host.Click("SkinBtn");
            else if (scene.Game.IQTipsUI!.activeInHierarchy || (rng.Next(40) == 0 && scene.Game.IQBtn!.activeInHierarchy)) scene.Host.Click("IQBtn");
            else if (rng.Next(12) == 0) { scene.Host.Click("backBtn"); scene.Host.Step(pause); }
            else if (rng.Next(8) == 0) scene.Host.Click("HomeUISkipBtn");
            else if (solution.Count > 0 && MyData.CanTouch && !scene.Box.isTurning)
            {
                scene.Host.Swipe(solution.Dequeue());
                // Sometimes the next press comes while the box is still moving.
                if (rng.Next(6) == 0) scene.Host.Step(rng.Next(1, 12)); else scene.Settle();
            }
            scene.Host.Step(1 + rng.Next(3));
        }
        World.ErrorRaised -= Failed;
        Assert.Empty(problems);
        Assert.True(scene.Game.UIShowLevelCount >= target, $"reached level {scene.Game.UIShowLevelCount} of {target}");
        Assert.Equal(scene.Game.UIShowLevelCount, SavedKeys.UIShowLevelCount.Get());
        // Ends playable: whatever is up closes, and then input is open on a level at rest.
        scene.Host.RunSeconds(6);
        var leave = new Dictionary<string, string[]>
        {
            [Scenes.AdScreens.InterstitialName] = ["AdCloseBtn"], ["AdRewardedUI"] = ["AdCloseBtn"], ["RemoveAdsUI"] = ["closeBtn", "okBtn"],
            ["PassLevelUI"] = ["NextLevelBtn"], ["SkinUI"] = ["QuitSkinBtn"], ["IQUI"] = ["CloseIQUIBtn"], ["UnlockIQUI"] = ["CloseUnlockIQBtn"],
            ["ChallengeSuccessUI"] = ["OpenGiftBtn", "UseSciBoxBtn", "GetStarGiftBtn", "NoThanksBtn"], ["homeUI"] = ["playBtn"],
            ["SkinTipsUI"] = ["SkinBtn"], ["IQTipsUI"] = ["IQBtn"],
        };
        // Whatever is up closes, top first; the red notes hold the board until their buttons are pressed.
        for (int round = 0; round < 40 && !scene.Host.World.Panels.IsEmpty; round++)
        {
            var top = scene.Host.World.Panels.Shown[^1].name;
            if (top == "ChallengeLossUI") break;
            if (leave.TryGetValue(top, out var buttons))
                foreach (var b in buttons) scene.Host.Click(b);
            scene.Host.RunSeconds(2.5);
        }
        scene.Host.RunSeconds(1);
        Assert.False(scene.Game.ChallengeLossUI!.activeSelf && scene.Game.PassLevelUI!.activeSelf);
        Assert.True(MyData.CanTouch || scene.Game.ChallengeLossUI!.activeSelf, "input is open on the level");
        Assert.False(scene.Box.isTurning);
        Assert.True(loads > 60);
        // The skins won on the way were given for good and one of the owned ones is worn.
        Assert.Equal(1, scene.Game.hasSciBox);
        Assert.True(scene.Game.OwnedFlag(scene.Game.currentPlayerTypeID) > 0 || scene.Game.currentPlayerTypeID == TypesID.Default);
    }

    /// <summary>Presses one of the named buttons that is shown, picked at random.</summary>
    private static void ClickOneOf(PlayingScene scene, Random rng, string[] names)
    {
        var shown = names.Where(n => scene.Host.World.Find(n) is { activeInHierarchy: true }).ToArray();
        if (shown.Length > 0) scene.Host.Click(shown[rng.Next(shown.Length)]);
    }
}
