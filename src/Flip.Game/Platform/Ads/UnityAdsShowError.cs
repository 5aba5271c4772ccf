/*
 * Numbers the reasons showing an ad can fail; a default value reads as NotInitialized.
 */
namespace Flip.Game.Platform;

public enum UnityAdsShowError
{
    NotInitialized = 0,
    NotReady = 1,
    VideoPlayerError = 2,
    InvalidArgument = 3,
    NoConnection = 4,
    AlreadyShowing = 5,
    InternalError = 6,
    Unknown = 7,
}
