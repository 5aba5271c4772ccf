using System.Numerics;
using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>
/// The level map's grid: a button `MapLevel&lt;N&gt;` for every passed level, the current one and a few rows of
/// locked ones after it, scrolled a row at a time (wheel, drag, paging keys). Only whole rows inside the window are
/// shown, so no cell ever stands half under the card's title. A locked cell refuses: it raises
/// <see cref="Refused"/> and plays nothing.
/// </summary>
public sealed class LevelMap : Component
{
    public const int Columns = 4, VisibleRows = 6;
    public const float Cell = 112, Gap = 14;

    /// <summary>Locked rows shown after the current level's row, so the way on is seen.</summary>
    public const int LockedRowsAfter = 2;

    /// <summary>The grid's window on the card; cells hang under it.</summary>
    public RectTransform? window;

    /// <summary>A level to play was chosen (a passed one or the current one).</summary>
    public event Action<int>? Chosen;

    /// <summary>A locked level was pressed.</summary>
    public event Action<int>? Refused;

    public static readonly Color Passed = Panels.Blue;
    public static readonly Color Current = new(0.1f, 0.52f, 0.22f);
    public static readonly Color Locked = new(0.36f, 0.39f, 0.45f);

    private readonly List<Button> _cells = new();
    private int _current = 1, _count, _top;
    private Action<float>? _scrolled;

    /// <summary>The level that plays next in the game (the first one not passed).</summary>
    public int CurrentLevel => _current;

    /// <summary>How many cells the map holds now.</summary>
    public int CellCount => _count;

    /// <summary>The first row in the window.</summary>
    public int TopRow => _top;

    public int LastTopRow => Math.Max(0, (_count + Columns - 1) / Columns - VisibleRows);

    /// <summary>Fills the map: levels below <paramref name="current"/> are passed, <paramref name="current"/> is the
    /// current one, the rest up to <paramref name="levelCount"/> locked. <paramref name="best"/> and
    /// <paramref name="par"/> give a level's fewest rolls so far and the fewest possible (null, -1: not known).</summary>
    public void Fill(int current, int levelCount, Func<int, int?> best, Func<int, int> par)
    {
        _current = Math.Max(1, current);
        int rowsToCurrent = (_current - 1) / Columns + 1;
        _count = Math.Max(1, Math.Min(Math.Max(levelCount, _current), (rowsToCurrent + LockedRowsAfter) * Columns));
        for (int level = 1; level <= _count; level++)
        {
            var cell = level <= _cells.Count ? _cells[level - 1] : MakeCell(level);
            Dress(cell, level, best, par);
        }
        for (int i = _count; i < _cells.Count; i++) _cells[i].gameObject.SetActive(false);
        // The current level's row in the window, with a row of the passed ones above it where there is one.
        ScrollTo(rowsToCurrent - 2);
    }

    /// <summary>Moves the window by whole rows (positive: further down), within the map.</summary>
    public void Scroll(float rows)
    {
        int step = rows > 0 ? (int)MathF.Ceiling(rows - 0.001f) : (int)MathF.Floor(rows + 0.001f);
        ScrollTo(_top + step);
    }

    public void ScrollTo(int row)
    {
        _top = Math.Clamp(row, 0, LastTopRow);
        for (int i = 0; i < _count; i++)
        {
            int r = i / Columns - _top;
            var go = _cells[i].gameObject;
            bool shown = r >= 0 && r < VisibleRows;
            if (go.activeSelf != shown) go.SetActive(shown);
            if (!shown) continue;
            var rt = go.GetComponent<RectTransform>()!;
            rt.anchoredPosition = new Vector2(CellX(i % Columns), -(Cell / 2 + r * (Cell + Gap)));
        }
    }

    private static float CellX(int column) => (column - (Columns - 1) / 2f) * (Cell + Gap);

    private Button MakeCell(int level)
    {
        var name = $"MapLevel{level}";
        var b = Ui.Button(window!.transform, name, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Cell, Cell), Passed);
        b.GetComponent<Image>()!.cornerRadius = 26;
        var number = Ui.Label(b.transform, name + "Text", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new Vector2(0.5f, 0.5f), new Vector2(0, 16), new Vector2(Cell - 12, 52), 40, Color.white, outline: 2);
        number.language = "en";
        var rolls = Ui.Label(b.transform, name + "Rolls", "", new Vector2(0.5f, 0.5f), new Vector2(-8, -30), new Vector2(76, 30), 22, Color.white);
        rolls.language = "en";
        var mark = Ui.Rect(b.transform, name + "Par", new Vector2(0.5f, 0.5f), new Vector2(38, -30), new Vector2(28, 28));
        Ui.Image(mark, Ui.Gold, sprite: "star");
        int chosen = level;
        b.onClick.AddListener(() => Press(chosen));
        _cells.Add(b);
        return b;
    }

    private void Dress(Button cell, int level, Func<int, int?> best, Func<int, int> par)
    {
        bool locked = level > _current;
        var img = cell.GetComponent<Image>()!;
        var face = locked ? Locked : level == _current ? Current : Passed;
        img.color = face;
        img.gradientBottom = Ui.Deeper(face);
        // The current level stands out: a gold ring.
        img.outlineWidth = level == _current ? 6 : 3;
        img.outlineColor = level == _current ? Ui.Gold : new Color(1, 1, 1, 0.85f);
        var rolls = cell.transform.Find(cell.gameObject.name + "Rolls")!.gameObject.GetComponent<Text>()!;
        var mark = cell.transform.Find(cell.gameObject.name + "Par")!.gameObject;
        int? b = locked ? null : best(level);
        int p = b is null ? -1 : par(level);
        // "best/fewest", the star when the best is the fewest possible.
        rolls.text = b is { } n ? (p > 0 ? $"{n}/{p}" : n.ToString(System.Globalization.CultureInfo.InvariantCulture)) : "";
        rolls.gameObject.SetActive(b is not null);
        mark.SetActive(b is { } m && m == p);
    }

    /// <summary>What a press on level <paramref name="level"/>'s cell does.</summary>
    public void Press(int level)
    {
        if (level < 1 || level > _current)
        {
            Log.Info($"level map: level {level} is not reached yet (the current level is {_current})");
            Refused?.Invoke(level);
            return;
        }
        Chosen?.Invoke(level);
    }

    protected override void OnEnable()
    {
        if (gameObject.World is not { } world) return;
        _scrolled ??= Scroll;
        world.UI.Scrolled += _scrolled;
    }

    protected override void OnDisable()
    {
        if (gameObject.World is { } world && _scrolled != null) world.UI.Scrolled -= _scrolled;
    }
}
