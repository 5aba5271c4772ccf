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

    internal Routine(Component host, string? methodName)
    {
        Host = host;
        MethodName = methodName;
    }

    public Component Host { get; }
    public string? MethodName { get; }
    public bool IsRunning { get; internal set; } = true;
    public bool IsDone => !IsRunning;

    internal enum WaitKind { NextFrame, Seconds, RealSeconds, EndOfFrame, Until, While, Operation }
}
