using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Board;

/// <summary>One spot of the scenery around the board (an island, a cloud, a crystal): the box around its pieces, in
/// its own place's units, for <see cref="SceneryClearance"/>.</summary>
public sealed class ScenerySpot : Component
{
    public Vector3 centre;
    public Vector3 half = new(0.5f);
}
