/*
 * Checks the look of panels through scales, colours and draw order read from the engine, without
 * comparing pictures. One test plays level 1 to its pass panel and follows the card as it grows
 * over the fireworks; the other reads card images straight from the scene, shown or not.
 */
using Flip.Engine;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

[Collection(StorageCollection.Name)]
public sealed class PanelLookTests
{
    private static void PassLevelOne(PlayingScene scene)
    {
        scene.Host.Swipe(Swipe.Right);
        scene.Settle();
        scene.Host.Swipe(Swipe.Right);
        scene.Settle();
    }

    [Fact]
    public void The_pass_panel_scales_in_and_its_fireworks_burst_under_its_card()
    {
        using var scene = new PlayingScene(level: 1);
        PassLevelOne(scene);
        Assert.True(scene.Host.RunUntil(() => scene.Game.PassLevelUI!.activeSelf, 4));
        var card = scene.Host.World.Find("PassLevelUICard")!;
        Assert.True(card.transform.localScale.X < 0.95f, "the card appears at full size at once");
        scene.Host.RunSeconds(0.35);
        Assert.Equal(1f, card.transform.localScale.X, 3);
        Assert.True(scene.Game.PassLevelFX2!.activeSelf);

        // A lower index is drawn earlier and so lies underneath.
        var order = scene.Host.World.UI.CollectDrawOrder();
        int cardAt = order.ToList().FindIndex(g => g.gameObject == card);
        var sparks = order.Select((g, i) => (g, i)).Where(x => x.g.name == "Spark").ToList();
        // Without a spark in the list, the check on each of them could pass having compared
        // nothing.
        Assert.NotEmpty(sparks);
        Assert.All(sparks, s => Assert.True(s.i < cardAt, "a spark draws over the card"));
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
        // A card without a gradient falls back to its plain colour, already checked above.
        Assert.Equal(1f, (image.gradientBottom ?? image.color).a);
    }
}
