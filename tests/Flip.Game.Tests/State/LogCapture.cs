using System.Collections.Concurrent;
using Flip.Engine;

namespace Flip.Game.Tests.State;

/// <summary>Collects log lines while alive. Other tests log at the same time, so look for lines naming your own key or path.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<string> _lines = new();

    public LogCapture()
    {
        Log.Written += OnWritten;
    }

    public IReadOnlyList<string> Lines => _lines.ToArray();

    public IReadOnlyList<string> Containing(string text) => _lines.Where(l => l.Contains(text, StringComparison.Ordinal)).ToArray();

    private void OnWritten(string line) => _lines.Enqueue(line);

    public void Dispose() => Log.Written -= OnWritten;
}
