/*
 * Checks the short notices that MyTips puts on the SDK root: which panel appears, where, for how
 * long, and how it closes. The tests call a Show method, advance simulated time to either side of
 * the one-second lifetime, and look panels up by template name. Panels have independent timers, so
 * notices can overlap. The last test swaps a registered template and must put it back, because the
 * registration outlives the scene.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Sdk;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Sdk;

[Collection(StorageCollection.Name)]
public sealed class TipsTests
{
    public static TheoryData<string, string> Panels => new()
    {
        { "ShowVideoNotReadyTips", "VideoNotReadyUI" },
        { "ShowNotEnoughCoinsTips", "NotEnoughCoinsUI" },
        { "ShowNotEnoughDiamondsTips", "NotEnoughDiamondsUI" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Each_notice_shows_its_panel_at_the_centre_of_the_root_for_one_second(string operation, string template)
    {
        using var scene = new SdkScene();
        var tips = scene.Vorel.myTips;
        // Looked up by the name in Panels, so renaming one of these methods breaks the test at run
        // time and not at compile time.
        typeof(MyTips).GetMethod(operation)!.Invoke(tips, null);

        var panel = scene.Find(template);
        Assert.NotNull(panel);
        Assert.Same(scene.Root.transform, panel!.transform.parent);
        Assert.Equal(Vector3.Zero, panel.transform.localPosition);
        Assert.NotNull(panel.transform.FindDeep("CloseBtn"));
        // 0.95 s and then 0.1 s more bracket the one-second lifetime: present at 0.95, gone at
        // 1.05.
        scene.Host.RunSeconds(0.95);
        Assert.NotNull(scene.Find(template));
        scene.Host.RunSeconds(0.1);
        Assert.Null(scene.Find(template));
    }

    [Fact]
    public void Custom_notices_carry_their_text_and_two_within_a_second_overlap()
    {
        using var scene = new SdkScene();
        var tips = scene.Vorel.myTips;

        tips.ShowCustomTips("Level saved");
        scene.Host.RunSeconds(0.5);
        tips.ShowCustomTips("Try again");

        var panels = scene.Host.World.Objects.Where(o => o.name == "CustomTipsUI").ToList();
        Assert.Equal(2, panels.Count);
        Assert.Equal(["Level saved", "Try again"], panels.Select(p => p.transform.FindDeep("TipsText")!.gameObject.GetComponent<Text>()!.text));
        // The first panel is now 1.05 s old and gone, the second only 0.55 s old; the next 0.5 s
        // brings the second to 1.05 s.
        scene.Host.RunSeconds(0.55);
        Assert.Equal(1, scene.Count("CustomTipsUI"));
        scene.Host.RunSeconds(0.5);
        Assert.Equal(0, scene.Count("CustomTipsUI"));
    }

    [Fact]
    public void Ok_closes_a_notice_early_and_the_backdrop_takes_clicks_meant_for_the_game()
    {
        using var scene = new SdkScene();
        var gameCanvas = new GameObject("GameCanvas");
        gameCanvas.AddComponent<Canvas>();
        var play = new GameObject("playBtn", gameCanvas.transform);
        // Stretched over its canvas so that a click at (40, 40) reaches the button unless a panel
        // lies above it.
        play.AddComponent<RectTransform>().Stretch();
        play.AddComponent<Image>();
        int presses = 0;
        play.AddComponent<Button>().onClick.AddListener(() => presses++);

        scene.Vorel.myTips.ShowNotEnoughCoinsTips();
        scene.Host.Step();
        scene.Host.World.UI.Click(new Vector2(40, 40));
        Assert.Equal(0, presses);

        Assert.True(scene.Host.Click("CloseBtn"));
        // Lets the closed panel leave the world before the same spot is clicked again.
        scene.Host.Step();
        Assert.Null(scene.Find("NotEnoughCoinsUI"));
        scene.Host.World.UI.Click(new Vector2(40, 40));
        Assert.Equal(1, presses);
    }

    [Fact]
    public void A_custom_panel_without_a_text_still_goes_after_a_second_and_says_so()
    {
        using var scene = new SdkScene();
        using var log = new LogCapture();
        // Takes the place of the normal template with one that has no TipsText to fill.
        Resources.Register(new Prefab("CustomTipsUI", root => root.AddComponent<RectTransform>()));
        try
        {
            scene.Vorel.myTips.ShowCustomTips("no label here");
            Assert.NotEmpty(log.Containing("has no text to show \"no label here\""));
        }
        finally { TipsPanels.Register(); }
        // The template is already restored, but the panel on screen was made from the bare one and
        // still has to time out.
        scene.Host.RunSeconds(1.1);
        Assert.Null(scene.Find("CustomTipsUI"));
    }
}
