namespace Flip.Game.Sdk;

/// <summary>Remote switches read by the game, with their built-in defaults until remote configuration is connected.</summary>
public static class RemoteConfig
{
    private static readonly Dictionary<string, string> Values = new() { ["fka"] = "false" };

    public static bool GetBool(string key) =>
        Values.TryGetValue(key, out var v) && bool.TryParse(v, out var b) && b;

    /// <summary>Sets a value as a fetch would (tests and the command line).</summary>
    public static void Set(string key, string value) => Values[key] = value;

    public static void Reset()
    {
        Values.Clear();
        Values["fka"] = "false";
    }
}
