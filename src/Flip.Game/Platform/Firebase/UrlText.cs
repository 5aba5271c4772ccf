namespace Flip.Game.Platform;

/// <summary>Addresses as they may appear in the log: without a user name or password.</summary>
public static class UrlText
{
    public static string ForLog(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? ForLog(uri) : url;

    public static string ForLog(Uri uri) =>
        uri.UserInfo.Length == 0 ? uri.OriginalString : new UriBuilder(uri) { UserName = "", Password = "" }.Uri.ToString();
}
