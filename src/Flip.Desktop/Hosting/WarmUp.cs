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

    /// <summary>Compiles the game's own code on a thread of its own at low priority, once the first frame is out: a
    /// path taken first in the middle of play (the box reaching the goal, the pass panel) then finds its code compiled.
    /// A program published ready-to-run has most of it compiled already.</summary>
    public static void CompileGameCode()
    {
        if (Interlocked.Exchange(ref _compileStarted, 1) != 0) return;
        // Compiled ahead of time as a whole (a native publish): nothing to compile, and no method bodies to read.
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled)
        {
            CompiledSource.TrySetResult();
            return;
        }
        var thread = new Thread(() =>
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                foreach (var assembly in new[] { typeof(World).Assembly, typeof(Flip.Game.Game).Assembly, typeof(WarmUp).Assembly })
                    Compile(assembly);
            }
            finally
            {
                CompileTime = System.Diagnostics.Stopwatch.GetElapsedTime(start);
                CompiledSource.TrySetResult();
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "code warm-up",
        };
        thread.Start();
    }

    private static int _compileStarted;

    /// <summary>Done once the game's code is compiled ahead (measurements of steady frames wait for it).</summary>
    public static Task Compiled => CompiledSource.Task;

    private static readonly TaskCompletionSource CompiledSource = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>How long compiling ahead took, on its thread.</summary>
    public static TimeSpan CompileTime { get; private set; }

    private static void Compile(System.Reflection.Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic |
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            foreach (var method in type.GetMethods(all).Cast<System.Reflection.MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
                try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException) { }
            }
        }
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
