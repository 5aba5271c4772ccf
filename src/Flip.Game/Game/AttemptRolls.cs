using Flip.Game.State;

namespace Flip.Game;

/// <summary>The rolls of the attempt at the level on the board, and the level's best. Each load starts a new
/// attempt (a fall reloads the level, so it starts the count again); a pass is kept as the level's best when it
/// beats it.</summary>
public sealed class AttemptRolls
{
    /// <summary>Rolls made since the level was laid out.</summary>
    public int Rolls { get; private set; }

    /// <summary>The level of the attempt, 0 before the first load.</summary>
    public int Level { get; private set; }

    /// <summary>The best before the last pass of this attempt, and whether that pass beat it; null before a pass.</summary>
    public (int? Previous, bool Improved)? LastPass { get; private set; }

    /// <summary>A new attempt at <paramref name="level"/>.</summary>
    public void Start(int level)
    {
        Level = level;
        Rolls = 0;
        LastPass = null;
    }

    /// <summary>What the box reported: each roll it starts counts.</summary>
    public void OnMoved(string what)
    {
        if (what == "roll") Rolls++;
    }

    /// <summary>The best of the level on the board, null before its first pass.</summary>
    public int? Best => GameStorage.Current?.BestRolls.Get(Level);

    /// <summary>The level was passed with this attempt's rolls. <paramref name="keep"/> is false where the board is
    /// not the level's own (past the end of the text a random line stands in), so no best is kept for it.</summary>
    public void Passed(bool keep)
    {
        if (LastPass != null || !keep || Rolls < 1 || GameStorage.Current is not { } storage) return;
        LastPass = storage.BestRolls.Record(Level, Rolls);
    }
}
