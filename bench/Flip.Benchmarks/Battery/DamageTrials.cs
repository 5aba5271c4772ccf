/*
 * Builds small stores through GameStorage, damages their files or tables behind its back, and
 * opens them again to see what the game makes of them. FileDamage and LayoutDamage both judge a
 * folder with OpenSaveReopen, which reads, saves the next level, reopens and inspects the rows.
 * TypeDamage makes its own check, because it knows which number each odd value should read as.
 * Each trial works on its own folder and removes it afterwards. The stored level is 51 and the
 * next one 52, while the fallback of 1 shows a lost value.
 */
using Flip.Engine;
using Flip.Game.State;

namespace Flip.Benchmarks.Battery;

/// <summary>Damaged database files (flipped bytes, zeroed pages, cut-short files, garbage, a damaged write-ahead
/// log) and damaged store tables (foreign layouts, values of other types). The game must open every one of them,
/// save again, and keep what can be read.</summary>
public static class DamageTrials
{
    private static GameSettings Settings => GameSettings.FromValues(new Dictionary<string, string?>());

    public static IEnumerable<CaseResult> Run(int trials, Random rng)
    {
        yield return FileDamage(trials, rng);
        yield return LayoutDamage();
        yield return TypeDamage(rng, trials);
    }

    // A store as a player leaves it: closed, or (crashed) with its write-ahead log beside it.
    private static string MakeStore(bool crashed)
    {
        string dir = Stored.NewFolder("damage-src");
        var storage = GameStorage.Open(dir, Settings);
        storage.Prefs.SetInt("starCount", 5);
        storage.Prefs.SetInt("UIShowLevelCount", 51);
        // At 9000 characters this value is longer than two of the 4096-byte blocks that Damage
        // clears, so the database has more than tiny rows to hit.
        storage.Prefs.SetString("LastLoginTime", new string('x', 9000));
        storage.SecurePrefs.SetInt("RemoveAdsLevel", 2);
        storage.SaveStore.SaveBool("FirstLogin", true);
        if (!crashed)
        {
            storage.Dispose();
            return dir;
        }
        string copy = Stored.NewFolder("damage-crashed");
        // The copy has to be taken while the storage is still open: disposing it first would leave
        // the files of a clean close and not those of a crash.
        foreach (string f in Directory.GetFiles(dir)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        storage.Dispose();
        Stored.Remove(dir);
        return copy;
    }

    /// <summary>
    /// Returns null when the folder passes every step, else the first thing that went wrong. The
    /// kept flag is separate, because losing the old level is not a failure here; the caller
    /// decides whether it counts. It stays false when opening throws.
    /// </summary>
    private static string? OpenSaveReopen(string dir, out bool kept)
    {
        kept = false;
        try
        {
            using (var storage = GameStorage.Open(dir, Settings))
            {
                // Read before anything is saved, since the save below overwrites the level. A lost
                // value gives the fallback 1, which cannot be mistaken for 51.
                kept = storage.Prefs.GetInt("UIShowLevelCount", 1) == 51;
                // The results of these two reads are dropped; they only have to come back without
                // an exception.
                storage.Prefs.GetString("LastLoginTime");
                storage.SecurePrefs.GetInt("RemoveAdsLevel", 1);
                if (!storage.Prefs.SetInt("UIShowLevelCount", 52)) return "the next pass was not saved";
            }
            // The first storage is closed by now, so 52 can only come from what was written to
            // disk.
            using (var reopened = GameStorage.Open(dir, Settings))
                if (reopened.Prefs.GetInt("UIShowLevelCount", 1) != 52) return "the next pass did not read back after a restart";
            var look = Stored.Read(dir);
            if (look.Integrity != "ok") return "integrity " + look.Integrity;
            // A table rebuilt without a primary key could take the save as a second row beside the
            // old one, so exactly one is required.
            if (look.LevelRows != 1) return $"{look.LevelRows} rows for the level";
            return null;
        }
        catch (Exception e)
        {
            return "exception: " + e.GetType().Name + ": " + e.Message;
        }
    }

    private static CaseResult FileDamage(int trials, Random rng)
    {
        var result = new CaseResult("damaged database files");
        string clean = MakeStore(crashed: false), crashed = MakeStore(crashed: true);
        string[] kinds = ["flip 1 byte", "flip 16 bytes", "zero a page", "cut short", "garbage", "append garbage", "damage the log", "garbage log", "drop the log index"];
        int kept = 0;
        try
        {
            for (int i = 0; i < trials; i++)
            {
                // The kinds take turns, so each gets an equal share: 270 trials give 30 to each of
                // the nine.
                string kind = kinds[i % kinds.Length];
                // Kinds that name the log need the crashed copy, which has one; the others take
                // either store with equal chance.
                bool withLog = kind.Contains("log") || rng.Next(2) == 0;
                string dir = Stored.NewFolder("damage");
                foreach (string f in Directory.GetFiles(withLog ? crashed : clean)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
                Damage(Path.Combine(dir, "flip.db"), kind, rng);
                string? failure = OpenSaveReopen(dir, out bool levelKept);
                // Only counted for the note, because damage to the file may really destroy the
                // level.
                if (levelKept) kept++;
                result.Add(failure is null ? null : $"{kind}: {failure}");
                Stored.Remove(dir);
            }
        }
        finally
        {
            Stored.Remove(clean);
            Stored.Remove(crashed);
        }
        result.Note = $"level kept in {kept} of {trials}";
        return result;
    }

    private static void Damage(string db, string kind, Random rng)
    {
        string wal = db + "-wal";
        byte[] bytes = File.ReadAllBytes(db);
        switch (kind)
        {
            case "flip 1 byte":
            case "flip 16 bytes":
                // The mask is 1 to 255 and never 0, so each flip changes its byte. Several flips
                // may still land on the same byte.
                for (int n = kind == "flip 1 byte" ? 1 : 16; n > 0; n--) bytes[rng.Next(bytes.Length)] ^= (byte)rng.Next(1, 256);
                break;
            case "zero a page":
                // A file of 40960 bytes has 10 pages, and one of them is cleared from its start. A
                // file shorter than 4096 bytes counts as one page and is cleared whole.
                int pages = Math.Max(1, bytes.Length / 4096);
                Array.Clear(bytes, rng.Next(pages) * 4096, Math.Min(4096, bytes.Length));
                break;
            case "cut short":
                // The new length runs from 0 to one byte less than before, so an empty file is
                // among the cases.
                bytes = bytes[..rng.Next(bytes.Length)];
                break;
            case "garbage":
                rng.NextBytes(bytes);
                break;
            case "append garbage":
                bytes = [.. bytes, .. Enumerable.Range(0, rng.Next(1, 9000)).Select(_ => (byte)rng.Next(256))];
                break;
            // Without a log this case does not match, and the database is written back as it was
            // read.
            case "damage the log" when File.Exists(wal):
                byte[] log = File.ReadAllBytes(wal);
                for (int n = 0; n < 8; n++) log[rng.Next(log.Length)] ^= (byte)rng.Next(1, 256);
                File.WriteAllBytes(wal, log);
                break;
            case "garbage log":
                File.WriteAllBytes(wal, Enumerable.Range(0, rng.Next(1, 40000)).Select(_ => (byte)rng.Next(256)).ToArray());
                break;
            case "drop the log index":
                File.Delete(db + "-shm");
                break;
        }
        // Runs for every kind; those that touch only the log or its index write the same database
        // bytes back.
        File.WriteAllBytes(db, bytes);
    }

    private static CaseResult LayoutDamage()
    {
        var result = new CaseResult("schema damage");
        // Each script replaces or alters a table under the name the game uses: no primary key, a
        // view, an extra column, other column names, no rowid, or no table at all.
        string[] damages =
        [
            "ALTER TABLE prefs RENAME TO p0; CREATE TABLE prefs (key TEXT, type TEXT, value); INSERT INTO prefs SELECT * FROM p0; DROP TABLE p0",
            "ALTER TABLE prefs RENAME TO p0; CREATE VIEW prefs AS SELECT key, type, value FROM p0",
            "ALTER TABLE prefs RENAME TO p0; CREATE TABLE prefs (key TEXT PRIMARY KEY, type TEXT, value, extra); INSERT INTO prefs SELECT *, 1 FROM p0; DROP TABLE p0",
            "ALTER TABLE prefs RENAME TO p0; CREATE TABLE prefs (k TEXT PRIMARY KEY, t TEXT, v); INSERT INTO prefs SELECT * FROM p0",
            "ALTER TABLE prefs RENAME TO p0; CREATE TABLE prefs (key TEXT PRIMARY KEY, type TEXT, value) WITHOUT ROWID; INSERT INTO prefs SELECT * FROM p0; DROP TABLE p0",
            "DROP TABLE prefs",
            "DROP TABLE secure_prefs",
            "ALTER TABLE secure_prefs RENAME TO s0; CREATE VIEW secure_prefs AS SELECT name, value FROM s0",
            "ALTER TABLE save_store RENAME TO s0; CREATE TABLE save_store (key TEXT, type TEXT, value); INSERT INTO save_store SELECT * FROM s0; DROP TABLE s0",
            "DROP TABLE secure_key_ids; CREATE TABLE secure_key_ids (id TEXT)",
            "CREATE INDEX prefs_value ON prefs (value); PRAGMA writable_schema = 1",
            "REINDEX; DELETE FROM prefs WHERE key = 'starCount'",
        ];
        foreach (string sql in damages)
        {
            string dir = MakeStore(crashed: false);
            Stored.Execute(Path.Combine(dir, "flip.db"), sql);
            bool droppedLevel = sql.StartsWith("DROP TABLE prefs", StringComparison.Ordinal);
            string? failure = OpenSaveReopen(dir, out bool kept);
            // The level must survive unless its table was dropped or its columns were renamed to
            // k, t and v; in those two cases opening and saving again is enough.
            if (failure is null && !kept && !droppedLevel && !sql.Contains("k TEXT", StringComparison.Ordinal)) failure = "the level was not kept";
            result.Add(failure is null ? null : $"{sql[..Math.Min(60, sql.Length)]}: {failure}");
            Stored.Remove(dir);
        }
        return result;
    }

    private static CaseResult TypeDamage(Random rng, int trials)
    {
        var result = new CaseResult("type damage");
        (string Sql, long? Reads)[] values =
        [
            ("'51'", 51), ("' 51 '", 51), ("51.0", 51), ("x'3531'", 51), ("'5.1e1'", 51),
            ("51.5", null), ("5000000000", null), ("-5000000000", null), ("x'00ff'", null), ("'fifty-one'", null), ("NULL", null), ("''", null),
        ];
        // Runs a quarter of the trials but at least one for each value: 270 gives 67, and 20 gives
        // 12 and not 5.
        for (int i = 0; i < Math.Max(values.Length, trials / 4); i++)
        {
            var (sql, reads) = values[i % values.Length];
            // About one trial in four damages the type column and leaves the value alone, so 51 is
            // still expected below.
            string column = rng.Next(4) == 0 ? "type" : "value";
            string dir = MakeStore(crashed: false);
            Stored.Execute(Path.Combine(dir, "flip.db"), $"UPDATE prefs SET {column} = {(column == "type" ? (rng.Next(2) == 0 ? "'INT'" : "'junk'") : sql)} WHERE key = 'UIShowLevelCount'");
            string? failure;
            try
            {
                using (var storage = GameStorage.Open(dir, Settings))
                {
                    int read = storage.Prefs.GetInt("UIShowLevelCount", 1);
                    long expected = column == "type" ? 51 : reads ?? 1;
                    failure = read != expected ? $"{column} = {sql} read as {read}, expected {expected}" : null;
                    // The save is tried even after a wrong read, and ??= keeps the first failure
                    // as the one reported.
                    if (!storage.Prefs.SetInt("UIShowLevelCount", 52)) failure ??= "not saved";
                }
                var look = Stored.Read(dir);
                // Whatever type the old value had, the save must replace it in place: level 52 in
                // a single row.
                if (look.Level != 52 || look.LevelRows != 1) failure ??= $"after a save: level {look.Level} in {look.LevelRows} rows";
            }
            catch (Exception e)
            {
                failure = "exception: " + e.Message;
            }
            result.Add(failure);
            Stored.Remove(dir);
        }
        return result;
    }

    /// <summary>
    /// Runs before the first use of this class, so the log stays off the console even when
    /// Battery.Run was not the caller.
    /// </summary>
    static DamageTrials()
    {
        Log.ToConsole = false;
    }
}
