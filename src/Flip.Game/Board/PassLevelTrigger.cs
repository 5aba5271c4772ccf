using Flip.Engine;

namespace Flip.Game.Board;

/// <summary>Marks the goal object ("PassLevel").</summary>
public sealed class PassLevelTrigger : Component
{
}
