/*
 * Checks what the secure store does when its 32-byte key file is lost, swapped, of the wrong size,
 * or placed elsewhere by the Storage:SecureKeyFile setting. A typical test writes values in one
 * session, changes the files once that storage is closed, then opens it again and looks at the
 * values, the log and the folders. RawDatabase reads the secure_prefs rows as stored, which shows
 * that values the current key cannot open are still there. The path tests compare folders before
 * and after, to prove that a setting cannot make the game alter files that are not its own.
 */
using System.Security.Cryptography;
using Flip.Game.State;

namespace Flip.Game.Tests.State;

/// <summary>The key file of the secure store: lost, replaced, damaged, or pointed elsewhere by the settings.</summary>
public class SecureKeyFileTests
{
    private static GameSettings NoSettings => GameSettings.FromValues(new Dictionary<string, string?>());

    /// <summary>
    /// Settings with a single entry, the key file path. The tests expect a relative path to be
    /// taken from the data folder.
    /// </summary>
    private static GameSettings KeyFile(string path) =>
        GameSettings.FromValues(new Dictionary<string, string?> { ["Storage:SecureKeyFile"] = path });

    /// <summary>
    /// Leaves secure.key and two sealed rows in the folder. The storage is closed on return, so
    /// callers can change the key file before the next session reads it.
    /// </summary>
    private static void WriteValues(TempFolder temp)
    {
        using var storage = GameStorage.Open(temp.Path, NoSettings);
        storage.SecurePrefs.SetInt("RemoveAdsLevel", 3);
        storage.SecurePrefs.SetBool("VideoRemovedAds", true);
    }

    [Theory]
    [InlineData("lost")]
    [InlineData("replaced")]
    public void Values_under_a_lost_or_replaced_key_are_said_once_kept_untouched_and_come_back_with_the_key(string what)
    {
        using var temp = new TempFolder();
        string keyFile = temp.File("secure.key");
        WriteValues(temp);
        byte[] original = File.ReadAllBytes(keyFile);
        var sealedBefore = RawDatabase.Rows(temp.File("flip.db"), "SELECT name, value FROM secure_prefs");
        if (what == "lost") File.Delete(keyFile);
        else File.WriteAllBytes(keyFile, RandomNumberGenerator.GetBytes(32));

        using (var log = new LogCapture())
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            // The stored value is 3, so getting the fallback 1 shows that the row could not be
            // opened under the present key.
            Assert.Equal(1, storage.SecurePrefs.GetInt("RemoveAdsLevel", 1));
            Assert.False(storage.SecurePrefs.GetBool("VideoRemovedAds"));
            // The store stays usable under the new key: this write is saved and read back, next to
            // the old rows and not over them.
            Assert.True(storage.SecurePrefs.SetInt("RemoveAdsLevel", 2));
            Assert.Equal(2, storage.SecurePrefs.GetInt("RemoveAdsLevel", 1));
            Assert.Single(log.Lines, l => l.Contains("sealed under another key"));
        }

        var sealedAfter = RawDatabase.Rows(temp.File("flip.db"), "SELECT name, value FROM secure_prefs");
        // Names and values are both stored as byte arrays, and arrays compare by reference, hence
        // SequenceEqual. Each old row is looked up on its own because the new write may have added
        // rows.
        foreach (var row in sealedBefore)
            Assert.Contains(sealedAfter, r => ((byte[])r[0]!).SequenceEqual((byte[])row[0]!) && ((byte[])r[1]!).SequenceEqual((byte[])row[1]!));

        File.WriteAllBytes(keyFile, original);
        using var restored = GameStorage.Open(temp.Path, NoSettings);
        // With the first key back the value is 3 again, not the 2 written while the other key was
        // in place.
        Assert.Equal(3, restored.SecurePrefs.GetInt("RemoveAdsLevel", 1));
        Assert.True(restored.SecurePrefs.GetBool("VideoRemovedAds"));
    }

    [Fact]
    public void A_key_file_of_the_wrong_size_is_refused_in_one_line_and_left_as_it_is()
    {
        using var temp = new TempFolder();
        WriteValues(temp);
        string keyFile = temp.File("secure.key");
        // Five bytes where a key has 32.
        File.WriteAllBytes(keyFile, new byte[5]);

        using (var log = new LogCapture())
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            Assert.Equal(1, storage.SecurePrefs.GetInt("RemoveAdsLevel", 1));
            Assert.False(storage.SecurePrefs.SetInt("RemoveAdsLevel", 2)); // not saved ...
            Assert.Equal(2, storage.SecurePrefs.GetInt("RemoveAdsLevel", 1)); // ... but kept for this run
            Assert.Single(log.Containing(keyFile));
        }

        Assert.Equal(new byte[5], File.ReadAllBytes(keyFile));
        // The pattern would also match a renamed or backup copy such as "secure.key.old", so a
        // single match means that nothing was put beside the file.
        Assert.Single(Directory.GetFiles(temp.Path, "secure.key*"));
        // These are the two rows from WriteValues; the refused write added none.
        Assert.Equal(2, RawDatabase.Rows(temp.File("flip.db"), "SELECT name FROM secure_prefs").Count);
    }

    // What Storage:SecureKeyFile names, what is already there, and whether the key may be used. Nothing outside
    // the data folder is ever changed.
    public static TheoryData<string, string, bool> Paths => new()
    {
        { "../outside.key", "a key", false },
        { "{outside}/outside.key", "a key", true },
        { "{outside}/outside.key", "text", false },
        { "{outside}/outside.key", "nothing", true },
        { "{outside}/missing-folder/outside.key", "nothing", false },
        { "{outside}", "folder", false },
        { "{outside}/link.key", "link to text", false },
        { "inside/mine.key", "nothing", true },
    };

    /// <summary>
    /// The setting is the configured path, there says what exists before the storage opens, and
    /// usable is the result expected from the first secure write.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void A_key_file_path_is_used_only_where_nothing_outside_the_data_folder_is_changed(string setting, string there, bool usable)
    {
        using var parent = new TempFolder();
        string data = Path.Combine(parent.Path, "data");
        string outside = Path.Combine(parent.Path, "outside");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(outside);
        // Resolves the path against the data folder: "inside/mine.key" ends up under data, while a
        // setting that starts with {outside} is absolute and ignores the base.
        string path = Path.GetFullPath(setting.Replace("{outside}", outside), data);
        // "nothing" and "folder" have no case because they need no preparation: the outside folder
        // already exists.
        switch (there)
        {
            case "a key": File.WriteAllBytes(Path.Combine(outside, "outside.key"), RandomNumberGenerator.GetBytes(32)); break;
            case "text": File.WriteAllText(path, "my notes, not a key"); break;
            case "link to text":
                File.WriteAllText(Path.Combine(outside, "notes.txt"), "my notes");
                File.CreateSymbolicLink(path, Path.Combine(outside, "notes.txt"));
                break;
        }
        // Taken after the preparation and before the storage opens, so a difference later can only
        // come from the session in between.
        var before = Snapshot(outside);

        using (var log = new LogCapture())
        using (var storage = GameStorage.Open(data, KeyFile(setting.Replace("{outside}", outside))))
        {
            Assert.Equal(usable, storage.SecurePrefs.SetInt("RemoveAdsLevel", 2));
            if (!usable) Assert.Single(log.Lines, l => l.Contains("secure key file") && l.Contains("neither read nor saved"));
        }

        var after = Snapshot(outside);
        if (there == "nothing" && usable && path.StartsWith(outside, StringComparison.Ordinal))
        {
            // The one change allowed outside: a new key file, owner-only, where there was nothing.
            Assert.Equal(32, new FileInfo(path).Length);
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            // The permitted new file is taken out so that the rest must match the earlier snapshot
            // exactly. A key made at "inside/mine.key" lies under data and does not appear in
            // either snapshot.
            after.Remove(path);
        }
        Assert.Equal(before, after);
        if (usable)
        {
            // A second session with the same setting must open the value, which shows that the key
            // was really saved at that path and not just held in memory.
            using var reopened = GameStorage.Open(data, KeyFile(setting.Replace("{outside}", outside)));
            Assert.Equal(2, reopened.SecurePrefs.GetInt("RemoveAdsLevel", 1));
        }
    }

    /// <summary>
    /// Maps each path to a link target, the file's bytes in hex, or "folder". The link target is
    /// asked for first because File.Exists follows links; a link replaced by a plain file with the
    /// same content is therefore still noticed.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).ToDictionary(
            p => p,
            p => new FileInfo(p).LinkTarget ?? (File.Exists(p) ? Convert.ToHexString(File.ReadAllBytes(p)) : "folder"));

    [Fact]
    public void A_key_file_setting_inside_the_data_folder_is_never_made_through_a_linked_folder()
    {
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        string data = Path.Combine(temp.Path, "data");
        string elsewhere = Path.Combine(temp.Path, "elsewhere");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(elsewhere);
        // Inside the data folder, "sub" leads out to elsewhere, so simply creating sub/made.key
        // would put the key there.
        File.CreateSymbolicLink(Path.Combine(data, "sub"), elsewhere);

        using (var storage = GameStorage.Open(data, KeyFile(Path.Combine("sub", "made.key"))))
            Assert.True(storage.SecurePrefs.SetInt("RemoveAdsLevel", 2));

        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        // The key exists under data/sub although elsewhere is empty, so "sub" can no longer be the
        // link; a real folder has taken its place.
        Assert.Equal(32, new FileInfo(Path.Combine(data, "sub", "made.key")).Length);
    }

    [Fact]
    public void An_absolute_key_file_path_is_not_made_in_another_user_s_folder()
    {
        if (OperatingSystem.IsWindows() || Flip.Engine.FileFacts.CurrentUserId != 0) return; // only the superuser can write there
        using var temp = new TempFolder();
        string theirs = Path.Combine(temp.Path, "theirs");
        Directory.CreateDirectory(theirs);
        // Gives the folder to a user id other than the 0 the test runs under. chown returns 0 on
        // success, so a refused change of owner fails here and not further down.
        Assert.Equal(0, Chown(theirs, 65534, 65534));
        string key = Path.Combine(theirs, "made.key");

        using var log = new LogCapture();
        // The superuser could write to that folder, so the refusal has to come from the storage's
        // own look at the owner and not from file permissions.
        using (var storage = GameStorage.Open(temp.File("data"), KeyFile(key)))
            Assert.False(storage.SecurePrefs.SetInt("RemoveAdsLevel", 2));

        Assert.False(File.Exists(key));
        Assert.Single(log.Containing($"secure key file {key} is in a folder of another user"));
    }

    /// <summary>
    /// The runtime binds the function at the first call, and the one caller returns early on
    /// Windows, so libc is not looked for there.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "chown", SetLastError = true)]
    private static extern int Chown(string path, int owner, int group);
}
