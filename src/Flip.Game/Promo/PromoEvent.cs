namespace Flip.Game.Promo;

/// <summary>One moment of the promotion: which spot, what happened, which entry of its list.</summary>
/// <param name="Spot">"icon" or "video".</param>
/// <param name="Action">"download", "show", "tap" or "close".</param>
/// <param name="Id">The entry's line in its list; 0 when no entry is meant.</param>
/// <param name="Ok">For a download: whether the asset is now in the cache.</param>
/// <param name="Name">The promoted app's name, when one is shown.</param>
/// <param name="Style">For a video shown: "HP" or "SP".</param>
public readonly record struct PromoEvent(string Spot, string Action, int Id, bool? Ok = null, string? Name = null, string? Style = null);
