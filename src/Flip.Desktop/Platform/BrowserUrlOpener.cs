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
            var p = new Process { StartInfo = start };
            // Drain its output so it never blocks on a full pipe, and let go of it when it ends. The process is
            // disposed only once its output is being read: an opener that ends at once must not be mistaken for a
            // failure to start it.
            p.OutputDataReceived += static (_, _) => { };
            p.ErrorDataReceived += static (_, _) => { };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            Log.Info($"opened {url}");
            _ = p.WaitForExitAsync().ContinueWith(_ =>
            {
                if (p.ExitCode != 0) Log.Warning($"{_opener} ended with code {p.ExitCode} for {url}");
                p.Dispose();
            }, TaskScheduler.Default);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"could not open {url}: {e.Message}");
        }
    }
}
