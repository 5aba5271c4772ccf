using System.Collections;
using Flip.Engine;
using Flip.Game.State;

namespace Flip.Game.Levels;

/// <summary>Downloads a level text into the cache file; a failed or unusable download changes nothing.</summary>
public static class LevelConfigDownload
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    public static IEnumerator Run(string url, string cachePath, Action<bool>? done = null)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Warning("level download: no address is set (Levels:LevelConfigURL)");
            done?.Invoke(false);
            yield break;
        }
        // The cache's folder is a real one inside the data folder, never a link leading out of it.
        bool ready;
        try
        {
            string folder = Path.GetDirectoryName(cachePath)!;
            ready = LaunchOptions.DataDir is { Length: > 0 } dataDir && IsInside(dataDir, folder)
                ? DataFolder.EnsureRealFolder(dataDir, folder)
                : Directory.CreateDirectory(folder).Exists;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"level download: folder for {cachePath} could not be made: {e.Message}");
            ready = false;
        }
        if (!ready)
        {
            done?.Invoke(false);
            yield break;
        }
        int maxBytes = LevelTextFile.MaxBytes(LaunchOptions.Settings);
        var request = Device.Web.Get(url, Timeout, maxBytes);
        yield return request;
        if (request.Result != WebResult.Success)
        {
            Log.Warning($"level download from {url} failed: {request.Result} {request.ResponseCode} {request.Error}");
            done?.Invoke(false);
            yield break;
        }
        if (request.Bytes.Length > maxBytes)
        {
            Log.Warning($"level download from {url} is larger than {maxBytes} bytes ({LevelTextFile.MaxBytesSetting}); the cache is kept as it was");
            done?.Invoke(false);
            yield break;
        }
        done?.Invoke(Store(request.Text, url, cachePath));
    }

    private static bool IsInside(string dataDir, string folder)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir));
        string full = Path.GetFullPath(folder);
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>Keeps the text only when it reads as levels; written beside the cache, flushed to disk and moved over
    /// it, so a crash leaves the old cache or the whole new one.</summary>
    public static bool Store(string text, string source, string cachePath)
    {
        // Parse reports malformed lines as issues instead of throwing, so the verdict comes from
        // Unusable, where null means usable.
        var parsed = LevelText.Parse(text, source);
        if (LevelTextFile.Unusable(parsed) is { } problem)
        {
            Log.Warning($"level download from {source} is not a usable level text ({problem}); the cache is kept as it was");
            return false;
        }
        try
        {
            SafeFile.WriteDurably(cachePath, System.Text.Encoding.UTF8.GetBytes(text));
            Log.Info($"level download: {parsed.Count} levels from {source} saved to {cachePath}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"level download: {cachePath} could not be written: {e.Message}");
            return false;
        }
    }
}
