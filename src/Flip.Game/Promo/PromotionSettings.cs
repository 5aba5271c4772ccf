/*
 * Each property here reads the current SDK settings afresh on every access, so a value changed
 * there takes effect at the next read. With no settings loaded, the switches read as off, the two
 * live list addresses as empty, and the rest as their defaults. Addresses are trimmed of
 * surrounding white space. The timeout and byte limits go through Number, which replaces an
 * out-of-range value with the default and logs it once.
 */
using System.Globalization;
using Flip.Engine;
using Flip.Game.Sdk;

namespace Flip.Game.Promo;

/// <summary>The promotion's settings, each with its default: the switches and list addresses that stand in for the
/// remote values, and the limits every download keeps to.</summary>
public static class PromotionSettings
{
    public const string ShowIconAdKey = "Promotion:ShowIconAd";
    public const string ShowVideoAdKey = "Promotion:ShowVideoAd";
    public const string IconAdConfigURLKey = "Promotion:IconAdConfigURL";
    public const string VideoAdConfigURLKey = "Promotion:VideoAdConfigURL";
    public const string TestIconAdConfigURLKey = "Promotion:TestIconAdConfigURL";
    public const string TimeoutKey = "Promotion:TimeoutSeconds";
    public const string ListMaxBytesKey = "Promotion:ListMaxBytes";
    public const string IconMaxBytesKey = "Promotion:IconMaxBytes";
    public const string VideoMaxBytesKey = "Promotion:VideoMaxBytes";

    public const double DefaultTimeoutSeconds = 20;
    public const long DefaultListMaxBytes = 256 * 1024;
    public const long DefaultIconMaxBytes = 2 * 1024 * 1024;
    public const long DefaultVideoMaxBytes = 50 * 1024 * 1024;

    /// <summary>The sample promotion served from this machine, as its README shows.</summary>
    public const string DefaultTestIconAdConfigURL = "http://127.0.0.1:8000/icon-list.txt";

    public static bool ShowIconAd => SdkSettings.Current?.GetBool(ShowIconAdKey) ?? false;
    public static bool ShowVideoAd => SdkSettings.Current?.GetBool(ShowVideoAdKey) ?? false;
    public static string IconAdConfigURL => (SdkSettings.Current?.GetString(IconAdConfigURLKey) ?? "").Trim();
    public static string VideoAdConfigURL => (SdkSettings.Current?.GetString(VideoAdConfigURLKey) ?? "").Trim();

    /// <summary>The icon list the SDK test panel downloads.</summary>
    public static string TestIconAdConfigURL
    {
        get
        {
            // The default is applied twice: once for missing settings or a missing value, and
            // again after trimming, so an entry of blanks also gives the default address.
            var v = (SdkSettings.Current?.GetString(TestIconAdConfigURLKey, DefaultTestIconAdConfigURL) ?? DefaultTestIconAdConfigURL).Trim();
            return v.Length > 0 ? v : DefaultTestIconAdConfigURL;
        }
    }

    /// <summary>
    /// Seconds, fractions allowed. A setting of 0 gives the default 20, not the minimum 0.1,
    /// because Number does not clamp.
    /// </summary>
    public static TimeSpan Timeout => TimeSpan.FromSeconds(Number(TimeoutKey, DefaultTimeoutSeconds, 0.1, 600));
    /// <summary>
    /// The cast drops any fraction, so 1.9 becomes 1; the minimum of 1 keeps a limit from ever
    /// reaching 0.
    /// </summary>
    public static long ListMaxBytes => (long)Number(ListMaxBytesKey, DefaultListMaxBytes, 1, 16L * 1024 * 1024);
    public static long IconMaxBytes => (long)Number(IconMaxBytesKey, DefaultIconMaxBytes, 1, 64L * 1024 * 1024);
    public static long VideoMaxBytes => (long)Number(VideoMaxBytesKey, DefaultVideoMaxBytes, 1, 1024L * 1024 * 1024);

    /// <summary>
    /// Key and value pairs already warned about, shared by all callers and touched only under its
    /// own lock.
    /// </summary>
    private static readonly HashSet<string> Reported = new();

    /// <summary>
    /// Returns the setting if it lies from min to max, both included, or else the fallback. NaN
    /// fails both comparisons and so falls back too. The properties call this on each read, so the
    /// warning is keyed by name and value: a bad value is logged once, and a different bad value
    /// for the same key is logged again.
    /// </summary>
    private static double Number(string key, double fallback, double min, double max)
    {
        double v = SdkSettings.Current?.GetDouble(key, fallback) ?? fallback;
        if (v >= min && v <= max) return v;
        lock (Reported)
            if (Reported.Add(key + "\n" + v.ToString(CultureInfo.InvariantCulture)))
                Log.Warning($"setting {key} = {v.ToString(CultureInfo.InvariantCulture)} must be from {min.ToString(CultureInfo.InvariantCulture)} " +
                            $"to {max.ToString(CultureInfo.InvariantCulture)}; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }
}
