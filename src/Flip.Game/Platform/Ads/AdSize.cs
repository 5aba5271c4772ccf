namespace Flip.Game.Platform;

/// <summary>A banner size in interface units; a width of <see cref="FullWidth"/> spans the screen.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public const int FullWidth = -1;

    /// <summary>The anchored adaptive banner for landscape orientation at the given width: a slim strip.</summary>
    public static AdSize GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(int width) => new(width, 72);

    /// <summary>The anchored adaptive banner for portrait orientation at the given width.</summary>
    public static AdSize GetPortraitAnchoredAdaptiveBannerAdSizeWithWidth(int width) => new(width, 100);
}
