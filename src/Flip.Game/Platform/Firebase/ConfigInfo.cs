namespace Flip.Game.Platform;

/// <summary>What the remote configuration knows about its last fetch. Times are the device's local times.</summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime FetchTime, DateTime ThrottledEndTime);
