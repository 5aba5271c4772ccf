/*
 * Turns the game's settings into the numbers the simulated ad networks run on. A public getter
 * builds a colon-separated key, reads it through SdkSettings.Current at the moment of the call and
 * passes it to Seconds or Rate, which check the range and supply the fallback. No value is cached
 * here, so a changed setting counts from the next read; the only state kept is the record of
 * warnings already logged. With no current settings, the built-in defaults apply.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Flip.Engine;
using Flip.Game.Sdk;
using Flip.Game.State;

namespace Flip.Game.Platform;

/// <summary>How the simulated ad networks behave, from the game's settings. Load time, fill rate and show failures
/// have a network-wide value and may be set per ad unit ("AdMob:Units:UNIT:FillRate") or per placement
/// ("UnityAds:Placements:PLACEMENT:FillRate"). Out-of-range values are logged once and the default is used.</summary>
public static class AdNetworkSettings
{
    public const string AdMobSection = "AdMob";
    public const string UnitySection = "UnityAds";

    public const float DefaultInitSeconds = 0.3f;
    public const float DefaultLoadSeconds = 0.5f;
    public const string DefaultTestDeviceId1 = "3F2A9C7D1E4B8A60";
    public const string DefaultTestDeviceId2 = "B7C1D94E2A6F0358";

    /// <summary>
    /// Used as a set: the byte means nothing. An entry joins key and offending value, so the same
    /// bad value is logged once, while a different bad value under that key is logged again.
    /// </summary>
    private static readonly ConcurrentDictionary<string, byte> Reported = new();

    public static float AdMobInitSeconds => Seconds(AdMobSection + ":InitSeconds", DefaultInitSeconds);

    /// <summary>The two device ids AdMob treats as test devices; an id that is not 16 hexadecimal digits is left out.</summary>
    public static IReadOnlyList<string> TestDeviceIds
    {
        // Builds a new list on each read, holding zero to two ids.
        get
        {
            var ids = new List<string>(2);
            AddDeviceId(ids, AdMobSection + ":TestDeviceId1", DefaultTestDeviceId1);
            AddDeviceId(ids, AdMobSection + ":TestDeviceId2", DefaultTestDeviceId2);
            return ids;
        }
    }

    public static bool UnityTestMode => SdkSettings.Current?.GetBool(UnitySection + ":TestMode") ?? false;

    public static float UnityInitSeconds => Seconds(UnitySection + ":InitSeconds", DefaultInitSeconds);

    /// <summary>
    /// The network-wide value is the fallback of the unit's own. With "AdMob:LoadSeconds" at 2, a
    /// unit set to 700 fails the range check and gets 2, not 0.5. C# evaluates that argument first,
    /// so a bad network-wide value is reported even when the unit has a good one.
    /// </summary>
    public static float AdMobLoadSeconds(string unitId) => Seconds(PerUnit(AdMobSection, "Units", unitId, "LoadSeconds"),
        Seconds(AdMobSection + ":LoadSeconds", DefaultLoadSeconds));

    public static double AdMobFillRate(string unitId) => Rate(PerUnit(AdMobSection, "Units", unitId, "FillRate"),
        Rate(AdMobSection + ":FillRate", 1));

    public static double AdMobShowFailureRate(string unitId) => Rate(PerUnit(AdMobSection, "Units", unitId, "ShowFailureRate"),
        Rate(AdMobSection + ":ShowFailureRate", 0));

    public static float UnityLoadSeconds(string placementId) => Seconds(PerUnit(UnitySection, "Placements", placementId, "LoadSeconds"),
        Seconds(UnitySection + ":LoadSeconds", DefaultLoadSeconds));

    public static double UnityFillRate(string placementId) => Rate(PerUnit(UnitySection, "Placements", placementId, "FillRate"),
        Rate(UnitySection + ":FillRate", 1));

    public static double UnityShowFailureRate(string placementId) => Rate(PerUnit(UnitySection, "Placements", placementId, "ShowFailureRate"),
        Rate(UnitySection + ":ShowFailureRate", 0));

    /// <summary>Whether the second network plays a placement as a rewarded video (by default: the game's rewarded placement).</summary>
    public static bool UnityPlacementIsRewarded(string placementId) =>
        SdkSettings.Current?.GetBool(PerUnit(UnitySection, "Placements", placementId, "Rewarded"), placementId == MyGameConfig.UnityRewardAdId)
        ?? placementId == MyGameConfig.UnityRewardAdId;

    /// <summary>Reads the network-wide values once (see <see cref="Sdk.SdkSettings.CheckAll"/>).</summary>
    public static void CheckAll()
    {
        // The results are discarded: reading is what triggers the range checks and their warnings.
        _ = (AdMobInitSeconds, UnityInitSeconds, UnityTestMode, TestDeviceIds);
        // The network-wide setting is read whatever id is passed. A bad value for one unit is
        // reported only when that unit is asked for.
        _ = (AdMobLoadSeconds(""), AdMobFillRate(""), AdMobShowFailureRate(""));
        _ = (UnityLoadSeconds(""), UnityFillRate(""), UnityShowFailureRate(""));
    }

    private static string PerUnit(string section, string group, string id, string value) => $"{section}:{group}:{id}:{value}";

    private static void AddDeviceId(List<string> into, string key, string fallback)
    {
        string id = (SdkSettings.Current?.GetString(key, fallback) ?? fallback).Trim();
        // An id that is blank after trimming drops out without a warning; the default id does not
        // take its place.
        if (id.Length == 0) return;
        if (id.Length == 16 && id.All(Uri.IsHexDigit)) into.Add(id);
        else Warn(key, id, "is not 16 hexadecimal digits", "no test device for it");
    }

    private static float Seconds(string key, float fallback)
    {
        double value = SdkSettings.Current?.GetDouble(key, fallback) ?? fallback;
        // Both bounds are allowed. NaN fails both comparisons, so it ends in the warning and the
        // fallback like any number out of range.
        if (value >= 0 && value <= 600) return (float)value;
        Warn(key, Text(value), "must be from 0 to 600", Text(fallback));
        return fallback;
    }

    private static double Rate(string key, double fallback)
    {
        double value = SdkSettings.Current?.GetDouble(key, fallback) ?? fallback;
        if (value >= 0 && value <= 1) return value;
        Warn(key, Text(value), "must be from 0 to 1", Text(fallback));
        return fallback;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine, in the log and in
    /// the entries of Reported.
    /// </summary>
    private static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Warn(string key, string value, string problem, string fallback)
    {
        // TryAdd is atomic, so if two threads meet the same bad value only one logs it.
        if (Reported.TryAdd(key + "\n" + value, 0))
            Log.Warning($"setting {key} = \"{value}\" {problem}; using {fallback}");
    }
}
