/*
 * Checks the two savings FillPlan finds in a list of fills given in drawing order. See-through
 * layers covering the window are drawn together with the opaque one beneath them, and a layer
 * leaves out the area that a later opaque card hides. Plan fills two arrays, with one entry per
 * fill, and the tests compare these with lists worked out by hand.
 */
using Flip.Desktop.Rendering;
using Raylib_cs;
using Fill = Flip.Desktop.Rendering.FillPlan.Fill;

namespace Flip.Desktop.Tests.Rendering;

public sealed class FillPlanTests
{
    private const float W = 450, H = 800;
    private static readonly Rectangle Window = new(0, 0, W, H);
    private static Fill Sky => new(Window, 0, Plain: true, Plate: true, Opaque: true);
    private static Fill Sheen => new(Window, 0, Plain: true, Plate: true, Opaque: false);
    private static Fill Dim => new(Window, 0, Plain: true, Plate: true, Opaque: false);
    /// <summary>
    /// A corner radius of 0.5 or more makes the card not Plain.
    /// </summary>
    private static Fill Card(float x, float y, float w, float h, float radius = 0, bool opaque = true) =>
        new(new Rectangle(x, y, w, h), radius, Plain: radius < 0.5f, Plate: true, Opaque: opaque);
    /// <summary>
    /// All flags are false and the rectangle is empty, so it can be neither base, layer nor card.
    /// </summary>
    private static readonly Fill Text = default;

    private static (int[] composed, Rectangle[] cuts) Plan(params Fill[] fills)
    {
        var composed = new int[fills.Length];
        var cuts = new Rectangle[fills.Length];
        FillPlan.Plan(fills, W, H, composed, cuts);
        return (composed, cuts);
    }

    [Fact]
    public void See_through_full_window_layers_on_an_opaque_one_are_drawn_with_it_as_one()
    {
        // The Sky's 2 counts the layers drawn with it, -1 marks each of those two, and 0 leaves a
        // fill on its own.
        var (composed, _) = Plan(Sky, Sheen, Sheen, Text, Sheen);
        // The text breaks the stack: what is drawn after it must stay over it.
        Assert.Equal([2, -1, -1, 0, 0], composed);
    }

    [Fact]
    public void Nothing_is_composed_over_a_see_through_base_or_with_a_smaller_layer()
    {
        Assert.Equal([0, 0], Plan(Sheen, Sheen).composed);
        Assert.Equal([0, 0], Plan(Sky, Card(10, 10, 100, 100, opaque: false)).composed);
    }

    /// <summary>
    /// A default rectangle means no cut. In the square case the left edge 40.5 rounds up to 41 and
    /// the right edge 410.5 down to 410, hence the width 369; rounding outwards would leave a gap
    /// beside the card.
    /// </summary>
    public static TheoryData<string, Fill[], Rectangle> Cuts => new()
    {
        // The card's rectangle itself, in whole pixels inwards.
        { "square card", [Dim, Text, Card(40.5f, 200.25f, 370, 300)], new Rectangle(41, 201, 369, 299) },
        // Inset where the corner arcs cross the diagonals: 40 * (1 - 1/sqrt 2) = 11.7 pixels.
        { "rounded card", [Dim, Card(40, 200, 370, 300, radius: 40)], new Rectangle(52, 212, 346, 276) },
        { "the largest of two cards", [Dim, Card(10, 10, 50, 50), Card(100, 100, 200, 200)], new Rectangle(100, 100, 200, 200) },
        { "a card drawn before the dim hides nothing", [Card(40, 200, 370, 300), Dim], default },
        { "a see-through card hides nothing", [Dim, Card(40, 200, 370, 300, opaque: false)], default },
        { "a card reaching past the dim is not cut", [Card(0, 0, 450, 400, opaque: false) with { Plain = true }, Card(40, 300, 370, 300)], default },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_dim_leaves_out_what_an_opaque_card_drawn_after_it_hides(string what, Fill[] fills, Rectangle cut)
    {
        var (_, cuts) = Plan(fills);
        Assert.True(cuts[0].Equals(cut), $"{what}: cut {cuts[0].X},{cuts[0].Y} {cuts[0].Width}x{cuts[0].Height}");
    }
}
