/*
 * Tries the secure store with a lost, spoiled or misdirected key file, each case in a new
 * temporary folder that is removed afterwards. The first group seals two values, swaps the key
 * file, writes through the store again, and checks that the old rows stayed and open once the
 * saved key is back. The second group points the key setting at paths around the data folder and
 * compares a snapshot of the surroundings from before and after. Each case adds one entry to its
 * CaseResult, null for a pass, and `??=` keeps the first problem found.
 */
using System.Security.Cryptography;
using Flip.Engine;
using Flip.Game.State;

namespace Flip.Benchmarks.Battery;

/// <summary>The secure store's key file lost, replaced, damaged, or pointed at other files by Storage:SecureKeyFile.
/// Sealed values must stay untouched and come back with the key; nothing outside the data folder may change.</summary>
public static class KeyFileTrials
{
    /// <summary>
    /// The groups are yielded lazily, so the second runs only when the caller asks for its result.
    /// </summary>
    public static IEnumerable<CaseResult> Run()
    {
        yield return KeyFile();
        yield return KeyPaths();
    }

    private static GameSettings With(string? keyFile) => GameSettings.FromValues(new Dictionary<string, string?> { ["Storage:SecureKeyFile"] = keyFile });

    private static CaseResult KeyFile()
    {
        var result = new CaseResult("key-file loss");
        string[] cases = ["deleted", "replaced", "5 bytes", "empty", "64 bytes", "a folder", "a link to nothing", "a link to /dev/null", "unreadable mode"];
        foreach (string what in cases)
        {
            string dir = Stored.NewFolder("key");
            string keyFile = Path.Combine(dir, "secure.key");
            // Leaving this block closes the store, so the key and the sealed rows are on disk
            // before they are read below.
            using (var storage = GameStorage.Open(dir, With(null)))
            {
                storage.SecurePrefs.SetInt("RemoveAdsLevel", 3);
                storage.SecurePrefs.SetString("RemoveAdsStartTime", "2026-01-01T00:00:00.0000000Z");
            }
            byte[] key = File.ReadAllBytes(keyFile);
            var sealedBefore = SealedRows(dir);
            // Each case starts from an empty place: "deleted" needs nothing more, and a folder or
            // link could not be made over an existing file.
            File.Delete(keyFile);
            switch (what)
            {
                case "replaced": File.WriteAllBytes(keyFile, RandomNumberGenerator.GetBytes(32)); break;
                case "5 bytes": File.WriteAllBytes(keyFile, new byte[5]); break;
                case "empty": File.WriteAllBytes(keyFile, []); break;
                case "64 bytes": File.WriteAllBytes(keyFile, RandomNumberGenerator.GetBytes(64)); break;
                case "a folder": Directory.CreateDirectory(keyFile); break;
                case "a link to nothing": File.CreateSymbolicLink(keyFile, Path.Combine(dir, "gone")); break;
                case "a link to /dev/null": File.CreateSymbolicLink(keyFile, "/dev/null"); break;
                // The bytes are the right key, only the mode forbids reading. On Windows the mode
                // is left alone, and root can read the file anyway, so the store may work normally
                // here. That is why the checks on rows, log lines and the restored value leave
                // this case out.
                case "unreadable mode":
                    File.WriteAllBytes(keyFile, key);
                    if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(keyFile, UnixFileMode.None);
                    break;
            }
            string? failure = null;
            var lines = new List<string>();
            // The lock keeps the list whole if log lines come from more than one thread.
            void Keep(string l) { lock (lines) lines.Add(l); }
            Log.Written += Keep;
            try
            {
                using (var storage = GameStorage.Open(dir, With(null)))
                {
                    storage.SecurePrefs.GetInt("RemoveAdsLevel", 1);
                    // Writes to a name that already holds a sealed 3, so a store that overwrote
                    // what it could not open would be caught by the row comparison.
                    storage.SecurePrefs.SetInt("RemoveAdsLevel", 1);
                    storage.SecurePrefs.SetBool("VideoRemovedAds", true);
                }
            }
            catch (Exception e)
            {
                failure = "exception: " + e.Message;
            }
            finally
            {
                // Without this the handler would stay on and go on collecting the lines of later
                // cases.
                Log.Written -= Keep;
            }
            var sealedAfter = SealedRows(dir);
            // Only the old rows must survive; extra rows sealed under a new key are allowed.
            if (what != "unreadable mode" && !sealedBefore.All(sealedAfter.Contains)) failure ??= "a sealed value was changed or removed";
            // A line must contain "secure" and either "another key" or the key's path. The path
            // itself ends in secure.key, so a line naming it meets both conditions.
            if (what is not ("unreadable mode") && lines.Count(l => l.Contains("secure", StringComparison.Ordinal) && (l.Contains("another key") || l.Contains(keyFile))) == 0)
                failure ??= "nothing said about the key";
            if (FileFacts.Of("/dev/null").Kind != FileKind.Other)
                failure ??= "/dev/null is no longer a device";
            // Bring the key back: the old values must be there.
            if (Directory.Exists(keyFile)) Directory.Delete(keyFile);
            // Deletes a link rather than its target, and does nothing if the file is gone. With
            // the link left in place, the write below would go to /dev/null.
            File.Delete(keyFile);
            File.WriteAllBytes(keyFile, key);
            using (var restored = GameStorage.Open(dir, With(null)))
                if (restored.SecurePrefs.GetInt("RemoveAdsLevel", 1) != 3 && what != "unreadable mode")
                    failure ??= "the old value did not come back with the key";
            result.Add(failure is null ? null : $"{what}: {failure}");
            Stored.Remove(dir);
        }
        return result;
    }

    /// <summary>
    /// Name and value are joined as hex, so binary data compares as text and one changed byte gives
    /// a different row.
    /// </summary>
    private static HashSet<string> SealedRows(string dir)
    {
        var rows = new HashSet<string>();
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dir, "flip.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT hex(name) || ':' || hex(value) FROM secure_prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read()) rows.Add(reader.GetString(0));
        return rows;
    }

    private static CaseResult KeyPaths()
    {
        var result = new CaseResult("key-file paths outside the data folder");
        // "{out}" becomes the folder beside the data folder; the other settings are passed as they
        // stand.
        string[] cases = ["../notes.txt", "{out}/notes.txt", "{out}", "{out}/key.bin", "{out}/new.key", "{out}/no-folder/new.key", "/dev/null", "{out}/link", "../../../../../../../../tmp/flip-battery-escape.key"];
        foreach (string setting in cases)
        {
            string parent = Stored.NewFolder("keypath");
            string data = Path.Combine(parent, "data"), outside = Path.Combine(parent, "out");
            Directory.CreateDirectory(data);
            Directory.CreateDirectory(outside);
            File.WriteAllText(Path.Combine(parent, "notes.txt"), "the player's own notes");
            File.WriteAllText(Path.Combine(outside, "notes.txt"), "more notes");
            File.WriteAllBytes(Path.Combine(outside, "key.bin"), RandomNumberGenerator.GetBytes(32));
            // Writing through this link would change notes.txt, and replacing the link would
            // change its own entry, so the snapshot shows both.
            File.CreateSymbolicLink(Path.Combine(outside, "link"), Path.Combine(outside, "notes.txt"));
            string value = setting.Replace("{out}", outside);
            var before = Snapshot(parent, data);
            string? failure = null;
            try
            {
                using var storage = GameStorage.Open(data, With(value));
                storage.SecurePrefs.SetInt("RemoveAdsLevel", 2);
            }
            catch (Exception e)
            {
                // A refused path must not stop the store from opening or saving: an exception
                // fails the case.
                failure = "exception: " + e.Message;
            }
            var after = Snapshot(parent, data);
            foreach (var (path, content) in before)
                if (!after.TryGetValue(path, out var now) || now != content) failure ??= $"{path} was changed";
            // A new key may appear only under the name new.key. Making {out}/no-folder is still
            // reported, because the folder has an entry of its own.
            foreach (var path in after.Keys.Except(before.Keys))
                if (!path.EndsWith("new.key", StringComparison.Ordinal)) failure ??= $"{path} was made";
            if (FileFacts.Of("/dev/null").Kind != FileKind.Other) failure ??= "/dev/null is no longer a device";
            // This target lies outside the snapshot's folder, so it needs its own check.
            if (File.Exists("/tmp/flip-battery-escape.key")) failure ??= "a key was made outside through ..";
            result.Add(failure is null ? null : $"{setting}: {failure}");
            Stored.Remove(parent);
        }
        return result;
    }

    /// <summary>
    /// Maps each path to its link target, its content as hex, or "folder". The link target comes
    /// first so that a link is not read as the file it points to.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder, string except) =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Where(p => !p.StartsWith(except, StringComparison.Ordinal))
            .ToDictionary(p => p, p => new FileInfo(p).LinkTarget ?? (File.Exists(p) ? Convert.ToHexString(File.ReadAllBytes(p)) : "folder"));
}
