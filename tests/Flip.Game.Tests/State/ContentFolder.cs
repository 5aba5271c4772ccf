using System.Runtime.CompilerServices;

namespace Flip.Game.Tests.State;

/// <summary>The repository's content/ folder, found by walking up from the test binaries (or, failing that, from this source file).</summary>
public static class ContentFolder
{
    public static string Path { get; } = Find(AppContext.BaseDirectory) ?? Find(SourceFolder()) ??
        throw new DirectoryNotFoundException("content/settings.json not found above " + AppContext.BaseDirectory);

    private static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            string candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (File.Exists(System.IO.Path.Combine(candidate, "settings.json"))) return candidate;
        }
        return null;
    }

    private static string SourceFolder([CallerFilePath] string file = "") => System.IO.Path.GetDirectoryName(file) ?? ".";
}
