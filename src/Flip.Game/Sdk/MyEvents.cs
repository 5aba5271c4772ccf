using Flip.Engine;

namespace Flip.Game.Sdk;

/// <summary>Analytics events. Until analytics is connected they go to the log.</summary>
public static class MyEvents
{
    /// <summary>Raised for every event (the headless runner reports them).</summary>
    public static event Action<string, string>? Logged;

    public static void LogLevelStartEvent(string level)
    {
        Log.Info($"analytics: level_start {level}");
        Logged?.Invoke("level_start", level);
    }
}
