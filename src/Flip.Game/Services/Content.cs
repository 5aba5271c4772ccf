using Flip.Engine;

namespace Flip.Game.Services;

/// <summary>Sizes a horizontal strip to hold its children: one grid cell's width per child, the height kept.</summary>
public sealed class Content : Component
{
    private GridLayoutGroup? _grid;
    private RectTransform? _rect;
    private Transform? _place;

    protected override void Awake()
    {
        _grid = GetComponent<GridLayoutGroup>();
        _rect = GetComponent<RectTransform>();
        _place = transform;
        if (_grid == null || _rect == null)
        {
            Log.Warning($"Content on {name}: needs a grid layout and a rectangle; left as it is");
            return;
        }
        var size = RectSize.Of(_rect);
        RectSize.Set(_rect, new System.Numerics.Vector2(_grid.cellSize.X * _place.childCount, size.Y));
    }
}
