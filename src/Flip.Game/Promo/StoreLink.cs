using Flip.Engine;

namespace Flip.Game.Promo;

/// <summary>Opens a promoted app's store page. The address comes from a downloaded list, so only absolute http and
/// https addresses go to the system's opener.</summary>
public static class StoreLink
{
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public static void Open(string? url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"promotion: not opening store page \"{url}\": only http and https addresses are opened");
            return;
        }
        Device.UrlOpener.Open(url!);
    }
}
