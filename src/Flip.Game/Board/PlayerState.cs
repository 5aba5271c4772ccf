/*
 * Tells upright from lying along either axis.
 */
namespace Flip.Game.Board;

/// <summary>The box's posture.</summary>
public enum PlayerState
{
    /// <summary>
    /// Zero, so an unset field holds it.
    /// </summary>
    NotSure = 0,
    Stand = 1,
    LieLeftRight = 2,
    LieUpDown = 3,
}
