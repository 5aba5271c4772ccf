namespace Flip.Engine;

/// <summary>Opens an address in the system browser or store.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>The system share sheet.</summary>
public interface IShareService
{
    void Share(string text, string link);
}

public interface IQuitService
{
    void Quit();
    bool QuitRequested { get; }
}

public interface IPackageInfo
{
    string Identifier { get; }
}

/// <summary>Records what the game asked for; tests and headless runs use these.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}

public sealed class RecordingShareService : IShareService
{
    public List<(string text, string link)> Shared { get; } = new();
    public void Share(string text, string link) => Shared.Add((text, link));
}

public sealed class FlagQuitService : IQuitService
{
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
}

public sealed class FixedPackageInfo(string identifier) : IPackageInfo
{
    public string Identifier { get; } = identifier;
}
