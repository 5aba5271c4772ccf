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
    public static TheoryData<string> Screens => new() { "home", "level" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_two_places_of_a_screen_intersect_and_each_lies_in_the_frame(string screen)
    {
        var places = (screen == "home" ? ScreenPlaces.Home : ScreenPlaces.Level).ToList();
        var problems = new List<string>();
        foreach (var (name, r) in places)
            if (r.x < 0 || r.y < 0 || r.xMax > ScreenPlaces.Width || r.yMax > ScreenPlaces.Height) problems.Add($"{name} leaves the frame");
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
        { "CloseSPAdBtn", nameof(ScreenPlaces.PromoVideo) },
    };

    [Theory]
    [MemberData(nameof(Elements))]
    public void Every_element_stands_in_its_place(string element, string place)
    {
        using var scene = new PlayingScene(level: 8, play: false);
        var go = scene.Host.World.FindIncludingInactive(element);
        Assert.NotNull(go);
        var rect = go!.GetComponent<RectTransform>()!.WorldRect;
        var where = ScreenPlaces.Home.TryGetValue(place, out var p) ? p : ScreenPlaces.Level[place];
        Assert.True(Inside(rect, where), $"{element} at {rect} is not inside {place} {where}");
    }

    private static bool Intersect(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    private static bool Inside(Rect a, Rect b) => a.x >= b.x - 0.5f && a.y >= b.y - 0.5f && a.xMax <= b.xMax + 0.5f && a.yMax <= b.yMax + 0.5f;
}
