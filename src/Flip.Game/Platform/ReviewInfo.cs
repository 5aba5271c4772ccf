namespace Flip.Game.Platform;

/// <summary>The store's permission to show one review card, handed back by a successful review request.</summary>
public sealed record ReviewInfo(string Token);
