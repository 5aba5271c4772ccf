using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Board;

/// <summary>
/// Keeps the scenery clear of what the player reads. Seen from the camera, a spot of scenery is hidden while it
/// would stand against the board's shown tiles or the box, or behind a HUD plate, and
/// while it lies far out beside the interface's frame, where a wide window would otherwise show dozens of them,
/// drawn long by the view's edges. Spots drift with the rolls, so this is looked at every frame; a spot is shown or
/// hidden only when that changes.
/// </summary>
public sealed class SceneryClearance : Component
{
    public Camera? view;
    /// <summary>The board root; its shown tiles and the goal are kept clear.</summary>
    public Transform? board;
    /// <summary>The scenery root: the themes under it, their spots under them.</summary>
    public Transform? scenery;
    /// <summary>The HUD's plates; the shown ones are kept clear.</summary>
    public List<RectTransform> plates = new();
    public Vector2 referenceResolution = Canvas.DefaultReferenceResolution;
    /// <summary>Room kept around the board on the screen, as a share of the frame's half width.</summary>
    public float boardMargin = 0.08f;
    /// <summary>Room kept around a plate, in interface units.</summary>
    public float plateMargin = 16f;
    /// <summary>How far out beside the frame a spot may stand, in half widths of the frame from its middle.</summary>
    public float reach = 2.3f;
    /// <summary>The box, kept clear as it stands or lies.</summary>
    public Transform? box;

    private readonly List<ScenerySpot> _spots = new(128);
    // Screen rectangles of the shown tiles, the goal and the box this frame, grown by the margin.
    private readonly List<Vector4> _pieces = new(64);

    protected override void LateUpdate()
    {
        if (view == null || board == null || scenery == null) return;
        if (gameObject.World is { } w) referenceResolution = w.UI.Frame;
        var p = Projection.Of(view, referenceResolution);
        if (!PieceRects(p)) return;
        for (int t = 0; t < scenery.childCount; t++)
        {
            var theme = scenery.GetChild(t);
            if (!theme.gameObject.activeSelf) continue;
            _spots.Clear();
            for (int s = 0; s < theme.childCount; s++)
                if (theme.GetChild(s).gameObject.GetComponent<ScenerySpot>() is { } spot) _spots.Add(spot);
            foreach (var spot in _spots)
            {
                bool clear = Clear(p, spot);
                if (spot.gameObject.activeSelf != clear) spot.gameObject.SetActive(clear);
            }
        }
    }

    /// <summary>Whether the spot may show: in front of the camera, not too far out, off the board and the plates.</summary>
    public bool Clear(in Projection p, ScenerySpot spot)
    {
        if (!Rect(p, spot.transform.position + spot.centre, spot.half, out var r)) return false;
        if (MathF.Abs((r.X + r.Z) / 2) > reach) return false;
        foreach (var piece in _pieces)
            if (Overlap(r, piece)) return false;
        foreach (var plate in plates)
        {
            if (plate == null || !plate.gameObject.activeInHierarchy) continue;
            var w = plate.WorldRect;
            var pr = new Vector4((w.x - plateMargin) / referenceResolution.X * 2 - 1, (w.y - plateMargin) / referenceResolution.Y * 2 - 1,
                (w.xMax + plateMargin) / referenceResolution.X * 2 - 1, (w.yMax + plateMargin) / referenceResolution.Y * 2 - 1);
            if (Overlap(r, pr)) return false;
        }
        return true;
    }

    /// <summary>The screen rectangles (min x, min y, max x, max y, frame units -1 to 1) of the shown tiles, the goal
    /// and the box, each grown by the margin; false when there is no board to keep clear.</summary>
    private bool PieceRects(in Projection p)
    {
        _pieces.Clear();
        for (int c = 0; c < board!.childCount; c++)
        {
            var child = board.GetChild(c).gameObject;
            if (!child.activeSelf || (child.GetComponent<CubeSet>() == null && child.GetComponent<PassLevelTrigger>() == null)) continue;
            if (Rect(p, child.transform.position, new Vector3(0.5f), out var r)) _pieces.Add(Grow(r, boardMargin));
        }
        if (_pieces.Count == 0) return false;
        if (box != null && box.gameObject.activeInHierarchy)
        {
            // Upright or lying, the box fits in a 2-unit cube about its centre.
            if (Rect(p, box.position, new Vector3(1f), out var r)) _pieces.Add(Grow(r, boardMargin));
        }
        return true;
    }

    private static bool Rect(in Projection p, Vector3 centre, Vector3 half, out Vector4 rect)
    {
        rect = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            if (!p.ToScreen(corner, out var s)) return false;
            rect = new Vector4(MathF.Min(rect.X, s.X), MathF.Min(rect.Y, s.Y), MathF.Max(rect.Z, s.X), MathF.Max(rect.W, s.Y));
        }
        return true;
    }

    private static Vector4 Grow(Vector4 r, float by) => new(r.X - by, r.Y - by, r.Z + by, r.W + by);

    private static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;

    /// <summary>The camera's view as the renderer draws it, in units of the interface's frame: -1 to 1 across it,
    /// beyond on a wider window.</summary>
    public readonly struct Projection
    {
        public readonly Vector3 Eye, Forward, Right, Up;
        public readonly float TanX, TanY;

        private Projection(Vector3 eye, Vector3 forward, float tanY, float aspect)
        {
            Eye = eye;
            Forward = forward;
            var up = MathF.Abs(forward.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
            Right = Vector3.Normalize(Vector3.Cross(up, forward));
            Up = Vector3.Cross(forward, Right);
            TanY = tanY;
            TanX = tanY * aspect;
        }

        public static Projection Of(Camera camera, Vector2 frame)
        {
            var eye = camera.transform.position;
            var f = camera.target - eye;
            f = f.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(f);
            return new Projection(eye, f, MathF.Tan(camera.fieldOfView * MathF.PI / 360f), frame.X / frame.Y);
        }

        /// <summary>Where a point shows; false when it lies behind the eye.</summary>
        public bool ToScreen(Vector3 point, out Vector2 screen)
        {
            var v = point - Eye;
            float depth = Vector3.Dot(v, Forward);
            screen = default;
            if (depth < 0.1f) return false;
            screen = new Vector2(Vector3.Dot(v, Right) / (depth * TanX), Vector3.Dot(v, Up) / (depth * TanY));
            return true;
        }
    }
}
