namespace Flip.Game.Platform;

/// <summary>What a rewarded ad grants, as set on the ad unit.</summary>
public sealed record Reward(string Type, double Amount);
