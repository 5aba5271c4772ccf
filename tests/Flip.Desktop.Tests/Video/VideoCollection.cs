namespace Flip.Desktop.Tests.Video;

/// <summary>Video tests set the device's video seam and the SDK's settings: they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class VideoCollection
{
    public const string Name = "Video playback";
}
