using Flip.Desktop.Tests.Rendering;
using Flip.Desktop.Video;

namespace Flip.Desktop.Tests.Video;

/// <summary>A test that plays video with ffmpeg. Without ffmpeg it is skipped on a developer's machine, but not on
/// CI, which installs it: there a missing ffmpeg must fail, not pass by skipping.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (!HasFfmpeg && !DisplayFactAttribute.IsCi) Skip = "ffmpeg is not installed: the video tests need it (apt-get install ffmpeg)";
    }

    public static bool HasFfmpeg => FfmpegVideoDecoder.FindProgram("ffmpeg") != null && FfmpegVideoDecoder.FindProgram("ffprobe") != null;
}
