namespace Flip.Game.State;

/// <summary>A saved key with its value type and default; reads and writes go through <see cref="GameStorage.Current"/>.</summary>
public abstract class SavedKey<T> : SavedKey
{
    private readonly Func<T> _default;

    private protected SavedKey(string name, StoreKind store, Func<T> defaultValue)
        : base(name, store)
    {
        _default = defaultValue;
    }

    /// <summary>The value read when the key is absent (some keys default to a field's current value).</summary>
    public T Default => _default();

    /// <summary>The stored value, or <see cref="Default"/> when absent or when no storage is open.</summary>
    public T Get() => GameStorage.Current is { } storage ? Read(storage, Default) : Default;

    /// <summary>The value stored in <paramref name="storage"/>, or <see cref="Default"/>.</summary>
    public T Get(GameStorage storage) => Read(storage, Default);

    /// <summary>Stores the value at once; with no storage open it logs once and does nothing.</summary>
    public void Set(T value)
    {
        if (StorageFor("saved") is { } storage) Write(storage, value);
    }

    /// <summary>Stores the value in <paramref name="storage"/>; true once committed.</summary>
    public bool Set(GameStorage storage, T value) => Write(storage, value);

    public override string DefaultText => Format(Default);

    public override string CurrentText => Format(Get());

    public override bool CanParse(string text, out string message) => CanParse(text, out _, out message);

    private bool CanParse(string text, out T value, out string message)
    {
        if (!TryParse(text ?? "", out value, out string expected))
        {
            message = $"{Name} is a {TypeName} in {Store}: \"{text}\" is not {expected}";
            return false;
        }
        message = "";
        return true;
    }

    public override bool TrySetText(GameStorage storage, string text, out string message)
    {
        if (!CanParse(text, out T value, out message)) return false;
        if (!Write(storage, value))
        {
            message = storage.IsReadOnly
                ? $"{Name}: the value is used in this run but not saved (the database can only be read)"
                : $"{Name}: the value is not saved yet (see the log); it is kept and saved when the database takes it";
            return false;
        }
        message = $"{Name} = {Format(value)}";
        return true;
    }

    private protected abstract T Read(GameStorage storage, T def);

    private protected abstract bool Write(GameStorage storage, T value);

    private protected abstract bool TryParse(string text, out T value, out string expected);

    private protected abstract string Format(T value);
}
