using Flip.Engine;

namespace Flip.Game.State;

/// <summary>A saved key as declared in <see cref="SavedKeys"/>: its name, store and type, without the value type
/// (for listing keys and for writing a value given as text).</summary>
public abstract class SavedKey
{
    private int _reportedNoStorage;

    private protected SavedKey(string name, StoreKind store)
    {
        Name = name;
        Store = store;
    }

    /// <summary>The key name as stored.</summary>
    public string Name { get; }

    /// <summary>The store that holds the key.</summary>
    public StoreKind Store { get; }

    /// <summary>"int", "float", "string", "bool", "date-time" or "time-span".</summary>
    public abstract string TypeName { get; }

    /// <summary>The default (the value read when the key is absent) as text.</summary>
    public abstract string DefaultText { get; }

    /// <summary>The value read from <see cref="GameStorage.Current"/> (the default when absent) as text.</summary>
    public abstract string CurrentText { get; }

    /// <summary>True when <see cref="GameStorage.Current"/> holds the key.</summary>
    public bool Exists() => GameStorage.Current is { } storage && ExistsIn(storage);

    /// <summary>Removes the key from <see cref="GameStorage.Current"/>.</summary>
    public void Delete()
    {
        if (StorageFor("deleted") is { } storage) DeleteIn(storage);
    }

    /// <summary>Parses <paramref name="text"/> as the key's type and stores it in <see cref="GameStorage.Current"/>.
    /// False, with the reason in <paramref name="message"/>, when the text does not parse or nothing was saved.</summary>
    public bool TrySetText(string text, out string message)
    {
        if (GameStorage.Current is not { } storage)
        {
            message = $"{Name}: no storage is open";
            return false;
        }
        return TrySetText(storage, text, out message);
    }

    /// <summary>True when <paramref name="text"/> parses as the key's type; else false with the reason.</summary>
    public abstract bool CanParse(string text, out string message);

    /// <summary>As <see cref="TrySetText(string, out string)"/>, into the given storage.</summary>
    public abstract bool TrySetText(GameStorage storage, string text, out string message);

    private protected abstract bool ExistsIn(GameStorage storage);

    private protected abstract bool DeleteIn(GameStorage storage);

    /// <summary>The current storage, or null after one log line per key saying the change was dropped.</summary>
    private protected GameStorage? StorageFor(string action)
    {
        GameStorage? storage = GameStorage.Current;
        if (storage is null && Interlocked.Exchange(ref _reportedNoStorage, 1) == 0)
            Log.Warning($"saved key \"{Name}\" was not {action}: no storage is open");
        return storage;
    }

    public override string ToString() => $"{Name} ({Store}, {TypeName}, default {DefaultText})";
}
