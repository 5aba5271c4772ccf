namespace Flip.Game.Promo;

/// <summary>The promotion switches; off until promotion lists are downloaded.</summary>
public static class PromotionConfig
{
    public static bool showIconAd;
    public static bool showVideoAd;
}
