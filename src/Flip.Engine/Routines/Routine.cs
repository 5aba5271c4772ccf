using System.Collections;

namespace Flip.Engine;

/// <summary>A running routine: an iterator hosted by a component and resumed at frame boundaries.</summary>
public sealed class Routine : IPendingOperation
{
    internal readonly Stack<IEnumerator> Stack = new();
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

    internal enum WaitKind { NextFrame, Seconds, RealSeconds, EndOfFrame, Until, While, Operation }
}
