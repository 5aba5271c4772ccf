namespace Flip.Game.State;

/// <summary>The one place that moves the stored level ("UIShowLevelCount") on: it never goes down (a level chosen at
/// launch plays without lowering the progress already made) and never wraps past the largest level number.</summary>
public static class LevelProgress
{
    /// <summary>The level after <paramref name="level"/>; the largest level number is followed by itself.</summary>
    public static int Next(int level) => level >= int.MaxValue ? int.MaxValue : Math.Max(1, level + 1);

    /// <summary>Moves on from <paramref name="level"/>: returns the next level and stores it, unless the stored
    /// level is already that far or further.</summary>
    public static int Pass(int level)
    {
        int next = Next(level);
        if (next > SavedKeys.UIShowLevelCount.Get()) SavedKeys.UIShowLevelCount.Raise(next);
        return next;
    }
}
