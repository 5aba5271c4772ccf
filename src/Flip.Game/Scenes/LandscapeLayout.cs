using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Scenes;

/// <summary>
/// Moves the level's plates and the board's area between the phone column and the landscape layout as the window's
/// shape changes. In landscape the canvas is as wide as the window: the corner controls follow its corners by their
/// anchors, the level label and the cycle plate join the home button in the top left, the tips stand in the left
/// column, the board takes the middle at nearly the window's height, and the home screen stays a phone column in
/// the middle with its veil carried out to the window's sides. Cards keep their size in the middle.
/// </summary>
public sealed class LandscapeLayout : Component
{
    private readonly record struct Pose(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
    {
        public static Pose Of(RectTransform r) => new(r.anchorMin, r.anchorMax, r.pivot, r.anchoredPosition, r.sizeDelta);

        public void Apply(RectTransform r)
        {
            r.anchorMin = AnchorMin;
            r.anchorMax = AnchorMax;
            r.pivot = Pivot;
            r.anchoredPosition = Position;
            r.sizeDelta = Size;
        }
    }

    private readonly List<(RectTransform rect, Pose portrait, Pose landscape)> _moves = new();
    private readonly List<GameObject> _landscapeOnly = new();
    private bool? _landscape;

    /// <summary>Whether the landscape layout is applied now.</summary>
    public bool IsLandscape => _landscape == true;

    public static LandscapeLayout Build(Hud hud, HomeScreen home)
    {
        var layout = hud.Canvas.AddComponent<LandscapeLayout>();
        var levelHud = hud.LevelHud.transform;
        RectTransform? Rt(Transform parent, string name) => parent.Find(name)?.gameObject.GetComponent<RectTransform>();

        // Left column, from the frame's top left (the frame's height is the same in both layouts).
        float top = ScreenPlaces.Height;
        layout.MoveTopLeft(Rt(levelHud, "LevelCountRoot"), ScreenPlaces.Landscape.LevelLabel, top);
        layout.MoveTopLeft(Rt(levelHud, "NormalLevelRootObj"), ScreenPlaces.Landscape.LevelRow2, top, Hud.Row2);
        layout.MoveTopLeft(Rt(levelHud, "SpecialLevelRootObj"), ScreenPlaces.Landscape.LevelRow2, top, Hud.Row2 - 6);
        var tips = levelHud.Find("TipsUI");
        if (tips != null)
            foreach (var name in new[] { "LeftRightTips", "UpDownTips" })
                layout.MoveTopLeft(Rt(tips, name), ScreenPlaces.Landscape.Tips, top);
        // The hint takes the tips' place, the rolls their plate under the cycle plate.
        layout.MoveTopLeft(Rt(levelHud, "HintBtn"), ScreenPlaces.Landscape.Tips, top);
        layout.MoveTopLeft(Rt(levelHud, "RollsCountPlace"), ScreenPlaces.Landscape.RollsCounter, top);

        // The board's area: the middle between the side columns, from above the banner to near the top.
        var area = hud.BoardArea;
        var b = ScreenPlaces.Landscape.Board;
        float left = b.x, bottom = b.y, right = ScreenPlaces.Landscape.SideColumn, over = top - b.yMax;
        layout._moves.Add((area, Pose.Of(area), new Pose(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f),
            new Vector2((left - right) / 2, (bottom - over) / 2), new Vector2(-(left + right), -(bottom + over)))));

        // The home screen: a phone column in the middle, its veil carried out to the window's sides.
        var homeRect = home.homeUI.GetComponent<RectTransform>()!;
        layout._moves.Add((homeRect, Pose.Of(homeRect),
            new Pose(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero,
                new Vector2(ScreenPlaces.Width, ScreenPlaces.Height))));
        foreach (var name in HomeScreen.VeilWings)
            if (home.homeUI.transform.Find(name) is { } wing) layout._landscapeOnly.Add(wing.gameObject);
        layout.Apply();
        return layout;
    }

    private void MoveTopLeft(RectTransform? rect, Rect place, float top, float? centreY = null)
    {
        if (rect == null) return;
        var portrait = Pose.Of(rect);
        // Centred across the place; down from the top as in the phone column unless the place says otherwise.
        float y = centreY ?? place.y + place.height / 2 - top;
        var position = new Vector2(place.x + place.width / 2, y);
        _moves.Add((rect, portrait, new Pose(new Vector2(0, 1), new Vector2(0, 1), portrait.Pivot, position, portrait.Size)));
    }

    protected override void Update() => Apply();

    /// <summary>Lays the screen out for the window's shape now (each frame does this by itself).</summary>
    public void Apply()
    {
        bool landscape = gameObject.World?.UI.Landscape == true;
        if (_landscape == landscape) return;
        _landscape = landscape;
        foreach (var (rect, portrait, wide) in _moves)
        {
            if (!GameObject.IsAlive(rect.gameObject)) continue;
            (landscape ? wide : portrait).Apply(rect);
        }
        foreach (var wing in _landscapeOnly)
            if (GameObject.IsAlive(wing)) wing.SetActive(landscape);
    }
}
