namespace Flip.Game.Platform;

/// <summary>Where and how the analytics service sends.</summary>
public sealed record AnalyticsSending(Uri Endpoint, TimeSpan Timeout, int BatchSize, TimeSpan Retry, TimeSpan MaxRetry);
