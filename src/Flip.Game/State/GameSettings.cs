using System.Collections.Concurrent;
using System.Globalization;
using Flip.Engine;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.FileProviders;

namespace Flip.Game.State;

/// <summary>The game's settings: shipped settings.json, then the user's settings.json in the data folder,
/// then FLIP_ environment variables, then command-line overrides; typed getters that never throw.</summary>
public sealed class GameSettings
{
    /// <summary>Name of the settings file, both the shipped one and the user's.</summary>
    public const string FileName = "settings.json";

    /// <summary>Prefix of the environment variables that override settings ("__" separates sections).</summary>
    public const string EnvironmentPrefix = "FLIP_";

    private const long MaxFileBytes = 1024 * 1024;

    // One warning per bad (key, value) pair, however often a getter is called.
    private readonly ConcurrentDictionary<string, byte> _reported = new();

    /// <summary>Wraps any configuration (tests build one from a dictionary).</summary>
    public GameSettings(IConfiguration configuration)
    {
        Configuration = configuration;
    }

    /// <summary>The layered configuration itself, for binding whole sections.</summary>
    public IConfiguration Configuration { get; }

    /// <summary>Builds the layered settings. A missing or malformed file is logged and skipped.</summary>
    public static GameSettings Load(string contentDir, string dataDir, IDictionary<string, string?>? overrides = null)
    {
        var builder = new ConfigurationBuilder();
        AddJsonFile(builder, Path.Combine(contentDir, FileName), "shipped", optional: false);
        AddJsonFile(builder, Path.Combine(dataDir, FileName), "user", optional: true);
        builder.AddEnvironmentVariables(EnvironmentPrefix);
        if (overrides is not null) builder.AddInMemoryCollection(overrides);
        return new GameSettings(builder.Build());
    }

    /// <summary>Settings made only of the given values (for tests and tools).</summary>
    public static GameSettings FromValues(IDictionary<string, string?> values) =>
        new(new ConfigurationBuilder().AddInMemoryCollection(values).Build());

    private static void AddJsonFile(ConfigurationBuilder builder, string path, string kind, bool optional)
    {
        string fullPath = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(fullPath)!;
        // The user's file is in the data folder, where nothing is followed out of it.
        FileFacts facts = FileFacts.Of(fullPath, followLinks: !optional);
        if (facts.Kind == FileKind.Missing)
        {
            if (!optional) Log.Warning($"{kind} settings file {fullPath} not found; using built-in defaults");
            return;
        }
        // Reading a FIFO would wait for ever, and a huge file is no settings file.
        if (facts.Kind != FileKind.Regular || facts.Size > MaxFileBytes)
        {
            Log.Error($"{kind} settings file {fullPath} is {(facts.Kind != FileKind.Regular ? "not a regular file" : $"larger than {MaxFileBytes} bytes")} and is skipped");
            return;
        }
        builder.AddJsonFile(source =>
        {
            source.FileProvider = new PhysicalFileProvider(dir);
            source.Path = Path.GetFileName(fullPath);
            source.Optional = true;
            source.ReloadOnChange = false;
            source.OnLoadException = context =>
            {
                string reason = context.Exception.GetBaseException().Message;
                Log.Error($"{kind} settings file {fullPath} is not valid JSON and is skipped: {reason}");
                context.Ignore = true;
            };
        });
    }

    /// <summary>The text of <paramref name="key"/>, or <paramref name="fallback"/> when it is not set.</summary>
    public string GetString(string key, string fallback = "") => Configuration[key] ?? fallback;

    /// <summary>The setting as a whole number (invariant culture), or <paramref name="fallback"/> when unset or malformed.</summary>
    public int GetInt(string key, int fallback = 0)
    {
        string? text = Configuration[key];
        if (text is null) return fallback;
        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        ReportMalformed(key, text, "a whole number", fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>The setting as a number (invariant culture, "." decimal point), or <paramref name="fallback"/> when unset or malformed.</summary>
    public double GetDouble(string key, double fallback = 0)
    {
        string? text = Configuration[key];
        if (text is null) return fallback;
        if (double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double value)) return value;
        ReportMalformed(key, text, "a number", fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>The setting as true/false (any letter case), or <paramref name="fallback"/> when unset or malformed.</summary>
    public bool GetBool(string key, bool fallback = false)
    {
        string? text = Configuration[key];
        if (text is null) return fallback;
        if (bool.TryParse(text.Trim(), out bool value)) return value;
        ReportMalformed(key, text, "true or false", fallback ? "true" : "false");
        return fallback;
    }

    private void ReportMalformed(string key, string text, string expected, string fallback)
    {
        if (_reported.TryAdd(key + "\n" + text, 0))
            Log.Warning($"setting {key} = \"{text}\" is not {expected}; using {fallback}");
    }
}
