using System.Collections;
using System.Text.Json;
using Flip.Engine;

namespace Flip.Desktop.Hosting;

/// <summary>
/// The one setting the window needs before it opens, read in the settings' own order (the shipped file, the user's
/// file, then a FLIP_ environment variable) straight from the JSON, without the configuration libraries: those load
/// on the thread pool for the game while the window opens. A file that cannot be read here counts as silent: the
/// full read says why.
/// </summary>
public static class WindowSetting
{
    private const long MaxFileBytes = 1024 * 1024;
    private const string Prefix = "FLIP_";

    /// <summary>The value of a setting of the form "Section:Name", or null when no source sets it.</summary>
    public static string? Read(string key, string contentDir, string dataDir) =>
        Read(key, contentDir, dataDir, Environment.GetEnvironmentVariables());

    /// <summary>The same, with the environment given (tests).</summary>
    internal static string? Read(string key, string contentDir, string dataDir, IDictionary environment)
    {
        var path = key.Split(':');
        string? value = null;
        // The shipped file may be reached through a link (an installed content folder); nothing in the data folder is.
        value = FromFile(Path.Combine(contentDir, "settings.json"), path, followLinks: true);
        value = FromFile(Path.Combine(dataDir, "settings.json"), path, followLinks: false) ?? value;
        return FromEnvironment(key, environment) ?? value;
    }

    private static string? FromEnvironment(string key, IDictionary environment)
    {
        string? found = null;
        foreach (DictionaryEntry e in environment)
        {
            if (e.Key is not string name || !name.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase)) continue;
            if (name[Prefix.Length..].Replace("__", ":").Equals(key, StringComparison.OrdinalIgnoreCase)) found = e.Value as string;
        }
        return found;
    }

    private static string? FromFile(string file, string[] path, bool followLinks)
    {
        try
        {
            var facts = FileFacts.Of(Path.GetFullPath(file), followLinks);
            if (facts.Kind != FileKind.Regular || facts.Size > MaxFileBytes) return null;
            // Read no more than it had when it was looked at: one that has grown since is left to the full read.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            var bytes = new byte[facts.Size + 1];
            int length = 0, read;
            while (length < bytes.Length && (read = stream.Read(bytes, length, bytes.Length - length)) > 0) length += read;
            if (length > facts.Size) return null;
            using var doc = JsonDocument.Parse(bytes.AsMemory(0, length), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var node = doc.RootElement;
            foreach (var part in path)
            {
                if (node.ValueKind != JsonValueKind.Object) return null;
                JsonElement? next = null;
                // Keys are matched without regard to case, the last of equal ones winning, as the settings do.
                foreach (var p in node.EnumerateObject())
                    if (p.Name.Equals(part, StringComparison.OrdinalIgnoreCase)) next = p.Value;
                if (next is not { } n) return null;
                node = n;
            }
            return node.ValueKind switch
            {
                JsonValueKind.String => node.GetString(),
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => node.GetRawText(),
                _ => null,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
