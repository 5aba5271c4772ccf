using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.State;
using Flip.Game.Tests.State;
using Color = Flip.Engine.Color;

namespace Flip.Game.Tests.Board;

/// <summary>What the board shows of the box's touches, its posture and the goal, whatever the skin.</summary>
[Collection(StorageCollection.Name)]
public sealed class BoardLookTests
{
    private static CubeSet TileAt(PlayingScene s, int c, int r) => s.Game.Grounds[BoardGeometry.TileAt(c, r)];

    private static float Luma(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    private static float Saturation(Color c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        return max > 0 ? (max - min) / max : 0;
    }

    [Fact]
    public void A_touch_tints_only_an_inset_of_the_tile_top_lighter_than_the_box_while_a_flip_colours_the_whole_tile()
    {
        using var scene = new PlayingScene(level: 5);
        scene.LayOut([(1, 4), (2, 4), (3, 4), (4, 4)]);
        scene.Place(new BoxPlace(PlayerState.Stand, 1, 4));
        var player = Color.FromVector4(MyData.PlayerColor);
        var start = TileAt(scene, 1, 4);
        var body = start.GetComponent<MeshRenderer>()!;
        // The tile's own colour is the player's, as ever; it is drawn white with the tint on its top.
        Assert.Equal(player, start.myMaterial!.color);
        Assert.Equal(Color.white, body.look!.color);
        Assert.True(start.topTint!.enabled);
        var top = start.topTint.material.color;
        Assert.True(Luma(top) > Luma(player) + 0.1f, $"the top {top} is not lighter than the box {player}");
        Assert.True(Saturation(top) > 0.15f, $"the top {top} shows no tint");

        // Left behind, the tint fades with the tile's colour and the tile is plain again.
        scene.Swipe(Swipe.Right);
        scene.Settle();
        scene.Host.RunSeconds(1);
        Assert.Equal(Color.white, start.myMaterial.color);
        Assert.False(start.topTint.enabled);
        Assert.Null(body.look);

        // A flip colours the whole tile, the box on it or not.
        scene.Game.FlipingGrounds();
        scene.Host.RunSeconds(0.6);
        foreach (var tile in new[] { start, TileAt(scene, 3, 4) })
        {
            Assert.Null(tile.GetComponent<MeshRenderer>()!.look);
            Assert.False(tile.topTint!.enabled);
        }
    }

    [Fact]
    public void A_code_tint_is_the_whole_tile()
    {
        using var scene = new PlayingScene(level: 5);
        scene.LayOut([(1, 4), (2, 4)]);
        scene.Place(new BoxPlace(PlayerState.Stand, 1, 4));
        var tile = TileAt(scene, 1, 4);
        tile.SetID(2);
        scene.Host.Step();
        Assert.Null(tile.GetComponent<MeshRenderer>()!.look);
        Assert.False(tile.topTint!.enabled);
        Assert.Equal(Color.red, tile.myMaterial!.color);
    }

    public static TheoryData<string, Vector3, float, float, float, float, float> Postures => new()
    {
        { "standing", Vector3.UnitX, 0, 1.5f, 1, 1, 1 },
        { "lying left-right", Vector3.UnitZ, 90, 1f, 2, 1, 1 },
        { "lying up-down", Vector3.UnitX, 90, 1f, 1, 2, 1 },
        { "standing, 0.6 up", Vector3.UnitX, 0, 2.1f, 1, 1, 0.5f },
        { "standing, flying off", Vector3.UnitX, 0, 4f, 1, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Postures))]
    public void The_contact_band_follows_the_footprint_and_fades_off_the_ground(string posture, Vector3 axis, float degrees, float height,
        float sizeX, float sizeZ, float strength)
    {
        var shade = new BoxContactShadow();
        var (centre, size, k) = shade.Footprint(new Vector3(2, height, -1), Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180), 0.5f);
        Assert.Equal(new Vector3(2, 0.5f, -1), centre);
        Assert.True(MathF.Abs(size.X - sizeX) < 1e-3f && MathF.Abs(size.Y - sizeZ) < 1e-3f, $"{posture}: footprint {size}");
        Assert.True(MathF.Abs(k - strength) < 1e-3f, $"{posture}: strength {k}");
    }

    [Fact]
    public void The_contact_band_lies_only_on_tiles_and_goes_with_a_fall()
    {
        using var scene = new PlayingScene(level: 5);
        // Tiles right of the box only: the band's left side would hang over nothing.
        scene.LayOut([(2, 4), (3, 4), (4, 4)]);
        scene.Place(new BoxPlace(PlayerState.Stand, 2, 4));
        scene.Host.Step();
        var bands = scene.Box.GetComponent<BoxContactShadow>()!.edges;
        Assert.True(bands[3].enabled, "no band on the right, where the tiles are");
        Assert.False(bands[2].enabled, "a band on the left, over nothing");
        Assert.InRange(bands[3].material.color.a, 0.3f, 1f);

        scene.Swipe(Swipe.Left);
        Assert.True(scene.Host.RunUntil(() => scene.Box.isPlayerDie, 2));
        scene.Host.Step();
        Assert.All(bands, b => Assert.False(b.enabled));
    }

    public static TheoryData<TypesID> Skins => new(Enum.GetValues<TypesID>());

    [Theory]
    [MemberData(nameof(Skins))]
    public void The_goal_glows_in_a_saturated_shade_with_every_skin(TypesID skin)
    {
        using var scene = new PlayingScene(level: 5, prefs: [new($"has{skin}", "1"), new("currentPlayerTypeID", skin.ToString())]);
        scene.Host.Step(2);
        var goal = scene.Game.passLevelTriggerObj!;
        var pad = goal.GetComponent<MeshRenderer>()!;
        // The goal's material keeps the player colour the box gave it; it is drawn in a saturated, bright shade.
        Assert.Equal(scene.Box.passLevelTriggerMaterial!.color, pad.material.color);
        var shown = pad.look!.color;
        Assert.True(Saturation(shown) >= 0.8f && MathF.Max(shown.r, MathF.Max(shown.g, shown.b)) >= 0.9f, $"{skin}: the goal shows {shown}");
        Assert.True(pad.look.emission > 0.2f, $"{skin}: the goal does not glow");
        // Its outside is a tile's: at a board's edge it reads as a tile with a hole, not a dark block.
        var wall = goal.transform.Find("GoalWall0")!.gameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(BoxLook.TileColor, wall.material.color);
    }

    [Theory]
    [InlineData(0.6f, 0.6f, 0.62f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f)]
    public void A_colour_too_grey_for_a_hue_gets_the_amber_accent(float r, float g, float b)
    {
        Assert.Equal(GoalGlow.GreyAccent, GoalGlow.Accent(new Color(r, g, b)));
    }
}
