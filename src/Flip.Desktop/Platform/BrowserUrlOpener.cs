using System.Diagnostics;
using Flip.Engine;

namespace Flip.Desktop.Platform;

/// <summary>Opens web addresses in the desktop's browser through xdg-open; anything but an absolute http(s) address is refused.</summary>
public sealed class BrowserUrlOpener : IUrlOpener
{
    private readonly string _opener;

    public BrowserUrlOpener(string opener = "xdg-open") { _opener = opener; }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public void Open(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"not opening {url}: only http and https addresses are opened");
            return;
        }
        try
        {
            var start = new ProcessStartInfo(_opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // One argument, never through a shell, so nothing in the address is interpreted.
            start.ArgumentList.Add(url);
            var p = new Process { StartInfo = start, EnableRaisingEvents = true };
            // Drain its output so it never blocks on a full pipe, and let go of it when it ends.
            p.OutputDataReceived += static (_, _) => { };
            p.ErrorDataReceived += static (_, _) => { };
            p.Exited += static (sender, _) => ((Process)sender!).Dispose();
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            Log.Info($"opened {url}");
        }
        catch (Exception e)
        {
            Log.Warning($"could not open {url}: {e.Message}");
        }
    }
}
