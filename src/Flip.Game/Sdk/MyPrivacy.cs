using Flip.Engine;
using Flip.Game.State;

namespace Flip.Game.Sdk;

/// <summary>Opens the privacy policy and the terms in the browser. Only http and https addresses are handed to
/// the opener; anything else is logged and left alone.</summary>
public sealed class MyPrivacy : Component
{
    public void ShowPrivacyUI() => OpenWebPage(MyGameConfig.PrivacyURL, "privacy policy");

    public void ShowTermsUI() => OpenWebPage(MyGameConfig.TermsURL, "terms");

    internal static bool OpenWebPage(string? address, string what)
    {
        string text = address?.Trim() ?? "";
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"privacy: the {what} address \"{address}\" is not an http or https address; not opened");
            return false;
        }
        Device.UrlOpener.Open(uri.AbsoluteUri);
        return true;
    }
}
