using Flip.Game.Platform;

namespace Flip.Game.Sdk;

/// <summary>The game's direct reads of the active remote configuration (the "fka" switch).</summary>
public static class RemoteConfig
{
    /// <summary>The active value of <paramref name="key"/> as a boolean; false when it is not one.</summary>
    public static bool GetBool(string key)
    {
        try { return FirebasePlatform.RemoteConfig.GetValue(key).BooleanValue; }
        catch (FormatException) { return false; }
    }

    /// <summary>Activates a value as a fetch would (tests and the command line).</summary>
    public static void Set(string key, string value) => FirebasePlatform.RemoteConfig.SetActivatedValue(key, value);

    /// <summary>Forgets every activated value.</summary>
    public static void Reset() => FirebasePlatform.RemoteConfig.ClearActivated();
}
