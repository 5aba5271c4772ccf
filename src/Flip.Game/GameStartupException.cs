namespace Flip.Game;

/// <summary>The game cannot start as asked (another process has the data folder, the level file cannot be read).
/// The message is the one line to show; commands print it and exit with a failure code.</summary>
public sealed class GameStartupException : Exception
{
    public GameStartupException(string message)
        : base(message)
    {
    }
}
