namespace Flip.Game.Platform;

/// <summary>How a shown placement ended; only a completed rewarded video earns its reward.</summary>
public enum UnityAdsShowCompletionState
{
    Skipped = 0,
    Completed = 1,
    Unknown = 2,
}
