using Flip.Engine;

namespace Flip.Game.Board;

/// <summary>Colours of the box and the board that the scene and the renderer's checks share.</summary>
public static class BoxLook
{
    /// <summary>The default skin's colour until skins choose their own.</summary>
    public static readonly Color DefaultColor = new(1f, 0.47f, 0.16f, 1f);

    public static readonly Color TileColor = Color.white;
}
