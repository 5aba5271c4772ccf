namespace Flip.Game.Platform;

/// <summary>The answer of the dependency check: a status that says whether the services can be used.</summary>
public sealed class DependencyCheck : ServiceOperation
{
    public DependencyStatus Status { get; private set; } = DependencyStatus.UnavailableOther;

    public void Complete(DependencyStatus status)
    {
        if (IsDone) return;
        Status = status;
        Complete(true);
    }
}
