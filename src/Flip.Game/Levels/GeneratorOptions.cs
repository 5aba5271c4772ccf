namespace Flip.Game.Levels;

/// <summary>Settings of <see cref="LevelGenerator.Generate"/>. The same options always give the same text.</summary>
public sealed record GeneratorOptions
{
    /// <summary>Seed of every random choice.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Levels in the text, the two guided levels included.</summary>
    public int LevelCount { get; init; } = 240;

    /// <summary>Target minimum rolls of level 3; targets rise from here to <see cref="HardestRolls"/>.</summary>
    public int EasiestRolls { get; init; } = 4;

    /// <summary>Target minimum rolls of the last level.</summary>
    public int HardestRolls { get; init; } = 38;

    /// <summary>Every this many levels comes a special level (stars or a timed challenge); 0 for none.</summary>
    public int SpecialEvery { get; init; } = 6;

    /// <summary>Most rolls a special level may need.</summary>
    public int SpecialMaxRolls { get; init; } = 20;

    /// <summary>Fewest shown tiles besides the start on a special level, so there is room for stars.</summary>
    public int SpecialMinStarTiles { get; init; } = 10;

    /// <summary>How far a level's target may stray from the rising curve, in rolls (it grows a little with the curve).</summary>
    public int Variation { get; init; } = 2;

    /// <summary>Boards drawn and tuned per level; the one closest to the target that looks best wins.</summary>
    public int CandidatesPerLevel { get; init; } = 6;

    /// <summary>Tile edits tried while tuning one board.</summary>
    public int TuningSteps { get; init; } = 2500;

    /// <summary>Hold every board to the looks the tuning only leans towards (no chequered corners, few dead ends, runs
    /// of boards alike in bridges or symmetry broken); off for the shipped texts' first parts, which were made without.</summary>
    public bool StrictLooks { get; init; }

    /// <summary>Tune candidates on several threads. The result does not depend on it.</summary>
    public bool Parallel { get; init; } = true;

    /// <summary>The options of an earlier text these levels follow on from: that text is made first, exactly as those
    /// options make it, and the curve of the levels after it runs from <see cref="EasiestRolls"/> to
    /// <see cref="HardestRolls"/>. Null for a text that starts with the guided levels.</summary>
    public GeneratorOptions? Continues { get; init; }

    /// <summary>Called after each level is chosen, for progress output.</summary>
    public Action<GeneratedLevel>? Progress { get; init; }

    /// <summary>The options the first 240 levels of the shipped level text were made with, spelled out so that new
    /// defaults do not change them. Stored progress and downloaded copies name levels by line, so these stay.</summary>
    public static GeneratorOptions ShippedFirst { get; } = new()
    {
        Seed = 1,
        LevelCount = 240,
        EasiestRolls = 4,
        HardestRolls = 38,
        SpecialEvery = 6,
        SpecialMaxRolls = 20,
        SpecialMinStarTiles = 10,
        Variation = 2,
        CandidatesPerLevel = 6,
        TuningSteps = 2500,
    };

    /// <summary>The options the shipped level text was made with: the first 240 levels, then sixty that rise on from
    /// where they end.</summary>
    public static GeneratorOptions Shipped { get; } = ShippedFirst with
    {
        LevelCount = 300,
        EasiestRolls = 39,
        HardestRolls = 46,
        Variation = 1,
        StrictLooks = true,
        Continues = ShippedFirst,
    };

    /// <summary>The options the gold game's first 72 levels were made with: no special levels, a shorter climb.</summary>
    public static GeneratorOptions GoldFirst { get; } = new()
    {
        Seed = 7,
        LevelCount = 72,
        EasiestRolls = 4,
        HardestRolls = 32,
        SpecialEvery = 0,
        SpecialMaxRolls = 20,
        SpecialMinStarTiles = 10,
        Variation = 2,
        CandidatesPerLevel = 6,
        TuningSteps = 2500,
    };

    /// <summary>The options the gold game's level text was made with: its first 72 levels, then more that rise on.</summary>
    public static GeneratorOptions Gold { get; } = GoldFirst with
    {
        LevelCount = 102,
        EasiestRolls = 32,
        HardestRolls = 40,
        Variation = 1,
        StrictLooks = true,
        Continues = GoldFirst,
    };

    /// <summary>The most rolls a target may ask for: tidy boards of at most 36 tiles on 6 x 9 cells give little more,
    /// so a higher target only makes the search give up.</summary>
    public const int MaxHardestRolls = 50;

    /// <summary>What is wrong with these options, or null when they can be used.</summary>
    public string? Problem()
    {
        if (LevelCount < 2) return $"LevelCount is {LevelCount}: the text holds at least the two guided levels";
        if (Continues is { } earlier)
        {
            if (earlier.Problem() is { } problem) return $"Continues: {problem}";
            if (LevelCount <= earlier.LevelCount) return $"LevelCount is {LevelCount}: more than the {earlier.LevelCount} levels it follows on from";
        }
        if (EasiestRolls < 3) return $"EasiestRolls is {EasiestRolls}: at least 3";
        if (HardestRolls < EasiestRolls || HardestRolls > MaxHardestRolls) return $"HardestRolls is {HardestRolls}: from EasiestRolls ({EasiestRolls}) to {MaxHardestRolls}";
        if (SpecialEvery < 0) return $"SpecialEvery is {SpecialEvery}: 0 (none) or more";
        if (SpecialMaxRolls < (Continues is null ? EasiestRolls : 3))
            return Continues is null ? $"SpecialMaxRolls is {SpecialMaxRolls}: at least EasiestRolls ({EasiestRolls})" : $"SpecialMaxRolls is {SpecialMaxRolls}: at least 3";
        if (SpecialMinStarTiles is < 0 or > 30) return $"SpecialMinStarTiles is {SpecialMinStarTiles}: from 0 to 30";
        if (Variation is < 0 or > 10) return $"Variation is {Variation}: from 0 to 10";
        if (CandidatesPerLevel < 1) return $"CandidatesPerLevel is {CandidatesPerLevel}: at least 1";
        if (TuningSteps < 0) return $"TuningSteps is {TuningSteps}: 0 or more";
        return null;
    }
}
