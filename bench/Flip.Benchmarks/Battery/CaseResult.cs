namespace Flip.Benchmarks.Battery;

/// <summary>One case of the battery: how many trials, how many kept every guarantee, how many lost something
/// (progress, a file outside the data folder, a trace, a hang), with the first few failures described.</summary>
public sealed class CaseResult
{
    private readonly List<string> _failures = new();

    public CaseResult(string name)
    {
        Name = name;
    }

    public string Name { get; }
    public int Tried { get; private set; }
    public int Survived { get; private set; }
    public int Lost => Tried - Survived;
    public IReadOnlyList<string> Failures => _failures;

    /// <summary>Trials that ended in a stack trace, an unhandled exception or a hang.</summary>
    public int Traces
    {
        get => _traces + _failureTraces;
        set
        {
            _countsOwn = true;
            _traces = value - _failureTraces;
        }
    }

    private int _traces, _failureTraces;
    private bool _countsOwn;

    /// <summary>Entries outside the data folder made, changed or removed.</summary>
    public int Outside { get; set; }

    /// <summary>A figure of the case beyond the three counts.</summary>
    public string Note { get; set; } = "";

    /// <summary>Counts one trial: survived when <paramref name="failure"/> is null.</summary>
    public void Add(string? failure)
    {
        Tried++;
        // The older cases name a trace or a hang in their failure; the newer ones count it themselves.
        if (failure is not null && !_countsOwn && (failure.Contains("trace: ", StringComparison.Ordinal) || failure.Contains("hang (killed", StringComparison.Ordinal)))
            _failureTraces++;
        if (failure is null) Survived++;
        else if (_failures.Count < 5) _failures.Add(failure);
    }
}
