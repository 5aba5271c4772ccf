namespace Flip.Desktop.Tests.Video;

/// <summary>The sample promotion shipped in content/promotion-sample.</summary>
public static class SampleClip
{
    public static string Folder { get; } = Find();

    public static string Board3 => Path.Combine(Folder, "videos", "board-level3.mp4");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "promotion-sample");
            if (File.Exists(Path.Combine(candidate, "video-list.txt"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/promotion-sample not found above " + AppContext.BaseDirectory);
    }

    /// <summary>ffmpeg processes whose parent is this test process, from /proc.</summary>
    public static int OwnFfmpegChildren()
    {
        int self = Environment.ProcessId, count = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                var name = stat[(open + 1)..close];
                var fields = stat[(close + 2)..].Split(' ');
                if (name is "ffmpeg" or "ffprobe" && int.Parse(fields[1]) == self && fields[0] != "Z") count++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentOutOfRangeException) { }
        }
        return count;
    }
}
