using Flip.Engine;

namespace Flip.Desktop.Hosting;

/// <summary>
/// Keeps log lines off the console for a while (they still reach the log file), then prints them or drops them.
/// The game starts while the window opens; if the window cannot open, only the one no-display line is shown.
/// </summary>
public sealed class HeldConsoleLog : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly bool _consoleWasOn;
    private bool _holding = true;

    public HeldConsoleLog()
    {
        _consoleWasOn = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += OnWritten;
    }

    private void OnWritten(string line)
    {
        lock (_lines)
        {
            if (_holding) _lines.Add(line);
        }
    }

    /// <summary>Prints what was held, in order, and lets lines through from now on.</summary>
    public void Release()
    {
        foreach (var line in Stop()) Console.Error.WriteLine(line);
    }

    public void Discard() => Stop();

    private List<string> Stop()
    {
        lock (_lines)
        {
            if (!_holding) return [];
            _holding = false;
            Log.Written -= OnWritten;
            Log.ToConsole = _consoleWasOn;
            var held = _consoleWasOn ? new List<string>(_lines) : [];
            _lines.Clear();
            return held;
        }
    }

    public void Dispose() => Release();
}
