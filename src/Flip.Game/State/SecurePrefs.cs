using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Flip.Engine;

namespace Flip.Game.State;

/// <summary>Tamper-resistant preferences: whole numbers, booleans and text. Each value is sealed with
/// AES-GCM under a fresh nonce, bound to its key name; key names are stored only as keyed hashes.
/// A value that fails authentication reads as its default (logged) and is left in place. Values sealed under
/// another key (the key file lost or replaced) are said so once and never touched: a value written under the new
/// key goes to a row of its own, so bringing the old key back brings the old values back.</summary>
public sealed class SecurePrefs : IDisposable
{
    private const byte FormatVersion = 1;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int HeaderSize = 1 + NonceSize + TagSize;

    private const byte IntTag = 1;
    private const byte BoolTag = 2;
    private const byte StringTag = 3;

    private readonly object _gate = new();
    private readonly StorageDatabase _db;
    private readonly Func<SecureKeySource.Found> _keySource;
    // Without a key, values are kept for this run only (they read back, and are reported as not saved).
    private readonly Dictionary<string, byte[]> _unsaved = new(StringComparer.Ordinal);
    private bool _keyLoaded;
    private AesGcm? _aes;
    private byte[]? _nameKey;
    private byte[]? _keyId;
    private bool _keyIdStored;
    private bool _reportedNoKey;
    // What each key's row opened to (null: absent or unreadable), so a value read every second costs no hashing and no
    // decryption; it holds while the table's rows stand as they did when it was filled.
    private readonly Dictionary<string, byte[]?> _opened = new(StringComparer.Ordinal);
    private long _openedVersion = -1;

    internal SecurePrefs(StorageDatabase db, Func<SecureKeySource.Found> keySource)
    {
        _db = db;
        _keySource = keySource;
    }

    /// <summary>The whole number under <paramref name="key"/>, or <paramref name="def"/>.</summary>
    public int GetInt(string key, int def = 0) =>
        Read(key, IntTag, out var payload) && payload.Length == 4 ? BinaryPrimitives.ReadInt32LittleEndian(payload) : def;

    /// <summary>Stores a whole number; true once committed.</summary>
    public bool SetInt(string key, int value)
    {
        var payload = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(payload, value);
        return Write(key, IntTag, payload);
    }

    /// <summary>The boolean under <paramref name="key"/>, or <paramref name="def"/>.</summary>
    public bool GetBool(string key, bool def = false) =>
        Read(key, BoolTag, out var payload) && payload.Length == 1 ? payload[0] != 0 : def;

    /// <summary>Stores a boolean; true once committed.</summary>
    public bool SetBool(string key, bool value) => Write(key, BoolTag, [value ? (byte)1 : (byte)0]);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="def"/>.</summary>
    public string GetString(string key, string def = "") =>
        Read(key, StringTag, out var payload) ? Encoding.UTF8.GetString(payload) : def;

    /// <summary>Stores a text (null as empty text); true once committed.</summary>
    public bool SetString(string key, string value) => Write(key, StringTag, Encoding.UTF8.GetBytes(value ?? ""));

    /// <summary>True when <paramref name="key"/> holds a value (sound or not).</summary>
    public bool HasKey(string key)
    {
        byte[]? name = StoredName(key);
        if (name is null)
        {
            lock (_gate) return _unsaved.ContainsKey(key);
        }
        return _db.Get(StoreTable.Secure, name, $"secure value \"{key}\"") is not null;
    }

    /// <summary>Removes <paramref name="key"/>; true once committed (also when it was absent).</summary>
    public bool DeleteKey(string key)
    {
        byte[]? name = StoredName(key);
        if (name is null)
        {
            lock (_gate) _unsaved.Remove(key);
            return false;
        }
        return _db.Delete(StoreTable.Secure, name, $"deleting secure value \"{key}\"");
    }

    private bool Read(string key, byte typeTag, out ReadOnlySpan<byte> payload)
    {
        var plain = Plain(key);
        if (plain is null || plain[0] != typeTag)
        {
            payload = default;
            return false;
        }
        payload = plain.AsSpan(1);
        return true;
    }

    /// <summary>The type tag and payload stored under <paramref name="key"/>; null when absent or unreadable.
    /// The array is never changed once made.</summary>
    private byte[]? Plain(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!EnsureKey())
        {
            lock (_gate) return _unsaved.GetValueOrDefault(key);
        }
        long version = _db.Version(StoreTable.Secure);
        lock (_gate)
        {
            if (version >= 0 && version == _openedVersion && _opened.TryGetValue(key, out var known)) return known;
        }
        var row = _db.Get(StoreTable.Secure, StoredName(key)!, $"secure value \"{key}\"");
        byte[]? plain = null;
        if (row is not null)
        {
            plain = row[0] is byte[] sealedValue ? Open(key, sealedValue) : null;
            if (plain is null)
                Log.Warning($"secure value \"{key}\" failed authentication (tampered, or not written under this key); reading its default");
        }
        lock (_gate)
        {
            // Taken before the row was read: a write in between leaves a version that no longer matches.
            if (version >= 0)
            {
                if (version != _openedVersion)
                {
                    _opened.Clear();
                    _openedVersion = version;
                }
                _opened[key] = plain;
            }
        }
        return plain;
    }

    private bool Write(string key, byte typeTag, byte[] payload)
    {
        byte[]? name = StoredName(key);
        byte[] plain = new byte[1 + payload.Length];
        plain[0] = typeTag;
        payload.CopyTo(plain, 1);
        if (name is null)
        {
            lock (_gate) _unsaved[key] = plain;
            return false;
        }
        bool saved = true;
        if (!_keyIdStored)
        {
            saved = _db.Put(StoreTable.SecureKeyIds, _keyId!, [], "the id of the secure key");
            _keyIdStored = true;
        }
        return _db.Put(StoreTable.Secure, name, [Seal(key, plain)], $"secure value \"{key}\"") && saved;
    }

    private byte[] Seal(string key, byte[] plain)
    {
        byte[] result = new byte[HeaderSize + plain.Length];
        result[0] = FormatVersion;
        Span<byte> nonce = result.AsSpan(1, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        lock (_gate)
        {
            _aes!.Encrypt(nonce, plain, result.AsSpan(HeaderSize), result.AsSpan(1 + NonceSize, TagSize), AssociatedData(key));
        }
        return result;
    }

    private byte[]? Open(string key, byte[] sealedValue)
    {
        if (sealedValue.Length < HeaderSize + 1 || sealedValue[0] != FormatVersion) return null;
        byte[] plain = new byte[sealedValue.Length - HeaderSize];
        try
        {
            lock (_gate)
            {
                _aes!.Decrypt(sealedValue.AsSpan(1, NonceSize), sealedValue.AsSpan(HeaderSize),
                    sealedValue.AsSpan(1 + NonceSize, TagSize), plain, AssociatedData(key));
            }
            return plain;
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    // The key name is the associated data, so a sealed value copied to another key does not open.
    private static byte[] AssociatedData(string key) => Encoding.UTF8.GetBytes("flip.secure.v1:" + key);

    private byte[]? StoredName(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!EnsureKey()) return null;
        lock (_gate)
        {
            return HMACSHA256.HashData(_nameKey!, Encoding.UTF8.GetBytes(key));
        }
    }

    private bool EnsureKey()
    {
        lock (_gate)
        {
            if (!_keyLoaded)
            {
                _keyLoaded = true;
                SecureKeySource.Found found = _keySource();
                if (found.Key is { } master)
                {
                    // Separate keys for sealing and for hashing names, and an id that tells keys apart, all from the one stored key.
                    byte[] sealKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, master, 32, info: "flip secure prefs: values"u8.ToArray());
                    _nameKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, master, 32, info: "flip secure prefs: names"u8.ToArray());
                    _keyId = HKDF.DeriveKey(HashAlgorithmName.SHA256, master, 16, info: "flip secure prefs: key id"u8.ToArray());
                    _aes = new AesGcm(sealKey, TagSize);
                    CryptographicOperations.ZeroMemory(sealKey);
                    CryptographicOperations.ZeroMemory(master);
                    CheckKeyFits(found.Source);
                }
            }
            if (_aes is null && !_reportedNoKey)
            {
                _reportedNoKey = true;
                Log.Error("secure values read as their defaults and are not saved: no secure key");
            }
            return _aes is not null;
        }
    }

    // The ids of the keys that sealed values here tell whether this key can open them. A database from before the
    // ids were kept counts as sealed under this key.
    private void CheckKeyFits(string source)
    {
        var ids = _db.Rows(StoreTable.SecureKeyIds);
        _keyIdStored = ids.Any(r => r.Key is byte[] id && id.AsSpan().SequenceEqual(_keyId));
        int sealedValues = _db.Rows(StoreTable.Secure).Count;
        if (_keyIdStored || ids.Count == 0 || sealedValues == 0) return;
        Log.Warning($"secure values: the {sealedValues} value(s) in {_db.Path ?? "memory"} were sealed under another key than {source}, " +
                    "which cannot open them; they are kept untouched and read as their defaults, and bringing back the key " +
                    "they were sealed under brings them back");
    }

    /// <summary>Forgets the keys.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _aes?.Dispose();
            _aes = null;
            if (_nameKey is not null) CryptographicOperations.ZeroMemory(_nameKey);
            _nameKey = null;
            _keyLoaded = true;
        }
    }
}
