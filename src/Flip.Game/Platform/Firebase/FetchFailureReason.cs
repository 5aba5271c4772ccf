namespace Flip.Game.Platform;

/// <summary>Why the last remote-configuration fetch failed.</summary>
public enum FetchFailureReason
{
    Invalid = 0,
    Throttled = 1,
    Error = 2,
}
