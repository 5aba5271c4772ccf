/*
 * Opens the gold scene with a small levels file built from Lines and checks what SetLevels makes
 * of it: which tiles show, where the box and goal stand, and how far the camera holder moves. Open
 * joins the lines under a heading, so level n is entry n of Lines, counted from 1. The tests then
 * read the result through SetLevels.instance.
 */
using System.Numerics;
using Flip.Game.Board;
using Flip.Game.Scenes;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Board;

/// <summary>The gold game's board laid out from index lists, in the real gold scene.</summary>
[Collection(StorageCollection.Name)]
public sealed class SetLevelsTests
{
    /// <summary>
    /// The first number is the box's tile, the last is the goal, and those between are hidden.
    /// Tiles run six to a row, so 20 is row 4, column 2. An entry with a single number has no goal.
    /// </summary>
    private static readonly string[] Lines =
    [
        "20",                                                    // 1: the start alone
        "20,1,2,3,4,5,6,7,8,9,10,11,12,50",                      // 2: rows 1 and 2 hidden
        "20,1,13,19,25,31,37,43,49,50",                          // 3: column 1 hidden but for tile 7
        "20,1,2,3,4,5,6",                                        // 4: row 1 hidden but for the goal on 6
        "22,1,7,13,19,25,31,37,43,49,2,8,14,20,26,32,38,44,50,3", // 5: columns 1 and 2 hidden, goal on 3
        "20,37,38,39,40,41,42,43,44,45,46,47,48,49,50,51,52,53,54,6,12,18,24,30,36,5,11,17,23,29,35,1", // 6: rows 7 to 9, columns 5 and 6
    ];

    private static PlayingScene Open(int level) =>
        new(level, levels: "heading\n" + string.Join("\n", Lines), scene: GoldScene.Name);

    private static Vector3 Camera => SetLevels.instance!.MainCamera!.transform.position;

    private static bool Shown(int number) => SetLevels.instance!.Tile(number).activeSelf;

    /// <summary>
    /// Only edge lines without any tile or goal count. Level 5 loses columns 1 and 2, giving x = 2
    /// * 0.5 = 1.0; level 6 loses two columns on the other side and three rows, giving -1.0 and
    /// 1.5. Level 3 keeps tile 7 and level 4 has its goal in row 1, so neither moves the camera.
    /// </summary>
    [Theory]
    [InlineData(2, 0f, -1.0f)]
    [InlineData(3, 0f, 0f)]
    [InlineData(4, 0f, 0f)]
    [InlineData(5, 1.0f, 0f)]
    [InlineData(6, -1.0f, 1.5f)]
    public void The_camera_moves_half_a_cell_towards_the_shown_part_for_each_hidden_edge_line(int level, float x, float z)
    {
        using var scene = Open(level);
        Assert.Equal(level, MyData.CurrentLevelCount);
        Assert.Equal(new Vector3(x, 0, z), Camera);
        // The camera looks at the same point of its holder wherever that goes.
        scene.Host.Step();
        Assert.Equal(SceneParts.CameraTarget + Camera, Flip.Engine.Camera.main!.target);
    }

    [Fact]
    public void One_number_places_the_box_there_hides_nothing_and_places_no_goal()
    {
        using var scene = Open(1);
        Assert.All(Enumerable.Range(1, 54), n => Assert.True(Shown(n), $"tile {n} is hidden"));
        Assert.False(SetLevels.instance!.PassLevelTrigger!.activeSelf);
        var start = SetLevels.instance.Tile(20).transform.position;
        Assert.Equal(start + new Vector3(0, 1.5f, 0), scene.Box.transform.position);
        Assert.Equal(PlayerState.Stand, scene.Box.currentPlayState);
        Assert.Equal(Vector3.Zero, Camera);
    }

    [Fact]
    public void Tiles_are_named_by_their_numbers_and_the_goal_takes_the_place_of_its_tile()
    {
        using var scene = Open(2);
        Assert.Equal("1", SetLevels.instance!.Tile(1).name);
        Assert.Equal("54", SetLevels.instance.Tile(54).name);
        Assert.Equal(54, SetLevels.instance.TileCount);
        Assert.False(Shown(50));
        Assert.Equal(SetLevels.instance.Tile(50).transform.position, SetLevels.instance.PassLevelTrigger!.transform.position);
        Assert.Equal(Lines.Length, MyData.AllLevelsCount);
    }

    [Fact]
    public void The_next_layout_shows_again_every_tile_the_last_one_hid()
    {
        using var scene = Open(2);
        Assert.All(Enumerable.Range(1, 12), n => Assert.False(Shown(n)));
        // LoadLevel takes no number, so the level to lay out has to be set first.
        scene.Gold.UIShowLevelCount = 3;
        scene.Gold.LoadLevel();
        // The range covers tiles 2 to 12. Tile 1 is left out because layout 3 hides it as well.
        Assert.All(Enumerable.Range(2, 11).Where(n => n != 7), n => Assert.True(Shown(n), $"tile {n} stays hidden"));
        Assert.True(Shown(7));
        Assert.False(Shown(13));
        // Layout 2 had moved the camera to z = -1.0, so zero here shows that the offset is worked
        // out afresh and not added up.
        Assert.Equal(Vector3.Zero, Camera);
    }
}
