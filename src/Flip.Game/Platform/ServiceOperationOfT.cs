namespace Flip.Game.Platform;

/// <summary>A service operation that also hands back a value when it succeeds.</summary>
public sealed class ServiceOperation<T> : ServiceOperation where T : class
{
    /// <summary>The value of a successful answer; null otherwise.</summary>
    public T? Result { get; private set; }

    public void Complete(T result)
    {
        if (IsDone) return;
        Result = result;
        Complete(true);
    }

    public void Fail(string error) => Complete(false, error);
}
