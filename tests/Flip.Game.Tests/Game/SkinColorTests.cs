/*
 * Loads levels over and over under each skin and compares the player colour with the goal, the
 * tiles and the box model. The skin comes from the stored currentPlayerTypeID or from a change in
 * the shop. The player colour lives in the static MyData, so it outlasts a scene and one test has
 * to clear it first.
 */
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.State;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

/// <summary>The colour each skin gives the box, the tiles and the goal, level after level.</summary>
[Collection(StorageCollection.Name)]
public sealed class SkinColorTests
{
    private static Color Player => Color.FromVector4(MyData.PlayerColor);

    private static Color Goal(PlayingScene scene) => scene.Box.passLevelTriggerMaterial!.color;

    /// <summary>The player colour of each of <paramref name="loads"/> level starts.</summary>
    private static List<Color> ColoursOverLoads(PlayingScene scene, int loads)
    {
        var seen = new List<Color>();
        for (int i = 0; i < loads; i++)
        {
            // Reloading the same level is enough, as the colour is chosen at each level start. The
            // goal is compared every time, so this helper does not suit the grass skin, whose goal
            // is green.
            scene.Game.LoadLevel(scene.Game.UIShowLevelCount);
            seen.Add(Player);
            Assert.Equal(Player, Goal(scene));
        }
        return seen;
    }

    [Fact]
    public void The_default_skin_wears_a_fresh_colour_in_its_ranges_at_every_level()
    {
        using var scene = new PlayingScene(level: 5);
        var model = scene.Box.DefaultTypeObj!.GetComponent<MeshRenderer>()!.material;
        var seen = new List<Color>();
        for (int i = 0; i < 200; i++)
        {
            scene.Game.LoadLevel(5);
            var (s, v) = (scene.Box.colorS, scene.Box.colorV);
            Assert.InRange(s, 0.6f, 0.9f);
            Assert.InRange(v, 0.7f, 0.9f);
            // The stored hue, saturation and value must convert to exactly the colour in use, so
            // the three fields and the colour can't drift apart.
            Assert.Equal(Color.HSVToRGB(scene.Box.colorH, s, v), Player);
            Assert.Equal(Player, model.color);
            Assert.Equal(Player, Goal(scene));
            seen.Add(Player);
        }
        // Pairs each colour with the next, 199 pairs for 200 loads. One equal pair is let through,
        // since a random draw may repeat.
        int repeats = seen.Zip(seen.Skip(1)).Count(p => p.First == p.Second);
        Assert.True(repeats <= 1, $"{repeats} level starts in a row kept their colour");
    }

    /// <summary>
    /// How many different colours each skin may give. The default and grass skins follow other
    /// rules and have their own tests.
    /// </summary>
    public static TheoryData<TypesID, int> FixedPalettes => new()
    {
        { TypesID.SciBox, 2 }, { TypesID.SpeakerBox, 2 }, { TypesID.ColorBox, 5 }, { TypesID.IronBox, 2 },
        { TypesID.MoneyBox, 1 }, { TypesID.StoneBox, 1 }, { TypesID.WoodBox, 2 },
    };

    [Theory]
    [MemberData(nameof(FixedPalettes))]
    public void Each_skin_draws_from_its_own_colours_each_about_as_often(TypesID skin, int colours)
    {
        using var scene = new PlayingScene(level: 5, prefs: [new("currentPlayerTypeID", skin.ToString())]);
        Assert.Equal(skin, scene.Game.currentPlayerTypeID);
        const int loads = 500;
        var counts = ColoursOverLoads(scene, loads).GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(colours, counts.Count);
        // With 500 loads, a two-colour skin must show each between 0.43 and 0.57 of the time, 215
        // to 285 loads; with five colours it is 0.13 to 0.27, 65 to 135 loads.
        foreach (var (colour, n) in counts)
            Assert.InRange(n / (double)loads, 1.0 / colours - 0.07, 1.0 / colours + 0.07);
        // The body keeps its own picture: only the default skin is tinted.
        var body = scene.Box.transform.Find(Scenes.SkinModels.ObjectNames[(int)skin])!.gameObject;
        Assert.True(body.activeSelf);
        Assert.Equal(Color.white, body.GetComponent<MeshRenderer>()!.material.color);
    }

    [Fact]
    public void The_colour_skin_takes_its_five_band_colours()
    {
        using var scene = new PlayingScene(level: 5, prefs: [new("currentPlayerTypeID", "ColorBox")]);
        // Compared as sets, so order and repeats don't matter, but a missing band or a sixth
        // colour fails. Over 200 even draws, missing one of five is practically impossible.
        var seen = ColoursOverLoads(scene, 200).ToHashSet();
        Assert.Equal(Scenes.SkinModels.RainbowBands.ToHashSet(), seen);
    }

    [Fact]
    public void Right_after_a_start_with_the_grass_skin_the_colour_is_clear_the_goal_green_and_touched_tiles_stay_white()
    {
        // The grass skin gives no colour of its own, so one left by an earlier test would still be
        // there without this.
        MyData.PlayerColor = default;
        using var scene = new PlayingScene(level: 5, prefs: [new("currentPlayerTypeID", "GrassBox")]);
        Assert.Equal(new Color(0, 0, 0, 0), Player);
        Assert.Equal(Color.green, Goal(scene));
        Assert.True(scene.Box.GrassBoxTypeObj!.activeSelf);
        Assert.False(scene.Box.DefaultTypeObj!.activeSelf);
        // An active tile that has the box on it, which under another skin would have taken the
        // player's colour.
        var under = scene.Game.Grounds.First(g => g.gameObject.activeInHierarchy && g.HasPlayerUp());
        Assert.Equal(Color.white, under.myMaterial!.color);
    }

    [Fact]
    public void The_grass_skin_keeps_the_colour_the_skin_before_it_gave()
    {
        // The money skin has a single colour, so any change seen later can't be a new draw from
        // the same skin. Both skins are owned so that the shop lets them be worn.
        using var scene = new PlayingScene(level: 5, prefs: [new("currentPlayerTypeID", "MoneyBox"), .. Progression.Owning(TypesID.MoneyBox, TypesID.GrassBox)]);
        var gold = Player;
        scene.Press("SkinBtn");
        scene.Press("GrassBoxBtn");
        scene.Press("QuitSkinBtn");
        Assert.Equal(gold, Player);
        Assert.Equal(Color.green, Goal(scene));
        // A level start must not draw a new colour under the grass skin either.
        scene.Game.LoadLevel(5);
        Assert.Equal(gold, Player);
    }

    [Fact]
    public void A_change_from_the_shop_tints_the_default_model_now_shown_and_leaves_the_other_skin_as_it_was()
    {
        using var scene = new PlayingScene(level: 5, prefs: [new("currentPlayerTypeID", "SciBox"), .. Progression.Owning(TypesID.SciBox)]);
        // Taken before the change, so the later check looks at the material of the skin that was
        // taken off.
        var sci = scene.Box.SciBoxTypeObj!.GetComponent<MeshRenderer>()!.material;
        scene.Press("SkinBtn");
        scene.Press("DefaultBtn");
        Assert.True(scene.Box.SciBoxTypeObj.activeSelf, "the box changes when the shop closes");
        scene.Press("QuitSkinBtn");
        Assert.True(scene.Box.DefaultTypeObj!.activeSelf);
        Assert.False(scene.Box.SciBoxTypeObj.activeSelf);
        Assert.Equal(Player, scene.Box.DefaultTypeObj.GetComponent<MeshRenderer>()!.material.color);
        // White means untinted: the new player colour must go to the default model only.
        Assert.Equal(Color.white, sci.color);
        Assert.Equal("Default", SavedKeys.currentPlayerTypeID.Get());
    }

    /// <summary>
    /// The first name differs from a real skin only in the case of one letter, so names must match
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData("sciBox")]
    [InlineData("Gold")]
    [InlineData("")]
    public void A_stored_skin_name_that_is_no_skin_leaves_the_default_skin(string stored)
    {
        using var scene = new PlayingScene(level: 5, prefs: [new("currentPlayerTypeID", stored)]);
        Assert.Equal(TypesID.Default, scene.Game.currentPlayerTypeID);
        Assert.True(scene.Box.DefaultTypeObj!.activeSelf);
        // The unknown name stays in the store; only the skin in use falls back to the default.
        Assert.Equal(stored, SavedKeys.currentPlayerTypeID.Get());
    }
}
