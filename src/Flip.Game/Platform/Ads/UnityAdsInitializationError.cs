/*
 * Gives each reason for failed ad initialization a fixed number, zero meaning Unknown.
 */
namespace Flip.Game.Platform;

public enum UnityAdsInitializationError
{
    Unknown = 0,
    InternalError = 1,
    InvalidArgument = 2,
    AdBlockerDetected = 3,
}
