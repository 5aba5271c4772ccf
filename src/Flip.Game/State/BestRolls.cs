using Flip.Engine;

namespace Flip.Game.State;

/// <summary>The fewest rolls each level has been passed in, a row per level in a table of its own. A record only
/// ever improves: a pass in more rolls than the best leaves it as it is.</summary>
public sealed class BestRolls
{
    private readonly StorageDatabase _db;
    // Levels whose damaged row was reported: it is read at every look, and said once.
    private readonly HashSet<int> _reported = new();

    internal BestRolls(StorageDatabase db) => _db = db;

    /// <summary>The best of <paramref name="level"/>, or null before its first pass (or when the stored row is unreadable, logged).</summary>
    public int? Get(int level)
    {
        if (level < 1) return null;
        var row = _db.Get(StoreTable.BestRolls, Key(level), $"best rolls of level {level}");
        if (row is null) return null;
        if (StoredValue.TryWhole(row[0], out long rolls) && rolls is > 0 and <= int.MaxValue) return (int)rolls;
        lock (_reported)
            if (_reported.Add(level))
                Log.Warning($"storage: the best rolls of level {level} read as \"{row[0]}\", not a count of rolls; the level counts as never passed");
        return null;
    }

    /// <summary>Records a pass of <paramref name="level"/> in <paramref name="rolls"/> rolls. Returns the best before
    /// it and whether this pass beat it (the first pass always does).</summary>
    public (int? Previous, bool Improved) Record(int level, int rolls)
    {
        if (level < 1 || rolls < 1)
        {
            Log.Warning($"storage: a pass of level {level} in {rolls} rolls is not a result to keep");
            return (Get(level), false);
        }
        int? previous = Get(level);
        if (previous is { } best && best <= rolls) return (previous, false);
        _db.Put(StoreTable.BestRolls, Key(level), [(long)rolls], $"best rolls of level {level}");
        return (previous, true);
    }

    /// <summary>Every level with a best, in level order.</summary>
    public IReadOnlyList<(int Level, int Rolls)> All()
    {
        var all = new List<(int, int)>();
        foreach (var row in _db.Rows(StoreTable.BestRolls))
            if (row.Key is string key && int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level) &&
                Get(level) is { } rolls)
                all.Add((level, rolls));
        all.Sort();
        return all;
    }

    private static string Key(int level) => level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
