using Flip.Engine;

namespace Flip.Game.Levels;

/// <summary>Which line of a level text a level number lays out; the level number keeps counting past the end.</summary>
public static class LevelLines
{
    /// <summary>The level itself, or past the end a random line from 10 up to but not the last (a text of ten levels or
    /// fewer draws from all of them); 0 when the text has no level.</summary>
    public static int For(int level, int count)
    {
        if (level <= count) return level;
        if (count <= 0) return 0;
        return count > 10 ? Device.Random.Range(10, count) : Device.Random.Range(1, count + 1);
    }
}
