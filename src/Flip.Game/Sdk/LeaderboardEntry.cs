namespace Flip.Game.Sdk;

/// <summary>One reported score; <see cref="ReportedAt"/> is null when its stored time could not be read.</summary>
public sealed record LeaderboardEntry(string Player, long Score, DateTime? ReportedAt);
