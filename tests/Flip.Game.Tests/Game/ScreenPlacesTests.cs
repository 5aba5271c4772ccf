/*
 * Checks the screen layout in two layers. The first works on the tables of named rectangles alone,
 * for several window shapes, and looks for overlaps and places outside the frame. The second
 * builds a scene, resizes its window and compares the world rectangle of each listed element with
 * its named place. Places picks the table for both, by frame width, so the expected rectangles
 * follow the same switch between column and landscape. Since the places do not overlap, an element
 * inside its own place cannot cover one in another place.
 */
using Flip.Engine;
using Flip.Game.Scenes;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

/// <summary>The named places of the home and level screens never intersect, and the elements built for them stand in
/// them, so nothing covers anything whichever of them show.</summary>
[Collection(StorageCollection.Name)]
public sealed class ScreenPlacesTests
{
    /// <summary>Each screen in the phone's column (no window) and in landscape windows, the squarest of them 4:3.</summary>
    public static TheoryData<string, int, int> Screens
    {
        get
        {
            var data = new TheoryData<string, int, int>();
            // Two screens by five windows give ten cases. A size of 0 by 0 stands for having no
            // window.
            foreach (var screen in new[] { "home", "level" })
                foreach (var (w, h) in new[] { (0, 0), (1280, 720), (1920, 1080), (1024, 768), (2560, 1080) })
                    data.Add(screen, w, h);
            return data;
        }
    }

    /// <summary>
    /// The choice rests on the frame's width, not the window's: up to the column width the fixed
    /// tables apply, and beyond it the landscape tables are computed for that width. A screen name
    /// other than "home" gets the level's table.
    /// </summary>
    private static IReadOnlyDictionary<string, Rect> Places(string screen, float frameWidth) =>
        frameWidth <= ScreenPlaces.Width
            ? screen == "home" ? ScreenPlaces.Home : ScreenPlaces.Level
            : screen == "home" ? ScreenPlaces.Landscape.Home(frameWidth) : ScreenPlaces.Landscape.Level(frameWidth);

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_two_places_of_a_screen_intersect_and_each_lies_in_the_frame(string screen, int windowWidth, int windowHeight)
    {
        // Places are measured in frame units, so the window size in pixels is converted first.
        var frame = UiSystem.FrameFor(new System.Numerics.Vector2(windowWidth, windowHeight));
        var places = Places(screen, frame.X).ToList();
        // Collected instead of asserted one by one, so that a failing run lists the problems of
        // the screen together.
        var problems = new List<string>();
        foreach (var (name, r) in places)
            if (r.width <= 0 || r.x < 0 || r.y < 0 || r.xMax > frame.X || r.yMax > frame.Y) problems.Add($"{name} leaves the frame");
        // Starting the inner loop at i + 1 compares a pair once and never a place with itself:
        // three places give 0-1, 0-2 and 1-2.
        for (int i = 0; i < places.Count; i++)
            for (int j = i + 1; j < places.Count; j++)
                if (Intersect(places[i].Value, places[j].Value)) problems.Add($"{places[i].Key} and {places[j].Key} intersect");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Each element of the built scene, by its object's name, and the place it belongs in.</summary>
    public static TheoryData<string, string> Elements => new()
    {
        { "TitleEN", nameof(ScreenPlaces.Title) }, { "TitleCN", nameof(ScreenPlaces.Title) },
        { "SubtitleEN", nameof(ScreenPlaces.Subtitle) }, { "HomeLevelPlate", nameof(ScreenPlaces.HomeLevelPlate) },
        { "HomeBoardFrame", nameof(ScreenPlaces.Preview) }, { "playBtn", nameof(ScreenPlaces.PlayRow) },
        { "noAdsBtn", nameof(ScreenPlaces.PlayRow) }, { "settingBtn", nameof(ScreenPlaces.PlayRow) },
        { "HomeUIRateBtn", nameof(ScreenPlaces.Offers) }, { "HomeUIShareBtn", nameof(ScreenPlaces.Offers) },
        { "HomeUISkipBtn", nameof(ScreenPlaces.Offers) }, { "HomeUISkipBtnPlate", nameof(ScreenPlaces.SkipLabel) },
        { "backBtn", nameof(ScreenPlaces.HomeButton) }, { "LevelCountRoot", nameof(ScreenPlaces.LevelLabel) },
        { "StarCountRoot", nameof(ScreenPlaces.StarCounter) }, { "NormalLevelRootObj", nameof(ScreenPlaces.LevelRow2) },
        { "SpecialLevelRootObj", nameof(ScreenPlaces.LevelRow2) }, { "BoardArea", nameof(ScreenPlaces.Board) },
        { "SkinBtn", nameof(ScreenPlaces.SkinCorner) }, { "IQBtn", nameof(ScreenPlaces.IQCorner) },
        { "SkinTipsNote", nameof(ScreenPlaces.SkinNote) }, { "IQTipsNote", nameof(ScreenPlaces.IQNote) },
        { "LeftRightTips", nameof(ScreenPlaces.Tips) }, { "UpDownTips", nameof(ScreenPlaces.Tips) },
        { "myIconAdBtn", nameof(ScreenPlaces.PromoIcon) }, { "myIconAdNamePlate", nameof(ScreenPlaces.PromoIcon) },
        { "myIconAdBadge", nameof(ScreenPlaces.PromoIcon) }, { "SPAdBtn", nameof(ScreenPlaces.PromoVideo) },
        { "CloseSPAdBtn", nameof(ScreenPlaces.PromoVideo) }, { "LevelMapBtn", nameof(ScreenPlaces.MapButton) },
        { "RollsCountRoot", nameof(ScreenPlaces.RollsCounter) }, { "HintBtn", nameof(ScreenPlaces.Tips) },
    };

    [Theory]
    [MemberData(nameof(Elements))]
    public void Every_element_stands_in_its_place(string element, string place)
    {
        using var scene = new PlayingScene(level: 8, play: false);
        // Many of these objects are hidden on a fresh home screen, so inactive ones are searched
        // too. The same object is measured in each window, which shows that the layout moves it
        // without building the scene again.
        var go = scene.Host.World.FindIncludingInactive(element);
        Assert.NotNull(go);
        // The phone's column, then landscape windows, then the column again: the layout follows the window both ways.
        foreach (var window in new System.Numerics.Vector2[] { new(0, 0), new(1280, 720), new(1024, 768), new(450, 800) })
        {
            // The order matters: the size is set, a step lets the layout follow, and only then are
            // the frame and rectangle read.
            scene.Host.World.UI.WindowSize = window;
            scene.Host.Step(1);
            var frame = scene.Host.World.UI.Frame;
            var rect = go!.GetComponent<RectTransform>()!.WorldRect;
            // The home table is tried first and the level table second. A place name in neither
            // throws here, which points to a wrong row in Elements.
            var where = Places("home", frame.X).TryGetValue(place, out var p) ? p : Places("level", frame.X)[place];
            Assert.True(Inside(rect, where), $"{element} at {rect} is not inside {place} {where} in a {window.X} x {window.Y} window");
        }
    }

    [Fact]
    public void In_landscape_the_board_takes_most_of_the_height_and_the_interface_spans_the_window()
    {
        using var scene = new PlayingScene(level: 8, play: false);
        var world = scene.Host.World;
        world.UI.WindowSize = new System.Numerics.Vector2(1280, 720);
        scene.Host.Step(1);
        var canvas = world.FindIncludingInactive("Canvas")!.GetComponent<Canvas>()!;
        Assert.Equal(world.UI.Frame, canvas.referenceResolution);
        // 1136 x 1.7 is 1931.2. A 1280 x 720 window is about 1.78 times as wide as it is high, so
        // a frame that keeps its shape at that height is about 2020 wide.
        Assert.True(world.UI.Frame.X > 1136 * 1.7f, $"frame {world.UI.Frame}");
        var board = world.FindIncludingInactive("BoardArea")!.GetComponent<RectTransform>()!.WorldRect;
        Assert.True(board.height >= 0.85f * ScreenPlaces.Height, $"board area {board}");
        // The star counter sits at the window's right edge, not the column's.
        var stars = world.FindIncludingInactive("StarCountRoot")!.GetComponent<RectTransform>()!.WorldRect;
        Assert.True(world.UI.Frame.X - stars.xMax < 40, $"star counter {stars}");
        // A window squarer than 4:3 keeps the phone's column.
        world.UI.WindowSize = new System.Numerics.Vector2(1000, 900);
        scene.Host.Step(1);
        // 1000 x 900 is a ratio of about 1.11, below the 1.33 of 4:3. Coming from landscape, this
        // also shows that the canvas returns to its default resolution.
        Assert.Equal(Canvas.DefaultReferenceResolution, canvas.referenceResolution);
        // Compared exactly, without the half-unit allowance of Inside, so nothing of the landscape
        // layout may linger.
        Assert.Equal(ScreenPlaces.Board, world.FindIncludingInactive("BoardArea")!.GetComponent<RectTransform>()!.WorldRect);
    }

    /// <summary>
    /// Strict comparisons let neighbours share an edge: spans 0 to 10 and 10 to 20 do not
    /// intersect, because 10 &lt; 10 is false.
    /// </summary>
    private static bool Intersect(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding in the world rectangles: with a left edge
    /// at 100, an element at 99.6 passes and one at 99.4 fails.
    /// </summary>
    private static bool Inside(Rect a, Rect b) => a.x >= b.x - 0.5f && a.y >= b.y - 0.5f && a.xMax <= b.xMax + 0.5f && a.yMax <= b.yMax + 0.5f;
}
