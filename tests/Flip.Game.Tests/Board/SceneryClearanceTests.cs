using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Board;

/// <summary>The scenery around the board, as the camera sees it, stays off the board and the HUD's plates.</summary>
[Collection(StorageCollection.Name)]
public sealed class SceneryClearanceTests
{
    private static readonly string[] Plates = ["LevelCountRoot", "NormalLevelRootObj", "SpecialLevelRootObj", "StarCountRoot", "backBtn"];

    private static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;

    /// <summary>Screen rectangle of a box (centre, half sizes) as the camera shows it.</summary>
    private static Vector4 Seen(in SceneryClearance.Projection p, Vector3 centre, Vector3 half)
    {
        var r = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            Assert.True(p.ToScreen(corner, out var s));
            r = new Vector4(MathF.Min(r.X, s.X), MathF.Min(r.Y, s.Y), MathF.Max(r.Z, s.X), MathF.Max(r.W, s.Y));
        }
        return r;
    }

    /// <summary>Every shown piece of scenery against every shown tile and plate; returns how many pieces are shown.</summary>
    private static int Check(PlayingScene scene, string when)
    {
        var world = scene.Host.World;
        var camera = world.FindObjectOfType<Camera>()!;
        var p = SceneryClearance.Projection.Of(camera, Canvas.DefaultReferenceResolution);
        var tiles = scene.Game.Grounds.Where(t => t.gameObject.activeInHierarchy).Select(t => Seen(p, t.transform.position, new Vector3(0.5f))).ToList();
        var plates = Plates.Select(n => world.Find(n)?.GetComponent<RectTransform>()).Where(r => r != null && r.gameObject.activeInHierarchy)
            .Select(r => r!.WorldRect).Select(w => new Vector4(w.x / 320 - 1, w.y / 568 - 1, w.xMax / 320 - 1, w.yMax / 568 - 1)).ToList();
        int shown = 0;
        var pieces = new List<MeshRenderer>();
        world.FindObjectsOfType(pieces);
        foreach (var piece in pieces)
        {
            if (!piece.gameObject.activeInHierarchy || piece.transform.parent?.gameObject.GetComponent<ScenerySpot>() == null) continue;
            float side = MathF.Max(piece.size.X, piece.size.Z) / 2;
            var seen = Seen(p, piece.transform.position, new Vector3(side, piece.size.Y / 2, side));
            // Out of the frame's sight altogether: nothing to crowd.
            if (seen.Z < -1 || seen.X > 1 || seen.W < -1 || seen.Y > 1) continue;
            shown++;
            Assert.DoesNotContain(tiles, t => Overlap(seen, t));
            Assert.False(plates.Any(r => Overlap(seen, r)), $"{piece.gameObject.name} stands behind a HUD plate {when}");
        }
        return shown;
    }

    [Fact]
    public void Shown_scenery_keeps_off_the_tiles_and_the_hud_plates_level_after_level_and_as_it_drifts()
    {
        using var scene = new PlayingScene(level: 3);
        int shown = 0;
        for (int level = 3; level <= 14; level++)
        {
            scene.Game.LoadLevel(level);
            scene.Host.RunSeconds(0.5);
            shown += Check(scene, $"on level {level}");
            // The scenery drifts against the rolls, a few cells over a long level.
            scene.Box.OutGroundRoot!.transform.localPosition = new Vector3(level % 2 == 0 ? -2.4f : 2.4f, 0, level % 3 == 0 ? 1.6f : -1.6f);
            scene.Host.Step();
            shown += Check(scene, $"on level {level} after a drift");
        }
        Assert.True(shown > 20, $"only {shown} pieces of scenery shown over twelve levels");
    }
}
