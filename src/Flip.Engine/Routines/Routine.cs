using System.Collections;

namespace Flip.Engine;

/// <summary>A running routine: an iterator hosted by a component and resumed at frame boundaries.</summary>
public sealed class Routine : IPendingOperation
{
    // The iterator running now and those it was yielded from; most routines nest nothing and make no stack.
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;
    internal WaitKind Wait;
    internal double ResumeAt;
    internal int IssuedFrame;
    internal object? WaitObject;
    /// <summary>True while one of its steps runs; a stop then waits for the step to return before cleaning up.</summary>
    internal bool Executing;
    internal bool NeedsDispose;

    internal Routine(Component host, string? methodName)
    {
        Host = host;
        MethodName = methodName;
    }

    public Component Host { get; }
    public string? MethodName { get; }
    /// <summary>The scope that ends it, if any.</summary>
    public Scope? Owner { get; internal set; }
    public bool IsRunning { get; internal set; } = true;
    public bool IsDone => !IsRunning;

    /// <summary>Iterators on the routine's stack.</summary>
    internal int Depth => _top == null ? 0 : 1 + (_below?.Count ?? 0);

    internal void Push(IEnumerator iterator)
    {
        if (_top != null) (_below ??= new()).Push(_top);
        _top = iterator;
    }

    internal IEnumerator Peek() => _top ?? throw new InvalidOperationException("the routine has no iterator");

    internal IEnumerator Pop()
    {
        var top = Peek();
        _top = _below is { Count: > 0 } below ? below.Pop() : null;
        return top;
    }

    internal enum WaitKind { NextFrame, Seconds, RealSeconds, EndOfFrame, Until, While, Operation }
}
