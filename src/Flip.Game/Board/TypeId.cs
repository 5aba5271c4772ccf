using Flip.Engine;

namespace Flip.Game.Board;

/// <summary>Marks a skin button of the shop or a gift slot with the skin it stands for and whether it is owned.</summary>
public sealed class TypeId : Component
{
    public bool hasGetType;
    public TypesID typeID = TypesID.Default;
}
