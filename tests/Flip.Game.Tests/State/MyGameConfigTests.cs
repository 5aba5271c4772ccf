/*
 * Compares the shipped settings with the static fields of MyGameConfig and checks that Apply
 * copies configured values into those fields. The fields belong to the whole process, so the test
 * that calls Apply takes a Snapshot first and hands it to Restore in a finally block. Both helpers
 * use reflection, so a new public static string field is saved and restored without a change here.
 */
using Flip.Game.State;

namespace Flip.Game.Tests.State;

[Collection(StorageCollection.Name)]
public class MyGameConfigTests
{
    /// <summary>
    /// These are key names within the MyGameConfig section: three ad formats with three suffixes
    /// each, which gives the nine ids that must all differ.
    /// </summary>
    private static readonly string[] AdUnitFields =
    [
        "BannerAdId_High", "BannerAdId_Mid", "BannerAdId_All",
        "InterstitialAdId_High", "InterstitialAdId_Mid", "InterstitialAdId_All",
        "RewardAdId_High", "RewardAdId_Mid", "RewardAdId_All",
    ];

    [Fact]
    public void The_shipped_settings_hold_well_formed_placeholders_of_one_maker()
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        var settings = GameSettings.Load(ContentFolder.Path, data.Path);
        Assert.Empty(log.Containing("settings file"));

        string[] units = AdUnitFields.Select(f => settings.GetString("MyGameConfig:" + f)).ToArray();
        Assert.All(units, id => Assert.Matches(@"^ca-app-pub-\d{16}/\d{10}$", id));
        // The prefix "ca-app-pub-" has 11 characters and the number after it 16, so the first 27
        // identify the publisher. The pattern check above guarantees that the text is long enough
        // to slice.
        string publisher = units[0][..27];
        Assert.All(units, id => Assert.StartsWith(publisher + "/", id));
        Assert.Equal(9, units.Distinct().Count());
        Assert.Matches(@"^\d{7}$", settings.GetString("MyGameConfig:UnityGameId"));
        Assert.Equal("Hi, Try this box puzzle game, it's worth experiencing.", settings.GetString("MyGameConfig:ShareText"));

        var store = new Uri(settings.GetString("MyGameConfig:StoreURL"));
        var privacy = new Uri(settings.GetString("MyGameConfig:PrivacyURL"));
        var terms = new Uri(settings.GetString("MyGameConfig:TermsURL"));
        Assert.Equal("/privacy-policy/", privacy.AbsolutePath);
        Assert.Equal("/terms-conditions/", terms.AbsolutePath);
        Assert.Equal(store.Host, privacy.Host);
        Assert.Equal(store.Host, terms.Host);

        // An app id has ~ where an ad unit id has /, but must carry the same publisher number as
        // the units.
        Assert.Matches(@"^ca-app-pub-\d{16}~\d{10}$", ConstData.AdmobAppId);
        Assert.StartsWith(publisher + "~", ConstData.AdmobAppId);
        Assert.Equal(privacy.Host, new Uri(ConstData.PrivacyURL).Host);
    }

    [Fact]
    public void Apply_reads_the_configurable_fields_and_keeps_the_fixed_ones()
    {
        var saved = Snapshot();
        try
        {
            // PrivacyURL is left out to show that a missing key leaves its field alone, and
            // UnityRewardAdId is put in to show that Apply does not take it from the settings.
            var settings = GameSettings.FromValues(new Dictionary<string, string?>
            {
                ["MyGameConfig:StoreURL"] = "https://store.test/flip",
                ["MyGameConfig:RewardAdId_Mid"] = "ca-app-pub-1111111111111111/2222222222",
                ["MyGameConfig:UnityGameId"] = "7654321",
                ["MyGameConfig:UnityRewardAdId"] = "ignored",
            });
            string privacyBefore = MyGameConfig.PrivacyURL;

            MyGameConfig.Apply(settings);

            Assert.Equal("https://store.test/flip", MyGameConfig.StoreURL);
            Assert.Equal("ca-app-pub-1111111111111111/2222222222", MyGameConfig.RewardAdId_Mid);
            Assert.Equal("7654321", MyGameConfig.UnityGameId);
            Assert.Equal(privacyBefore, MyGameConfig.PrivacyURL); // unset: unchanged
            Assert.Equal("rewardedVideo", MyGameConfig.UnityRewardAdId); // fixed, not a setting
            Assert.Equal("video", MyGameConfig.UnityInterstitialAdId);
        }
        finally
        {
            Restore(saved);
        }
    }

    [Fact]
    public void The_built_in_values_match_the_shipped_file()
    {
        // The data folder is empty, so no user file can stand in for the shipped values.
        using var data = new TempFolder();
        var settings = GameSettings.Load(ContentFolder.Path, data.Path);
        var builtIn = Snapshot();
        // The built-in value doubles as the fallback, so a field without an entry in the settings
        // equals itself and passes. A mismatch can only come from a key that is set to something
        // else.
        foreach (var (field, value) in builtIn)
            Assert.Equal(settings.GetString("MyGameConfig:" + field, value), value);
    }

    /// <summary>
    /// Constants are left out because they cannot be assigned, and Restore would throw on them.
    /// GetValue takes null for the target because the fields are static.
    /// </summary>
    private static Dictionary<string, string> Snapshot() =>
        typeof(MyGameConfig).GetFields()
            .Where(f => f.FieldType == typeof(string) && !f.IsLiteral)
            .ToDictionary(f => f.Name, f => (string)f.GetValue(null)!);

    private static void Restore(Dictionary<string, string> values)
    {
        foreach (var (name, value) in values) typeof(MyGameConfig).GetField(name)!.SetValue(null, value);
    }
}
