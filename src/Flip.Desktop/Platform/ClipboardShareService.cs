using Flip.Engine;
using Raylib_cs;

namespace Flip.Desktop.Platform;

/// <summary>The desktop's "share": puts the text and the link on the clipboard.</summary>
public sealed class ClipboardShareService : IShareService
{
    public void Share(string text, string link)
    {
        string both = string.IsNullOrEmpty(link) ? text : string.IsNullOrEmpty(text) ? link : $"{text} {link}";
        Raylib.SetClipboardText(both);
        Log.Info("share: copied to the clipboard");
    }
}
