using System.Numerics;
using Flip.Desktop.Rendering;

namespace Flip.Desktop.Tests.Rendering;

public sealed class ViewSidesTests
{
    // From the origin along +z, sides at 45 degrees (x and y within the depth), near plane at 0.1.
    private static readonly ViewSides View = ViewSides.Of(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0.1f, -1, 1, -1, 1);

    private static bool Shows(Vector3 centre, float half, Quaternion turn)
    {
        var ax = Vector3.Transform(new Vector3(half, 0, 0), turn);
        var ay = Vector3.Transform(new Vector3(0, half, 0), turn);
        var az = Vector3.Transform(new Vector3(0, 0, half), turn);
        return View.MayShow(centre, ax, ay, az);
    }

    public static TheoryData<string, Vector3, float, float, bool> Boxes => new()
    {
        { "in the middle", new Vector3(0, 0, 10), 0.5f, 0, true },
        // The left side runs through x = -depth: the box's far inner corner (x + 0.5, depth + 0.5) decides.
        { "straddling the left side", new Vector3(-10.9f, 0, 10), 0.5f, 0, true },
        { "just past the left side", new Vector3(-11.1f, 0, 10), 0.5f, 0, false },
        { "wholly above", new Vector3(0, 15, 10), 1, 0, false },
        { "behind the eye", new Vector3(0, 0, -3), 1, 0, false },
        { "through the near plane", new Vector3(0, 0, -0.2f), 0.5f, 0, true },
        // The box itself, not a ball or an upright box around it: turned 45 degrees about x it reaches only
        // sqrt 2 / 2 towards the top side instead of 1, and no longer shows.
        { "square to the top side, a corner inside", new Vector3(0, 10.9f, 10), 0.5f, 0, true },
        { "turned, wholly above", new Vector3(0, 10.9f, 10), 0.5f, 45, false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_drawn_unless_it_lies_wholly_outside_a_side(string what, Vector3 centre, float half, float degrees, bool shows)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180);
        Assert.True(Shows(centre, half, turn) == shows, what);
    }
}
