using Flip.Engine;

namespace Flip.Game.Levels;

/// <summary>One shortest way from the start to standing on the goal.</summary>
public sealed class LevelSolution
{
    internal LevelSolution(Swipe[] moves) => Moves = moves;

    public IReadOnlyList<Swipe> Moves { get; }

    /// <summary>The minimum number of rolls.</summary>
    public int Rolls => Moves.Count;

    /// <summary>The moves as letters R, L, U, D separated by spaces, for example "R R D".</summary>
    public string Text => LevelSolver.ToText(Moves);

    public override string ToString() => $"{Rolls} rolls: {Text}";
}
