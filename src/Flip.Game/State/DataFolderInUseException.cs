namespace Flip.Game.State;

/// <summary>Another process has the data folder: this one must not write there. The message is the one line to show.</summary>
public sealed class DataFolderInUseException : Exception
{
    public DataFolderInUseException(string dataDir)
        : base(DataFolderLock.InUseMessage(dataDir))
    {
        DataDir = dataDir;
    }

    public string DataDir { get; }
}
