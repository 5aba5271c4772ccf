namespace Flip.Game.State;

/// <summary>A row of a store as it stands in the file: the key and the value columns, as SQLite gave them
/// (long, double, string, byte[] or null), so that a damaged value can still be looked at.</summary>
internal sealed record StoredRow(object Key, object?[] Values)
{
    public object? this[int index] => index < Values.Length ? Values[index] : null;
}
