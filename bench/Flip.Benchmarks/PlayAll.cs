/*
 * Solves each level, loads it into the running game, swipes the moves and steps frames until the
 * game reports the pass and moves on. On the way it measures the managed memory allocated by the
 * frames in which the box rolls, with those that reach the goal counted apart. Waits are counted
 * in frames, with a limit, so a level that hangs is left as not passed.
 */
using System.Diagnostics;
using Flip.Engine;
using Flip.Game;
using Flip.Game.Board;
using Flip.Game.Levels;

namespace Flip.Benchmarks;

/// <summary>Plays the shortest solution of every shipped level in the running scene, as a player would.</summary>
public static class PlayAll
{
    public sealed record Result(int Levels, int Passed, long Frames, double Seconds, double BytesPerRollFrame);

    public static Result Run(HeadlessHost host)
    {
        var path = Path.Combine(GameStartup.FindContentDir(), "Resources", "LevelData.txt");
        var text = LevelText.Parse(File.ReadAllText(path), path);
        var game = Flip.Game.Game.instance!;
        int passed = 0;
        long frames = 0, rollFrames = 0, rollBytes = 0;
        double loadSeconds = 0;
        long zeroFrames = 0, goalFrames = 0, goalBytes = 0;
        var sw = Stopwatch.StartNew();
        for (int level = 1; level <= text.Count; level++)
        {
            var solution = LevelSolver.Solve(text.Board(level));
            // A level without a solution is skipped but still counts in Levels, so Passed then
            // stays below it.
            if (solution == null) continue;
            // The pass is recognised by this number becoming level + 1, so it must start at the
            // level being played.
            game.UIShowLevelCount = level;
            var load = Stopwatch.StartNew();
            game.LoadLevel(level);
            loadSeconds += load.Elapsed.TotalSeconds;
            host.Step();
            frames++;
            foreach (var move in solution.Moves)
            {
                host.Swipe(move);
                // These frames come before isTurning is first checked, and are left out of the
                // rolling figures.
                for (int i = 0; i < 3; i++) { host.Step(); frames++; }
                var box = PlayerControl.instance!;
                while (box.isTurning && !box.IsLeavingLevel && !box.isPlayerDie)
                {
                    // The counter covers this thread only, and just the one step lies between its
                    // two readings.
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    host.Step();
                    long got = GC.GetAllocatedBytesForCurrentThread() - before;
                    rollBytes += got;
                    if (got == 0) zeroFrames++;
                    // The roll that ends on the goal starts the rise in its last frame.
                    if (box.IsLeavingLevel) { goalFrames++; goalBytes += got; }
                    rollFrames++;
                    frames++;
                }
            }
            for (int i = 0; i < 240 && game.UIShowLevelCount != level + 1; i++) { host.Step(); frames++; }
            if (game.UIShowLevelCount == level + 1) passed++;
            // Collect the reward as a player does, so the next level starts with the panel closed.
            for (int i = 0; i < 180 && !host.Click("NextLevelBtn") && !host.Click("OpenGiftBtn"); i++) { host.Step(); frames++; }
            // Waits for the game's own load of the next level, so that it does not fall into the
            // next round.
            for (int i = 0; i < 180 && game.CurrentloadLevelCount != level + 1; i++) { host.Step(); frames++; }
        }
        sw.Stop();
        Console.WriteLine($"time in level loads: {loadSeconds:F2} s");
        Console.WriteLine($"rolling frames that allocated nothing: {zeroFrames} of {rollFrames}");
        // Both divisors must be above 0: with 1000 rolling frames of which 50 reach the goal, they
        // are 50 and 950.
        if (goalFrames > 0 && rollFrames > goalFrames)
            Console.WriteLine($"managed bytes per rolling frame: {(double)goalBytes / goalFrames:F1} in the {goalFrames} frames that reach the goal and start the rise, {(double)(rollBytes - goalBytes) / (rollFrames - goalFrames):F2} in the others");
        return new Result(text.Count, passed, frames, sw.Elapsed.TotalSeconds, rollFrames == 0 ? 0 : (double)rollBytes / rollFrames);
    }
}
