namespace Flip.Game.Platform;

/// <summary>Where a remote-configuration value comes from.</summary>
public enum ValueSource
{
    StaticValue = 0,
    RemoteValue = 1,
    DefaultValue = 2,
}
