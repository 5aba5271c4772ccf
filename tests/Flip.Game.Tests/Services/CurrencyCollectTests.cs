/*
 * Checks the star burst that CurrencyCollect plays on the pass-level panel. Burst spreads the
 * icons out, sends them off one by one and raises IconLanded with an icon's index as it arrives.
 * The tests show the panel first, then compare positions and landing frames with the timing
 * constants of CurrencyCollect. Hiding the panel cancels the flight.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Services;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Services;

[Collection(StorageCollection.Name)]
public sealed class CurrencyCollectTests
{
    /// <summary>
    /// Counts active children as flying, so an icon that has landed or been cancelled must be
    /// inactive to drop out.
    /// </summary>
    private static List<Vector2> Flying(PlayingScene scene) =>
        scene.Game.uICurrencyCollect!.transform.Children.Where(c => c.gameObject.activeSelf)
            .Select(c => c.gameObject.GetComponent<RectTransform>()!.WorldRect.center).ToList();

    [Fact]
    public void The_stars_spread_out_leave_one_after_another_and_each_lands_once_within_a_second()
    {
        using var scene = new PlayingScene(level: 5);
        scene.Game.PassLevelUI!.SetActive(true);
        var collect = scene.Game.uICurrencyCollect!;
        var landed = new List<(int index, int frame)>();
        collect.IconLanded += i => landed.Add((i, scene.Host.Frame));

        collect.Burst(15);
        int start = scene.Host.Frame;
        // The extra 0.02 s steps just past the end of the spread, when the stars should be
        // furthest from a clump.
        scene.Host.RunSeconds(CurrencyCollect.SpreadSeconds + 0.02);
        var spread = Flying(scene);
        Assert.Equal(15, spread.Count);
        // Compares a star only with those after it, so 15 stars give 105 pairs and none is
        // measured against itself.
        float closest = spread.SelectMany((a, i) => spread.Skip(i + 1).Select(b => Vector2.Distance(a, b))).Min();
        Assert.True(closest > 25, $"two stars {closest:0} apart: a clump");

        scene.Host.RunSeconds(CurrencyCollect.LandedBy);
        // Sorted indices must be exactly 0 to 14, so a star that lands twice or not at all fails
        // here.
        Assert.Equal(Enumerable.Range(0, 15), landed.Select(l => l.index).Order());
        // Seconds become frames at 60 a second, with one frame of slack.
        Assert.True(landed.Max(l => l.frame) - start <= CurrencyCollect.LandedBy * 60 + 1);
        // A stream, not one clump: the landings spread over a good part of the flight.
        Assert.True(landed.Max(l => l.frame) - landed.Min(l => l.frame) >= 15);
        Assert.Empty(Flying(scene));
    }

    [Fact]
    public void Hiding_the_panel_ends_the_flight_and_nothing_lands()
    {
        using var scene = new PlayingScene(level: 5);
        scene.Game.PassLevelUI!.SetActive(true);
        var collect = scene.Game.uICurrencyCollect!;
        int landed = 0;
        collect.IconLanded += _ => landed++;
        collect.Burst(12);
        // Hidden while every star is still in the air.
        scene.Host.RunSeconds(CurrencyCollect.FirstFlightAt + 0.1);
        scene.Game.PassLevelUI.SetActive(false);
        scene.Host.RunSeconds(1);
        // Shown again to prove that the cancelled stars neither resume nor reappear.
        scene.Game.PassLevelUI.SetActive(true);
        scene.Host.Step(2);
        Assert.Equal(0, landed);
        Assert.Empty(Flying(scene));
    }
}
