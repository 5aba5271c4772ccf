namespace Flip.Game.Levels;

/// <summary>Something in a level text that the game cannot load as written.</summary>
public sealed record LevelIssue(string SourceName, int Line, string Message)
{
    public override string ToString() => $"{SourceName} line {Line}: {Message}";
}
