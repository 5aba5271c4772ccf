/*
 * Plays short scenes on a headless board and checks how tiles, the board root and a star look and
 * count at set moments. The tests that move or place the box lay out cells as (column, row) pairs,
 * then put the box on one of them in a given state. A swipe goes in through scene.Host, and Step,
 * RunSeconds or RunUntil carries the game forward before the asserts. The waits are part of what
 * is checked, so a change to a fade, flip or flight time in the game can break them.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.State;
using Flip.Game.Tests.State;
using Color = Flip.Engine.Color;

namespace Flip.Game.Tests.Board;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. The game state behind
/// MyData is reached statically, so a scene running beside this one could disturb it.
/// </summary>
[Collection(StorageCollection.Name)]
public sealed class TileTests
{
    /// <summary>
    /// Column first, then row: BoardGeometry turns the pair into the tile's index in Grounds.
    /// </summary>
    private static CubeSet TileAt(PlayingScene s, int c, int r) => s.Game.Grounds[BoardGeometry.TileAt(c, r)];

    /// <summary>
    /// The box stands on (1,4) and rolls right onto (2,4) and (3,4). The left tile keeps the full
    /// colour about 0.15 s after the first two frames, is between the two colours at about 0.4 s
    /// and is plain white by about 0.9 s.
    /// </summary>
    [Fact]
    public void A_touched_tile_takes_the_player_colour_and_fades_back_after_the_box_leaves()
    {
        using var scene = new PlayingScene(level: 5);
        scene.LayOut([(1, 4), (2, 4), (3, 4), (4, 4)]);
        scene.Place(new BoxPlace(PlayerState.Stand, 1, 4));
        var player = Color.FromVector4(MyData.PlayerColor);
        var start = TileAt(scene, 1, 4);
        Assert.Equal(player, start.myMaterial!.color);

        scene.Host.Swipe(Swipe.Right);
        scene.Host.Step(2); // the box has left the start tile
        scene.Host.RunSeconds(0.15);
        Assert.Equal(player, start.myMaterial.color);
        Assert.Equal(player, TileAt(scene, 2, 4).myMaterial!.color);
        scene.Host.RunSeconds(0.25);
        var fading = start.myMaterial.color;
        // Green serves as the measure of the fade because it climbs from the player colour's value
        // to white's 1. This needs a player colour whose green is below 1.
        Assert.True(fading.g > player.g && fading.g < 1f, $"half way through the fade, got {fading}");
        scene.Host.RunSeconds(0.5);
        Assert.Equal(Color.white, start.myMaterial.color);
    }

    [Fact]
    public void Flipped_tiles_keep_their_look_until_they_are_shown_or_hidden_again()
    {
        using var scene = new PlayingScene(level: 5);
        scene.LayOut([(1, 4), (2, 4)]);
        var tile = TileAt(scene, 2, 4);
        scene.Game.FlipingGrounds();
        scene.Host.RunSeconds(0.6);
        Assert.Equal("tile_passed", tile.myMaterial!.mainTexture);
        Assert.Equal(Color.FromVector4(MyData.PlayerColor), tile.myMaterial.color);
        // Turning the up axis by the tile's rotation gives the direction its top now faces. A half
        // turn makes it point down, within a small tolerance for float rounding.
        var down = Vector3.Transform(Vector3.UnitY, tile.transform.rotation);
        Assert.True(Vector3.Distance(down, -Vector3.UnitY) < 1e-5f);

        // Switching the object off and on is what restores the tile: colour, texture and the
        // passed flag all return to their starting values.
        tile.gameObject.SetActive(false);
        tile.gameObject.SetActive(true);
        Assert.Equal(Color.white, tile.myMaterial.color);
        Assert.Equal("tile", tile.myMaterial.mainTexture);
        Assert.False(tile.HasPassLevel);
    }

    [Theory]
    [InlineData(0, 0f, 0f, 0f)]
    [InlineData(1, 1f, 1f, 1f)]
    [InlineData(2, 1f, 0f, 0f)]
    [InlineData(3, 0f, 1f, 0f)]
    public void SetID_tints_by_code(int code, float r, float g, float b)
    {
        using var scene = new PlayingScene(level: 5);
        var tile = TileAt(scene, 0, 0);
        tile.SetID(code);
        Assert.Equal(code, tile.ID);
        Assert.Equal(new Color(r, g, b, 1), tile.myMaterial!.color);
    }

    [Fact]
    public void SetID_with_an_unknown_code_records_it_and_keeps_the_colour()
    {
        using var scene = new PlayingScene(level: 5);
        var tile = TileAt(scene, 0, 0);
        // Red goes on first so that keeping the colour can be told from falling back to white,
        // which code 0 gives.
        tile.SetID(2);
        tile.SetID(5);
        Assert.Equal(5, tile.ID);
        Assert.Equal(Color.red, tile.myMaterial!.color);
    }

    [Fact]
    public void Has_player_up_is_true_only_under_the_box()
    {
        using var scene = new PlayingScene(level: 5);
        scene.LayOut([(1, 4), (2, 4), (3, 4), (4, 4)]);
        // A box lying left to right is placed by its left cell, so (2,4) means that it covers
        // (2,4) and (3,4).
        scene.Place(new BoxPlace(PlayerState.LieLeftRight, 2, 4));
        Assert.False(TileAt(scene, 1, 4).HasPlayerUp());
        Assert.True(TileAt(scene, 2, 4).HasPlayerUp());
        Assert.True(TileAt(scene, 3, 4).HasPlayerUp());
        Assert.False(TileAt(scene, 4, 4).HasPlayerUp());
    }

    /// <summary>
    /// The expected offset is x = 2.5 - middle column and z = middle row - 4, the middle being
    /// taken between the outermost shown lines. With columns 1 to 5 and rows 2 to 8 shown, the
    /// middles are 3 and 5, which gives -0.5 and 1.0.
    /// </summary>
    public static IEnumerable<object[]> Centrings() =>
    [
        // The two top rows and the left column empty: half a cell left and a whole cell up.
        [Except(rows: [0, 1], cols: [0]), -0.5f, 1.0f],
        // Every edge line holds a tile.
        [Except(rows: [], cols: []), 0f, 0f],
        // Only a tile left of the middle: rows cancel, the columns leave it half a cell right.
        [new List<int> { BoardGeometry.TileAt(2, 4) }, 0.5f, 0f],
        // Right three columns and bottom four rows empty.
        [Except(rows: [5, 6, 7, 8], cols: [3, 4, 5]), 1.5f, -2.0f],
    ];

    /// <summary>
    /// A tile is dropped when its row or its column is listed, so two empty arrays keep the full
    /// board.
    /// </summary>
    private static List<int> Except(int[] rows, int[] cols) =>
        Enumerable.Range(0, BoardGeometry.TileCount)
            .Where(i => !rows.Contains(BoardGeometry.Row(i)) && !cols.Contains(BoardGeometry.Column(i))).ToList();

    [Theory]
    [MemberData(nameof(Centrings))]
    public void The_board_centres_on_its_shown_tiles(List<int> shown, float x, float z)
    {
        using var scene = new PlayingScene(level: 5);
        var root = scene.Game.GroundRoot!;
        var parent = root.transform.parent!.gameObject;
        // The tiles are switched while the parent is hidden, because the centring shows its result
        // when the parent is activated again. Hiding the parent afterwards puts the root back at
        // the origin.
        parent.SetActive(false);
        for (int i = 0; i < BoardGeometry.TileCount; i++) scene.Game.Grounds[i].gameObject.SetActive(shown.Contains(i));
        parent.SetActive(true);
        Assert.Equal(new Vector3(x, 0, z), root.transform.localPosition);
        parent.SetActive(false);
        Assert.Equal(Vector3.Zero, root.transform.position);
    }

    [Fact]
    public void A_star_sounds_at_the_touch_and_counts_after_its_flight()
    {
        using var scene = new PlayingScene(level: 5);
        scene.LayOut([(2, 4), (3, 4), (4, 4)]);
        scene.Place(new BoxPlace(PlayerState.Stand, 2, 4));
        var starObj = new GameObject("Star");
        // The star hangs one unit above (3,4), a cell the box covers when it tips over from (2,4).
        starObj.transform.position = BoardGeometry.CellPosition(3, 4) + new Vector3(0, 1f, 0);
        var volume = starObj.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(0.5f, 0.5f, 0.5f);
        var star = starObj.AddComponent<Star>();
        star.touchStarClip = new AudioClip("star_touch");
        int stars = scene.Game.starCount;

        scene.Host.Swipe(Swipe.Right);
        Assert.True(scene.Host.RunUntil(() => scene.Host.Audio.Played.Any(p => p.clip == "star_touch"), 1));
        Assert.Equal(stars, scene.Game.starCount);
        // The sound and the count are separate events: 0.4 s after the touch the count is
        // unchanged, and by 0.5 s it has risen by one and the star object is gone.
        scene.Host.RunSeconds(0.4);
        Assert.Equal(stars, scene.Game.starCount);
        scene.Host.RunSeconds(0.1);
        Assert.Equal(stars + 1, scene.Game.starCount);
        Assert.False(GameObject.IsAlive(starObj));
    }
}
