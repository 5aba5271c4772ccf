namespace Flip.Game.Tests.State;

/// <summary>Tests that set <c>GameStorage.Current</c> or other process-wide records run here, one at a time
/// and apart from every other test.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StorageCollection
{
    public const string Name = "Process-wide game state";
}
