using Microsoft.Data.Sqlite;

namespace Flip.Game.State;

/// <summary>The database is sound but one of the store tables is laid out otherwise than ours (a view, no key,
/// other columns): the file is moved aside like a damaged one, keeping the rows that could still be read.</summary>
internal sealed class StorageLayoutException : SqliteException
{
    public StorageLayoutException(string message, Dictionary<StoreTable, Dictionary<string, StoredRow>> readable)
        : base(message, StorageDatabase.SqliteCorrupt)
    {
        Readable = readable;
    }

    public Dictionary<StoreTable, Dictionary<string, StoredRow>> Readable { get; }
}
