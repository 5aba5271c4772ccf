using System.Text;

namespace Flip.Desktop.Commands;

/// <summary>Standard output that may fail (a full device, a closed pipe): the first failure is kept, later writes are
/// dropped, and the command ends with one line about it instead of a stack trace.</summary>
public sealed class OutputGuard : TextWriter
{
    private readonly TextWriter _inner;

    public OutputGuard(TextWriter inner)
    {
        _inner = inner;
    }

    /// <summary>Why the output failed, or null while it works.</summary>
    public string? Problem { get; private set; }

    public override Encoding Encoding => _inner.Encoding;

    public override void Write(char value) => Guard(() => _inner.Write(value));

    public override void Write(string? value) => Guard(() => _inner.Write(value));

    public override void Write(char[] buffer, int index, int count) => Guard(() => _inner.Write(buffer, index, count));

    public override void WriteLine(string? value) => Guard(() => _inner.WriteLine(value));

    public override void Flush() => Guard(_inner.Flush);

    private void Guard(Action write)
    {
        if (Problem is not null) return;
        try
        {
            write();
        }
        catch (IOException e)
        {
            Problem = e.Message;
        }
    }
}
