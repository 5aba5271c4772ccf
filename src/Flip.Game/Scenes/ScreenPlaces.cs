using Flip.Engine;

namespace Flip.Game.Scenes;

/// <summary>
/// The named places of the home screen and the level screen, in units of the 640 x 1136 frame (x from the left,
/// y up from the bottom). Every element of those screens goes to its place, and no two places of a screen
/// intersect, so nothing covers anything whatever is shown: the promotion spots or not, the offers or not, a
/// banner or none. The frame is fitted into the window, so this holds at every window size.
/// </summary>
public static class ScreenPlaces
{
    public const float Width = 640, Height = 1136;

    /// <summary>The band the banner ad takes along the bottom (it is 72 high).</summary>
    public static readonly Rect BannerBand = new(0, 0, Width, 80);

    /// <summary>The promotion's icon spot with its name under it, at the bottom left above the banner.</summary>
    public static readonly Rect PromoIcon = new(4, 86, 202, 214);

    /// <summary>The compact promotion video panel with its close button, at the bottom right above the banner.</summary>
    public static readonly Rect PromoVideo = new(206, 86, 430, 222);

    // The home screen, bottom up.
    public static readonly Rect PlayRow = new(40, 316, 560, 120);
    public static readonly Rect Preview = new(50, 454, 540, 352);
    public static readonly Rect HomeLevelPlate = new(170, 810, 300, 56);
    public static readonly Rect Subtitle = new(60, 870, 520, 54);
    public static readonly Rect Title = new(116, 930, 416, 190);
    public static readonly Rect HomeOffers = new(534, 934, 88, 88);
    /// <summary>The level map's button, the offers' twin left of the title.</summary>
    public static readonly Rect MapButton = new(18, 950, 88, 88);

    // The level screen, top down.
    public static readonly Rect HomeButton = new(16, 1028, 92, 92);
    public static readonly Rect LevelLabel = new(168, 1034, 302, 80);
    public static readonly Rect StarCounter = new(470, 1038, 154, 72);
    public static readonly Rect LevelRow2 = new(120, 930, 396, 86);
    public static readonly Rect Offers = new(534, 934, 88, 88);
    public static readonly Rect SkipLabel = new(444, 882, 196, 48);
    public static readonly Rect Board = new(20, 240, 600, 1136 - 256 - 240);
    public static readonly Rect SkinNote = new(4, 166, 152, 70);
    public static readonly Rect IQNote = new(484, 166, 152, 70);
    public static readonly Rect SkinCorner = new(12, 80, 88, 84);
    public static readonly Rect IQCorner = new(540, 80, 88, 84);
    /// <summary>The guided levels' tips; the hint button, never offered on those levels, takes the same place.</summary>
    public static readonly Rect Tips = new(158, 82, 324, 156);
    /// <summary>The rolls of the attempt, left of row 2 and under the home button.</summary>
    public static readonly Rect RollsCounter = new(12, 930, 100, 86);

    /// <summary>Every place of the home screen by name.</summary>
    public static readonly IReadOnlyDictionary<string, Rect> Home = new Dictionary<string, Rect>
    {
        [nameof(BannerBand)] = BannerBand, [nameof(PromoIcon)] = PromoIcon, [nameof(PromoVideo)] = PromoVideo,
        [nameof(PlayRow)] = PlayRow, [nameof(Preview)] = Preview, [nameof(HomeLevelPlate)] = HomeLevelPlate,
        [nameof(Subtitle)] = Subtitle, [nameof(Title)] = Title, [nameof(HomeOffers)] = HomeOffers, [nameof(MapButton)] = MapButton,
    };

    /// <summary>Every place of the level screen by name. In a level the promotion spots show only over the pass
    /// and loss panels, whose cards keep above <see cref="PromoVideo"/>; they are not places of the level's own layer.</summary>
    public static readonly IReadOnlyDictionary<string, Rect> Level = new Dictionary<string, Rect>
    {
        [nameof(BannerBand)] = BannerBand,
        [nameof(HomeButton)] = HomeButton, [nameof(LevelLabel)] = LevelLabel, [nameof(StarCounter)] = StarCounter,
        [nameof(LevelRow2)] = LevelRow2, [nameof(Offers)] = Offers, [nameof(SkipLabel)] = SkipLabel, [nameof(Board)] = Board,
        [nameof(SkinNote)] = SkinNote, [nameof(IQNote)] = IQNote, [nameof(SkinCorner)] = SkinCorner,
        [nameof(IQCorner)] = IQCorner, [nameof(Tips)] = Tips, [nameof(RollsCounter)] = RollsCounter,
    };

    /// <summary>
    /// The places of a landscape window, whose frame is as tall as the phone's but as wide as the window (at least
    /// <see cref="MinimumWidth"/>): the home button, the level label and the cycle plate in the top left, the tips in
    /// the left column, the star counter and the offers in the top right, the feature buttons in the bottom corners,
    /// the board in the middle at nearly the frame's height. The home screen is the phone's column in the middle.
    /// </summary>
    public static class Landscape
    {
        /// <summary>The frame of a 4:3 window, the squarest laid out in landscape.</summary>
        public const float MinimumWidth = 1136f * 4 / 3;

        /// <summary>The width each side column keeps clear of the board.</summary>
        public const float SideColumn = 440;

        public static readonly Rect LevelLabel = new(120, 1034, 304, 80);
        public static readonly Rect LevelRow2 = new(16, 930, 400, 86);
        public static readonly Rect Tips = new(12, 500, 330, 170);
        /// <summary>The attempt's rolls, under the cycle plate in the left column.</summary>
        public static readonly Rect RollsCounter = new(16, 834, 100, 86);
        public static readonly Rect Board = new(SideColumn, 96, 0, Height - 24 - 96);

        /// <summary>Every place of the level screen in a frame <paramref name="width"/> wide.</summary>
        public static IReadOnlyDictionary<string, Rect> Level(float width)
        {
            float right = width - Width;
            Rect R(Rect r) => r with { x = r.x + right };
            return new Dictionary<string, Rect>
            {
                [nameof(BannerBand)] = BannerBand with { width = width },
                [nameof(HomeButton)] = HomeButton, [nameof(LevelLabel)] = LevelLabel, [nameof(StarCounter)] = R(StarCounter),
                [nameof(LevelRow2)] = LevelRow2, [nameof(Offers)] = R(Offers), [nameof(SkipLabel)] = R(SkipLabel),
                [nameof(Board)] = Board with { width = width - 2 * SideColumn },
                [nameof(SkinNote)] = SkinNote, [nameof(IQNote)] = R(IQNote), [nameof(SkinCorner)] = SkinCorner,
                [nameof(IQCorner)] = R(IQCorner), [nameof(Tips)] = Tips, [nameof(RollsCounter)] = RollsCounter,
            };
        }

        /// <summary>Every place of the home screen in a frame <paramref name="width"/> wide: the phone's column in
        /// the middle, the offers in the top right, the promotion's icon in the bottom left.</summary>
        public static IReadOnlyDictionary<string, Rect> Home(float width)
        {
            float middle = (width - Width) / 2;
            var places = ScreenPlaces.Home.ToDictionary(p => p.Key, p => p.Value with { x = p.Value.x + middle });
            places[nameof(BannerBand)] = BannerBand with { width = width };
            places[nameof(HomeOffers)] = HomeOffers with { x = HomeOffers.x + width - Width };
            places[nameof(PromoIcon)] = PromoIcon;
            return places;
        }
    }

    /// <summary>The centre of a place, from the frame's bottom left.</summary>
    public static System.Numerics.Vector2 Centre(Rect r) => new(r.x + r.width / 2, r.y + r.height / 2);

    /// <summary>The centre of a place as an offset from the frame's top left (anchor 0, 1).</summary>
    public static System.Numerics.Vector2 FromTopLeft(Rect r) => new(r.x + r.width / 2, r.y + r.height / 2 - Height);
}
