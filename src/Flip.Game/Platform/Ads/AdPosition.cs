namespace Flip.Game.Platform;

/// <summary>Where a banner is anchored on the screen.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
}
