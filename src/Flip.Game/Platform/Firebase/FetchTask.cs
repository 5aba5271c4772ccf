namespace Flip.Game.Platform;

/// <summary>A remote-configuration fetch in flight. It ends completed (values fetched), faulted (the fetch failed; the
/// configuration's information says why) or canceled (the service was closed first).</summary>
public sealed class FetchTask : ServiceOperation
{
    public bool IsCanceled { get; private set; }

    public bool IsFaulted => IsDone && !Succeeded && !IsCanceled;

    public bool IsCompleted => IsDone && Succeeded;

    public void Cancel()
    {
        if (IsDone) return;
        IsCanceled = true;
        Complete(false, "canceled");
    }
}
