/*
 * Numbers the reasons an ad load can fail; a default value reads as InitializeFailed.
 */
namespace Flip.Game.Platform;

public enum UnityAdsLoadError
{
    InitializeFailed = 0,
    InternalError = 1,
    InvalidArgument = 2,
    NoFill = 3,
    Timeout = 4,
    Unknown = 5,
}
