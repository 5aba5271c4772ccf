using System.Security.Cryptography;
using Flip.Engine;
using Microsoft.Data.Sqlite;

namespace Flip.Desktop.Hosting;

/// <summary>
/// Loads and compiles, on the thread pool at start-up, what the game's stores use on their first write: the database
/// library and the cryptography of the encrypted store. Otherwise the first pass of a level (the first secure write)
/// pays for it on the main thread, in a frame of the celebration.
/// </summary>
public static class WarmUp
{
    public static void Start()
    {
        Task.Run(Database);
        Task.Run(Cryptography);
    }

    private static void Database()
    {
        try
        {
            using var connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
            connection.Open();
            using var tx = connection.BeginTransaction();
            using var create = connection.CreateCommand();
            create.Transaction = tx;
            create.CommandText = "CREATE TABLE t (k TEXT PRIMARY KEY, v BLOB)";
            create.ExecuteNonQuery();
            using var write = connection.CreateCommand();
            write.Transaction = tx;
            write.CommandText = "INSERT OR REPLACE INTO t (k, v) VALUES ($k, $v)";
            write.Parameters.AddWithValue("$k", "k");
            write.Parameters.AddWithValue("$v", new byte[] { 1 });
            write.ExecuteNonQuery();
            using var read = connection.CreateCommand();
            read.Transaction = tx;
            read.CommandText = "SELECT v FROM t WHERE k = $k";
            read.Parameters.AddWithValue("$k", "k");
            read.ExecuteScalar();
            tx.Commit();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or DllNotFoundException)
        {
            Log.Warning($"warm-up: the database library could not be loaded early: {e.Message}");
        }
    }

    private static void Cryptography()
    {
        try
        {
            var key = new byte[32];
            var derived = HKDF.DeriveKey(HashAlgorithmName.SHA256, key, 32, info: "warm-up"u8.ToArray());
            HMACSHA256.HashData(derived, "warm-up"u8);
            using var aes = new AesGcm(derived, 16);
            Span<byte> nonce = stackalloc byte[12], text = stackalloc byte[8], sealedText = stackalloc byte[8], tag = stackalloc byte[16];
            aes.Encrypt(nonce, text, sealedText, tag);
            aes.Decrypt(nonce, sealedText, tag, text);
        }
        catch (Exception e) when (e is CryptographicException or PlatformNotSupportedException or DllNotFoundException)
        {
            Log.Warning($"warm-up: the cryptography library could not be loaded early: {e.Message}");
        }
    }
}
