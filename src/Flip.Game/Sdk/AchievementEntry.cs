namespace Flip.Game.Sdk;

/// <summary>An achievement and the best progress (0 to 100) reported for it.</summary>
public sealed record AchievementEntry(string Id, int Progress);
