/*
 * Wins level one in a simulated scene, then checks how the pass panel looks as frames go by: the
 * scale of its card, the draw order of its sparks, the alpha of its dim and the flight of its
 * stars. The tests on that panel first call PassLevelOne and then wait for the panel or its
 * button, so their later steps and seconds count from that moment. The last test plays nothing and
 * only reads the colours of several cards.
 */
using Flip.Engine;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

[Collection(StorageCollection.Name)]
public sealed class PanelLookTests
{
    /// <summary>
    /// Two rolls to the right finish level one. Settling after each lets the box come to rest, so
    /// the second swipe does not arrive in mid-roll.
    /// </summary>
    private static void PassLevelOne(PlayingScene scene)
    {
        scene.Host.Swipe(Swipe.Right);
        scene.Settle();
        scene.Host.Swipe(Swipe.Right);
        scene.Settle();
    }

    [Fact]
    public void The_pass_panel_scales_in_and_its_fireworks_burst_in_front_of_its_card_but_never_over_its_title()
    {
        using var scene = new PlayingScene(level: 1);
        PassLevelOne(scene);
        Assert.True(scene.Host.RunUntil(() => scene.Game.PassLevelUI!.activeSelf, 4));
        var card = scene.Host.World.Find("PassLevelUICard")!;
        var title = scene.Host.World.Find("PassLevelTitle")!.GetComponent<RectTransform>()!;
        // Read before any further step, since the card is still growing only in the first frames
        // after the panel turns active.
        Assert.True(card.transform.localScale.X < 0.95f, "the card appears at full size at once");

        // Over the whole life of both bursts, frame by frame.
        int sparksSeen = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            scene.Host.Step();
            var order = scene.Host.World.UI.CollectDrawOrder().ToList();
            int cardAt = order.FindIndex(g => g.gameObject == card);
            // The index is the place in the draw order, where a later graphic is painted over an
            // earlier one.
            foreach (var (g, i) in order.Select((g, i) => (g, i)).Where(x => x.g.name == "Spark"))
            {
                sparksSeen++;
                Assert.True(i > cardAt, "a spark hides behind the card");
                var r = g.rectTransform.WorldRect;
                var t = title.WorldRect;
                // The comparisons are strict, so rectangles that only touch do not overlap: a
                // spark ending at x 20 beside a title starting at 20 passes.
                bool over = r.x < t.xMax && t.x < r.xMax && r.y < t.yMax && t.y < r.yMax;
                Assert.False(over, $"a spark at {r} crosses the title at {t} on frame {frame}");
            }
        }
        // Counts sightings, not sparks: one spark drawn for 30 frames adds 30. Without this
        // minimum the loop would pass with no spark drawn.
        Assert.True(sparksSeen > 100, $"only {sparksSeen} sparks seen");
        Assert.Equal(1f, card.transform.localScale.X, 3);
    }

    [Fact]
    public void The_dim_comes_up_after_the_card_so_the_flipped_board_is_seen_and_it_takes_clicks_all_along()
    {
        using var scene = new PlayingScene(level: 1);
        PassLevelOne(scene);
        var panel = scene.Game.PassLevelUI!;
        Assert.True(scene.Host.RunUntil(() => panel.activeSelf, 4));
        var dim = panel.GetComponent<Image>()!;
        var iq = scene.Host.World.FindIncludingInactive("IQBtn")!.GetComponent<RectTransform>()!.WorldRect.center;
        Assert.True(dim.color.a < 0.1f, $"the dim is at {dim.color.a} as the card comes");
        // The nearly transparent dim must already be the hit at the IQ button's centre, or a press
        // there would reach what lies below.
        Assert.Same(dim, scene.Host.World.UI.HitTest(iq));
        scene.Host.RunSeconds(0.2);
        Assert.True(dim.color.a < 0.1f, $"the dim is at {dim.color.a} a beat after the card came");
        Assert.Same(dim, scene.Host.World.UI.HitTest(iq));
        scene.Host.RunSeconds(1);
        Assert.Equal(0.45f, dim.color.a, 3);
    }

    [Fact]
    public void After_collect_the_card_makes_way_while_its_stars_fly_and_is_whole_again_next_time()
    {
        using var scene = new PlayingScene(level: 1);
        PassLevelOne(scene);
        Assert.True(scene.Host.RunUntil(() => scene.Game.NextLevelBtn!.gameObject.activeInHierarchy, 4));
        scene.Host.RunSeconds(0.5);
        var card = scene.Host.World.Find("PassLevelUICard")!;
        Assert.True(scene.Host.Click("NextLevelBtn"));
        scene.Host.RunSeconds(0.7);
        // Stars still on their way, the panel still up, and no card standing there.
        Assert.True(scene.Game.PassLevelUI!.activeSelf);
        Assert.Contains(scene.Host.World.UI.CollectDrawOrder(), g => g.name == "FlyingStar" && g.gameObject.activeInHierarchy);
        Assert.True(card.transform.localScale.X < 0.05f, $"the card stands at scale {card.transform.localScale.X}");

        Assert.True(scene.Host.RunUntil(() => !scene.Game.PassLevelUI.activeSelf, 2));
        // The scale must be back at 1 once the panel is hidden, because the same card object is
        // shown at the next pass.
        Assert.Equal(1f, card.transform.localScale.X, 3);
    }

    [Theory]
    [InlineData("PassLevelUICard")]
    [InlineData("ChallengeSuccessUICard")]
    [InlineData("ChallengeLossUICard")]
    [InlineData("settingUICard")]
    public void Cards_are_opaque(string card)
    {
        using var scene = new PlayingScene(level: 1);
        var image = scene.Host.World.FindIncludingInactive(card)!.GetComponent<Image>()!;
        Assert.Equal(1f, image.color.a);
        // A card with no bottom gradient colour falls back to its plain colour.
        Assert.Equal(1f, (image.gradientBottom ?? image.color).a);
    }
}
