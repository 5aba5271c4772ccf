/*
 * Checks the table of saved keys, meaning their names, stores, types and defaults, and the reads,
 * writes and deletes made through them. The keys find their store through the static
 * GameStorage.Current, so the constructor installs an in-memory storage there and Dispose puts the
 * earlier one back; xunit makes a new instance for each test case, so stored values do not carry
 * over. Current, MyData and AdsRateDefault are shared by the whole process, which is why the class
 * joins StorageCollection and runs apart from other tests. Where the choice of store matters, the
 * tests write through the key and read through _storage.
 */
using Flip.Game.State;

namespace Flip.Game.Tests.State;

[Collection(StorageCollection.Name)]
public sealed class SavedKeysTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the storage that was
    /// current before the test replaced it.
    /// </summary>
    private readonly GameStorage? _previous = GameStorage.Current;
    private readonly GameStorage _storage = GameStorage.OpenInMemory();

    public SavedKeysTests()
    {
        GameStorage.Current = _storage;
    }

    public void Dispose()
    {
        // Disposing the storage that is current sets Current to null, so the earlier storage has
        // to be put back after this call.
        _storage.Dispose();
        GameStorage.Current = _previous;
    }

    // The saved-key table as the game has always stored it: renaming or retyping a key loses players' progress.
    [Theory]
    [InlineData("UIShowLevelCount", StoreKind.Prefs, "int", "1")]
    [InlineData("playTimes", StoreKind.Prefs, "int", "0")]
    [InlineData("starCount", StoreKind.Prefs, "int", "0")]
    [InlineData("hasClickRate", StoreKind.Prefs, "int", "0")]
    [InlineData("hasSkin", StoreKind.Prefs, "int", "0")]
    [InlineData("hasIQ", StoreKind.Prefs, "int", "0")]
    [InlineData("IQCount", StoreKind.Prefs, "int", "10")]
    [InlineData("canHaptic", StoreKind.Prefs, "int", "1")]
    [InlineData("soundVolume", StoreKind.Prefs, "float", "1")]
    [InlineData("specialLevelIsReward", StoreKind.Prefs, "int", "1")]
    [InlineData("currentPlayerTypeID", StoreKind.Prefs, "string", "Default")]
    [InlineData("hasDefault", StoreKind.Prefs, "int", "1")]
    [InlineData("hasSciBox", StoreKind.Prefs, "int", "0")]
    [InlineData("hasSpeakerBox", StoreKind.Prefs, "int", "0")]
    [InlineData("hasColorBox", StoreKind.Prefs, "int", "0")]
    [InlineData("hasIronBox", StoreKind.Prefs, "int", "0")]
    [InlineData("hasMoneyBox", StoreKind.Prefs, "int", "0")]
    [InlineData("hasStoneBox", StoreKind.Prefs, "int", "0")]
    [InlineData("hasWoodBox", StoreKind.Prefs, "int", "0")]
    [InlineData("hasGrassBox", StoreKind.Prefs, "int", "0")]
    [InlineData("task1CompleteLevelCount", StoreKind.Prefs, "int", "0")]
    [InlineData("task2CompleteStepCount", StoreKind.Prefs, "int", "0")]
    [InlineData("todayTask1HasClaimIQ", StoreKind.Prefs, "int", "0")]
    [InlineData("todayTask2HasClaimIQ", StoreKind.Prefs, "int", "0")]
    [InlineData("LastLoginTime", StoreKind.Prefs, "string", "")]
    [InlineData("LastRewardTime", StoreKind.Prefs, "string", "")]
    [InlineData("LastRewardDayNum", StoreKind.Prefs, "int", "0")]
    [InlineData("GoldCount", StoreKind.Prefs, "int", "0")]
    [InlineData("ClickRateBtnTimes", StoreKind.Prefs, "int", "1")]
    [InlineData("PlayTimes", StoreKind.Prefs, "int", "0")]
    [InlineData("totalScores", StoreKind.Prefs, "int", "0")]
    [InlineData("adsRate", StoreKind.Prefs, "int", "120")]
    [InlineData("AdsRemoved", StoreKind.SecurePrefs, "bool", "false")]
    [InlineData("RemoveAdsStartTime", StoreKind.SecurePrefs, "string", "")]
    [InlineData("VideoRemovedAds", StoreKind.SecurePrefs, "bool", "false")]
    [InlineData("RemoveAdsLevel", StoreKind.SecurePrefs, "int", "1")]
    [InlineData("LoseFocusTime", StoreKind.SaveStore, "date-time", "0001-01-01T00:00:00.0000000")]
    [InlineData("HasShowRemoveAdsUI", StoreKind.SaveStore, "bool", "false")]
    [InlineData("FirstLogin", StoreKind.SaveStore, "bool", "false")]
    [InlineData("DateTimeOffset", StoreKind.SaveStore, "time-span", "00:00:00")]
    public void Every_key_is_declared_once_with_its_store_type_and_default(string name, StoreKind store, string type, string defaultText)
    {
        Assert.True(SavedKeys.TryFind(name, out SavedKey key));
        Assert.Equal(name, key.Name);
        Assert.Equal(store, key.Store);
        Assert.Equal(type, key.TypeName);
        // Defaults are compared as text so that one theory can cover all the value types: the int
        // 120 is "120", a zero time span is "00:00:00", and the default date-time has no zone
        // suffix.
        Assert.Equal(defaultText, key.DefaultText);
        // TryFind gives back one key and would not reveal a second declaration of the same name,
        // so the whole table is searched as well.
        Assert.Single(SavedKeys.All, k => k.Name == name);
    }

    [Fact]
    public void The_table_has_exactly_the_declared_keys()
    {
        // Adding or removing a key means changing this number too. A new key also needs its own
        // row in the theory above, because this count does not check its store, type or default.
        Assert.Equal(45, SavedKeys.All.Count);
        // The comparison is ordinal so that "playTimes" and "PlayTimes" count as two names; one
        // that ignored case would merge them and fail.
        Assert.Equal(SavedKeys.All.Count, SavedKeys.All.Select(k => k.Name).Distinct(StringComparer.Ordinal).Count());
        Assert.False(SavedKeys.TryFind("playtimes", out _)); // names are exact: "playTimes" and "PlayTimes" differ
    }

    [Fact]
    public void A_fresh_install_reads_every_key_at_its_default()
    {
        Assert.All(SavedKeys.All, k =>
        {
            // Exists is false while CurrentText still gives a value, so a readable value is no
            // sign that something has been stored.
            Assert.False(k.Exists());
            Assert.Equal(k.DefaultText, k.CurrentText);
        });
        // The loop above compares two texts that both come from the key. These typed reads pin the
        // actual values against literals.
        Assert.Equal(1, SavedKeys.UIShowLevelCount.Get());
        Assert.Equal(0, SavedKeys.starCount.Get());
        Assert.Equal(10, SavedKeys.IQCount.Get());
        Assert.Equal(1, SavedKeys.canHaptic.Get());
        Assert.Equal(1f, SavedKeys.soundVolume.Get());
        Assert.Equal(1, SavedKeys.specialLevelIsReward.Get());
        Assert.Equal("Default", SavedKeys.currentPlayerTypeID.Get());
        Assert.Equal(1, SavedKeys.HasSkin("Default").Get());
        // Relies on "Default" being the first entry of SkinNames. It is the skin whose key reads 1
        // on a fresh install, and the rest read 0, so reordering the list breaks this line.
        Assert.All(SavedKeys.SkinNames.Skip(1), s => Assert.Equal(0, SavedKeys.HasSkin(s).Get()));
        Assert.Equal(0, SavedKeys.hasSkin.Get());
        Assert.Equal(0, SavedKeys.hasIQ.Get());
    }

    [Fact]
    public void Keys_read_and_write_their_own_store_through_the_current_storage()
    {
        var when = new DateTime(2026, 12, 23, 8, 30, 0, DateTimeKind.Local);
        SavedKeys.UIShowLevelCount.Set(12);
        SavedKeys.soundVolume.Set(0f);
        SavedKeys.currentPlayerTypeID.Set("WoodBox");
        SavedKeys.RemoveAdsLevel.Set(3);
        SavedKeys.VideoRemovedAds.Set(true);
        SavedKeys.RemoveAdsStartTime.Set(IsoDateTime.Format(when));
        SavedKeys.LoseFocusTime.Set(when);
        SavedKeys.FirstLogin.Set(true);
        // A negative span is used so that losing the sign on the way through the store would be
        // noticed.
        SavedKeys.DateTimeOffset.Set(TimeSpan.FromMinutes(-90));

        Assert.Equal(12, _storage.Prefs.GetInt("UIShowLevelCount"));
        // The fallback 1f differs from the stored 0f, so a value that never reached Prefs would
        // show up as 1.
        Assert.Equal(0f, _storage.Prefs.GetFloat("soundVolume", 1f));
        Assert.Equal("WoodBox", _storage.Prefs.GetString("currentPlayerTypeID"));
        Assert.Equal(3, _storage.SecurePrefs.GetInt("RemoveAdsLevel"));
        Assert.True(_storage.SecurePrefs.GetBool("VideoRemovedAds"));
        Assert.Equal(IsoDateTime.Format(when), _storage.SecurePrefs.GetString("RemoveAdsStartTime"));
        // DateTime equality compares ticks and ignores Kind, so this checks the clock time and not
        // whether it is still marked as local.
        Assert.Equal(when, _storage.SaveStore.LoadDateTime("LoseFocusTime"));
        Assert.True(_storage.SaveStore.Exists("FirstLogin"));
        Assert.Equal(TimeSpan.FromMinutes(-90), SavedKeys.DateTimeOffset.Get());
        Assert.False(_storage.Prefs.HasKey("RemoveAdsLevel")); // not in the wrong store

        SavedKeys.FirstLogin.Delete();
        Assert.False(SavedKeys.FirstLogin.Exists());
    }

    [Fact]
    public void Field_backed_defaults_follow_the_field_until_a_value_is_stored()
    {
        // Both are process-wide, so their values are kept here and put back in the finally block
        // even when an assertion throws; otherwise later tests would see 55 and 90 as defaults.
        int gold = MyData.GoldCount;
        Func<int> adsRate = SavedKeys.AdsRateDefault;
        try
        {
            MyData.GoldCount = 55;
            // The default is a delegate that is called when the key is read, so the already
            // declared adsRate key gives 90 without being declared again.
            SavedKeys.AdsRateDefault = () => 90;
            Assert.Equal(55, SavedKeys.GoldCount.Get());
            Assert.Equal(90, SavedKeys.adsRate.Get());

            // Once 7 is stored it takes precedence over the 55 set on the field above.
            SavedKeys.GoldCount.Set(7);
            Assert.Equal(7, SavedKeys.GoldCount.Get());
        }
        finally
        {
            MyData.GoldCount = gold;
            SavedKeys.AdsRateDefault = adsRate;
        }
    }

    [Fact]
    public void Without_storage_keys_read_their_defaults_and_a_write_is_logged_once_and_dropped()
    {
        // Takes away the storage that the constructor installed, so the key has nowhere to read
        // from or write to.
        GameStorage.Current = null;
        using var log = new LogCapture();

        Assert.Equal(10, SavedKeys.IQCount.Get());
        SavedKeys.IQCount.Set(11);
        SavedKeys.IQCount.Set(12);
        SavedKeys.IQCount.Delete();
        Assert.False(SavedKeys.IQCount.Exists());
        // Unlike Set, which drops the value with a log line, the text route reports the failure to
        // its caller through the return value and the message.
        Assert.False(SavedKeys.TryWriteText("IQCount", "13", out string message));
        Assert.Contains("no storage", message);

        GameStorage.Current = _storage;
        // The default 10 and not 11 or 12: writes made without a storage are not queued for the
        // next one.
        Assert.Equal(10, SavedKeys.IQCount.Get());
        // Two Sets, a Delete and a refused TryWriteText leave a single line naming the key, so
        // repeated writes do not flood the log.
        Assert.Single(log.Containing("\"IQCount\""));
    }

    [Fact]
    public void Disposing_the_current_storage_clears_current()
    {
        var other = GameStorage.OpenInMemory();
        GameStorage.Current = other;
        // The fixture's own _storage is not current here, so it stays open until the test's
        // Dispose.
        other.Dispose();
        Assert.Null(GameStorage.Current);
    }

    /// <summary>
    /// Parsing does not depend on the machine's culture: "0.5" is accepted and "0,5" refused.
    /// Spaces around a number are ignored, so "= 8 " stores 8. NaN is refused here although
    /// Prefs.SetFloat itself can store it.
    /// </summary>
    [Theory]
    [InlineData("UIShowLevelCount=7", true, "7")]
    [InlineData("UIShowLevelCount= 8 ", true, "8")]
    [InlineData("UIShowLevelCount=seven", false, null)]
    [InlineData("UIShowLevelCount=2.5", false, null)]
    [InlineData("soundVolume=0.5", true, "0.5")]
    [InlineData("soundVolume=0,5", false, null)]
    [InlineData("soundVolume=NaN", false, null)]
    [InlineData("currentPlayerTypeID=Iron Box = big", true, "Iron Box = big")]
    [InlineData("AdsRemoved=true", true, "true")]
    [InlineData("AdsRemoved=yes", false, null)]
    [InlineData("RemoveAdsLevel=2", true, "2")]
    [InlineData("LoseFocusTime=2026-12-23T08:30:00.0000000Z", true, "2026-12-23T08:30:00.0000000Z")]
    [InlineData("LoseFocusTime=yesterday", false, null)]
    [InlineData("DateTimeOffset=-01:30:00", true, "-01:30:00")]
    [InlineData("DateTimeOffset=90 minutes", false, null)]
    [InlineData("NoSuchKey=1", false, null)]
    [InlineData("=1", false, null)]
    [InlineData("UIShowLevelCount", false, null)]
    public void Text_values_are_written_with_the_declared_type_or_refused_with_a_reason(string assignment, bool ok, string? stored)
    {
        Assert.Equal(ok, SavedKeys.TryWriteAssignment(assignment, out string message));

        // The name is the text before the first "=", so in "currentPlayerTypeID=Iron Box = big"
        // the later "=" belongs to the value. Without an "=" the whole text is the name.
        string name = assignment.Split('=')[0];
        // For "=1" the name is empty, and every string contains the empty string, so the message
        // must quote the whole assignment instead.
        Assert.Contains(name.Length > 0 ? name : assignment, message);
        // An unknown or empty name has no key to look at, so for those rows the result and the
        // message are the whole check.
        if (SavedKeys.TryFind(name, out SavedKey key))
        {
            Assert.Equal(ok, key.Exists()); // a refused value changes nothing
            if (ok) Assert.Equal(stored, key.CurrentText);
        }
    }

    [Fact]
    public void Skin_keys_are_has_followed_by_the_skin_name()
    {
        Assert.Equal(9, SavedKeys.SkinNames.Count);
        // The stored name is built from the skin name, "IronBox" giving "hasIronBox", so renaming
        // a skin would also change the key under which its ownership is saved.
        Assert.All(SavedKeys.SkinNames, s =>
        {
            Assert.Equal("has" + s, SavedKeys.HasSkin(s).Name);
            Assert.True(SavedKeys.IsSkinName(s));
        });
        Assert.False(SavedKeys.IsSkinName("sciBox"));
        // An unknown skin throws and does not yield a key outside the declared table.
        Assert.Throws<ArgumentException>(() => SavedKeys.HasSkin("GoldBox"));
    }
}
