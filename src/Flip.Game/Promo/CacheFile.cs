using Flip.Engine;

namespace Flip.Game.Promo;

/// <summary>Writes into the promotion cache so that a file there is always whole: the bytes go to a temporary file
/// beside it that is then moved over it. A run killed while writing leaves only a ".part" file, which never counts
/// as downloaded and is cleared at the next start.</summary>
public static class CacheFile
{
    public const string PartSuffix = ".part";

    public static string TempFor(string path) => $"{path}.{Environment.ProcessId}{PartSuffix}";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; false with a log line when it could not.</summary>
    public static bool Write(string path, byte[] bytes) => Write(path, s => s.Write(bytes));

    /// <summary>Runs <paramref name="write"/> on a temporary file and moves it over <paramref name="path"/> once it returned.</summary>
    public static bool Write(string path, Action<Stream> write)
    {
        var temp = TempFor(path);
        try
        {
            using (var s = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(s);
                s.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"promotion: {path} could not be written: {e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>Removes what an interrupted write left in the folder.</summary>
    public static void ClearLeftovers(string folder)
    {
        if (!Directory.Exists(folder)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, "*" + PartSuffix)) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"promotion: leftovers in {folder} could not be listed: {e.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"promotion: {path} could not be removed: {e.Message}"); }
    }
}
