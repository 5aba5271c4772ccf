using System.Collections;
using Flip.Engine;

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
        try { Directory.CreateDirectory(Path.GetDirectoryName(cachePath)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"level download: folder for {cachePath} could not be made: {e.Message}");
            done?.Invoke(false);
            yield break;
        }
        var request = Device.Web.Get(url, Timeout);
        yield return request;
        if (request.Result != WebResult.Success)
        {
            Log.Warning($"level download from {url} failed: {request.Result} {request.ResponseCode} {request.Error}");
            done?.Invoke(false);
            yield break;
        }
        done?.Invoke(Store(request.Text, url, cachePath));
    }

    /// <summary>Keeps the text only when it reads as levels; written beside the cache and moved over it.</summary>
    public static bool Store(string text, string source, string cachePath)
    {
        var parsed = LevelText.Parse(text, source);
        if (parsed.Count == 0 || parsed.Issues.Count > 0)
        {
            Log.Warning($"level download from {source} is not a usable level text ({parsed.Count} levels, " +
                        $"{parsed.Issues.Count} problems{(parsed.Issues.Count > 0 ? ", first: " + parsed.Issues[0] : "")}); the cache is kept as it was");
            return false;
        }
        try
        {
            var temp = cachePath + ".download";
            File.WriteAllText(temp, text);
            File.Move(temp, cachePath, overwrite: true);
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
