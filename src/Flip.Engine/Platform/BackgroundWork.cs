namespace Flip.Engine;

/// <summary>Work off the frame loop (decoding a picture, writing a file) that a routine waits for at frame
/// boundaries. Headless runs wait for it between frames, as for web requests, so a run repeats.</summary>
public static class BackgroundWork
{
    private static readonly List<Task> Pending = new();

    public static BackgroundJob<T> Run<T>(Func<T> work)
    {
        var task = Task.Run(work);
        lock (Pending)
        {
            Pending.RemoveAll(static t => t.IsCompleted);
            Pending.Add(task);
        }
        return new BackgroundJob<T>(task);
    }

    /// <summary>Blocks until every job has ended (or <paramref name="limit"/> passed); false on the limit.</summary>
    public static bool WaitForPending(TimeSpan limit)
    {
        Task[] jobs;
        lock (Pending)
        {
            Pending.RemoveAll(static t => t.IsCompleted);
            jobs = Pending.ToArray();
        }
        if (jobs.Length == 0) return true;
        try { return Task.WaitAll(jobs, limit); }
        catch (AggregateException) { return true; }
    }
}

/// <summary>A job of <see cref="BackgroundWork"/>; a routine can yield it and read the result once it is done.</summary>
public sealed class BackgroundJob<T> : IPendingOperation
{
    private readonly Task<T> _task;

    internal BackgroundJob(Task<T> task) { _task = task; }

    public bool IsDone => _task.IsCompleted;

    /// <summary>The result, or the exception the work ended with as the result's default and <see cref="Error"/>.</summary>
    public T? Result => _task.IsCompletedSuccessfully ? _task.Result : default;

    public Exception? Error => _task.Exception?.GetBaseException();
}
