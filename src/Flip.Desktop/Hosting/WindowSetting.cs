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
        foreach (var file in new[] { Path.Combine(contentDir, "settings.json"), Path.Combine(dataDir, "settings.json") })
            value = FromFile(file, path) ?? value;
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

    private static string? FromFile(string file, string[] path)
    {
        try
        {
            var facts = FileFacts.Of(Path.GetFullPath(file), followLinks: true);
            if (facts.Kind != FileKind.Regular || facts.Size > MaxFileBytes) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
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
