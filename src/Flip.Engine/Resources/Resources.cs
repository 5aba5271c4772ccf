namespace Flip.Engine;

/// <summary>Named resources: templates and text assets the game loads by path.</summary>
public static class Resources
{
    private static readonly Dictionary<string, Prefab> Templates = new();
    private static readonly Dictionary<string, Func<string?>> Texts = new();

    public static void Register(Prefab prefab) => Templates[prefab.Name] = prefab;

    public static void Register(string path, Prefab prefab) => Templates[path] = prefab;

    public static void RegisterText(string path, Func<string?> read) => Texts[path] = read;

    /// <summary>The template at the path, or null (logged) when there is none.</summary>
    public static Prefab? Load(string path)
    {
        if (Templates.TryGetValue(path, out var p)) return p;
        Log.Warning($"no resource template \"{path}\"");
        return null;
    }

    public static string? LoadText(string path)
    {
        if (!Texts.TryGetValue(path, out var read)) return null;
        try { return read(); }
        catch (Exception e)
        {
            Log.Warning($"resource text \"{path}\" could not be read: {e.Message}");
            return null;
        }
    }
}
