namespace Flip.Engine;

/// <summary>The seams to the device and the outside world. Hosts set them; tests swap in their own.</summary>
public static class Device
{
    public static IClock Clock { get; set; } = new SystemClock();
    public static ISystemLanguageSource Language { get; set; } = new CultureLanguageSource();
    public static IRandomSource Random { get; set; } = new SeededRandom();
    public static IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();
    public static IShareService Share { get; set; } = new RecordingShareService();
    public static IQuitService Quit { get; set; } = new FlagQuitService();
    public static IPackageInfo Package { get; set; } = new FixedPackageInfo("com.flip.boxpuzzle");
    public static IWebClient Web { get; set; } = new OfflineWebClient();
    public static IAudioOutput Audio { get; set; } = new SilentAudioOutput();
    public static IVideoDecoder Video { get; set; } = new NoVideoDecoder();

    public static SystemLanguage systemLanguage => Language.Language;
}

/// <summary>Every request fails with a connection error (the default until a host sets a real client).</summary>
public sealed class OfflineWebClient : IWebClient
{
    public WebRequest Get(string url, TimeSpan timeout)
    {
        var r = new WebRequest(url);
        r.Complete(WebResult.ConnectionError, 0, [], "offline", new Dictionary<string, string>());
        WebPump.Track(r);
        return r;
    }
}
