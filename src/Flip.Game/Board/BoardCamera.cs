using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Board;

/// <summary>
/// The three-quarter camera: it looks down the board's length at <see cref="pitch"/> degrees, turned a little aside
/// (<see cref="yaw"/>) so a box shows its top and two of its sides and every posture reads at a glance; the turn is
/// small, so up on the screen stays the board's up and each swipe keeps its axis. It fits the shown tiles and the goal, with room for
/// a standing box, into the first shown of <see cref="areas"/> (interface rectangles of the 640 x 1136 frame). A new
/// layout is framed at once; a change of area (the home screen's window, the level's free space) eases over.
/// </summary>
public sealed class BoardCamera : Component
{
    /// <summary>The board root; its shown tiles and the goal are framed.</summary>
    public Transform? board;
    public List<RectTransform> areas = new();
    public Vector2 referenceResolution = Canvas.DefaultReferenceResolution;
    // Steep enough that a standing box hides little more than a cell behind it.
    public float pitch = 52f;
    /// <summary>Degrees the view turns to the right of the board's length: the camera stands a little to the left,
    /// where the light comes from, so the box's lit left side shows beside its darker front.</summary>
    public float yaw = 20f;
    /// <summary>Boards smaller than this (columns, rows) are framed as if they were this big, so they are not blown up.</summary>
    public Vector2 minimumCells = new(5f, 5f);
    /// <summary>How high above the tiles' centres a standing box reaches.</summary>
    public float headroom = 2.5f;
    public float easeSeconds = 0.12f;

    private Camera? _camera;
    // Corners of every shown tile and of the goal (with a box's height above them), gathered when the layout changes.
    private readonly List<Vector3> _corners = new(512);
    private Vector3 _eye, _goal;
    private Vector4 _bounds = new(float.NaN);
    private int _layout;
    private Rect _area;
    private bool _placed;

    public Vector3 Forward
    {
        get
        {
            float p = pitch * MathF.PI / 180, y = yaw * MathF.PI / 180;
            return new Vector3(MathF.Sin(y) * MathF.Cos(p), -MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
        }
    }

    /// <summary>The screen's right in the world: level, square to the view.</summary>
    public Vector3 Right => Vector3.Normalize(new Vector3(Forward.Z, 0, -Forward.X));

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_camera == null || board == null) return;
        if (gameObject.World is { } w) referenceResolution = w.UI.Frame;
        var area = CurrentArea();
        if (area == null || !Bounds(out var bounds, out int layout)) return;
        var rect = area.WorldRect;
        bool newLayout = bounds != _bounds || layout != _layout;
        if (newLayout || rect != _area)
        {
            if (newLayout) GatherCorners();
            _goal = Fit(bounds, rect, _corners);
            if (newLayout || !_placed) _eye = _goal;
            _bounds = bounds;
            _layout = layout;
            _area = rect;
            _placed = true;
        }
        if (_eye != _goal)
        {
            float k = 1 - MathF.Exp(-Time.deltaTime / easeSeconds);
            _eye = Vector3.DistanceSquared(_eye, _goal) < 1e-6f ? _goal : Vector3.Lerp(_eye, _goal, k);
        }
        transform.position = _eye;
        _camera.target = _eye + Forward * 10f;
    }

    private RectTransform? CurrentArea()
    {
        for (int i = 0; i < areas.Count; i++)
            if (areas[i] != null && areas[i].gameObject.activeInHierarchy) return areas[i];
        return null;
    }

    /// <summary>A shown tile or the shown goal.</summary>
    private static bool IsPiece(GameObject go) =>
        go.activeSelf && (go.GetComponent<CubeSet>() != null || go.GetComponent<PassLevelTrigger>() != null);

    private void GatherCorners()
    {
        _corners.Clear();
        for (int c = 0; c < board!.childCount; c++)
        {
            var child = board.GetChild(c);
            if (!IsPiece(child.gameObject)) continue;
            var p = child.position;
            for (int i = 0; i < 8; i++)
                _corners.Add(p + new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : headroom, (i & 2) == 0 ? -0.5f : 0.5f));
        }
    }

    /// <summary>Min x, min z, max x, max z of the shown tiles' cells, with the goal; and a number that changes
    /// with the set of shown pieces.</summary>
    private bool Bounds(out Vector4 b, out int layout)
    {
        b = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        var hash = new HashCode();
        bool any = false;
        // Walked by index: this runs every frame and must not allocate.
        for (int c = 0; c < board!.childCount; c++)
        {
            var child = board.GetChild(c);
            if (!IsPiece(child.gameObject)) continue;
            var p = child.position;
            hash.Add(p);
            b = new Vector4(MathF.Min(b.X, p.X - 0.5f), MathF.Min(b.Y, p.Z - 0.5f), MathF.Max(b.Z, p.X + 0.5f), MathF.Max(b.W, p.Z + 0.5f));
            any = true;
        }
        layout = hash.ToHashCode();
        return any;
    }

    /// <summary>Min x, min y, max x, max y on the screen (-1 to 1) of the points seen from the eye.</summary>
    private static Vector4 Extent(ReadOnlySpan<Vector3> points, Vector3 eye, Vector3 f, Vector3 right, Vector3 up, float tanX, float tanY)
    {
        var e = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var c in points) e = Grow(e, c, eye, f, right, up, tanX, tanY);
        return e;
    }

    private static Vector4 Extent(IReadOnlyList<Vector3> points, Vector3 eye, Vector3 f, Vector3 right, Vector3 up, float tanX, float tanY)
    {
        var e = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (int i = 0; i < points.Count; i++) e = Grow(e, points[i], eye, f, right, up, tanX, tanY);
        return e;
    }

    private static Vector4 Grow(Vector4 e, Vector3 c, Vector3 eye, Vector3 f, Vector3 right, Vector3 up, float tanX, float tanY)
    {
        var v = c - eye;
        float depth = Vector3.Dot(v, f);
        float sx = Vector3.Dot(v, right) / (depth * tanX), sy = Vector3.Dot(v, up) / (depth * tanY);
        return new Vector4(MathF.Min(e.X, sx), MathF.Min(e.Y, sy), MathF.Max(e.Z, sx), MathF.Max(e.W, sy));
    }

    /// <summary>The eye that shows the board as large as fits in the area, centred in it: <paramref name="bounds"/>
    /// are its cells (min x, min z, max x, max z), <paramref name="corners"/> the corners of its pieces.</summary>
    public Vector3 Fit(Vector4 bounds, Rect area, IReadOnlyList<Vector3> corners)
    {
        // Small boards are sized as if they had the minimum size around their middle; every board is centred by its pieces.
        var centre = new Vector2((bounds.X + bounds.Z) / 2, (bounds.Y + bounds.W) / 2);
        float halfX = MathF.Max((bounds.Z - bounds.X) / 2, minimumCells.X / 2);
        float halfZ = MathF.Max((bounds.W - bounds.Y) / 2, minimumCells.Y / 2);
        Span<Vector3> frame = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            frame[i] = new Vector3((i & 1) == 0 ? centre.X - halfX : centre.X + halfX, (i & 4) == 0 ? -0.5f : headroom,
                (i & 2) == 0 ? centre.Y - halfZ : centre.Y + halfZ);
        bool small = halfX * 2 > bounds.Z - bounds.X + 1e-3f || halfZ * 2 > bounds.W - bounds.Y + 1e-3f;

        // The area in normalised device coordinates of the frame.
        float ax0 = area.x / referenceResolution.X * 2 - 1, ax1 = area.xMax / referenceResolution.X * 2 - 1;
        float ay0 = area.y / referenceResolution.Y * 2 - 1, ay1 = area.yMax / referenceResolution.Y * 2 - 1;
        float tanY = MathF.Tan((_camera?.fieldOfView ?? 40f) * MathF.PI / 360f);
        float tanX = tanY * referenceResolution.X / referenceResolution.Y;

        var f = Forward;
        var right = Right;
        var up = Vector3.Cross(f, right);
        var target = new Vector3(centre.X, 0, centre.Y);
        var eye = target - f * 20f;
        for (int iteration = 0; iteration < 60; iteration++)
        {
            var place = Extent(corners, eye, f, right, up, tanX, tanY);
            var size = place;
            if (small)
            {
                var least = Extent(frame, eye, f, right, up, tanX, tanY);
                size = new Vector4(MathF.Min(place.X, least.X), MathF.Min(place.Y, least.Y), MathF.Max(place.Z, least.Z), MathF.Max(place.W, least.W));
            }
            float scale = MathF.Max((size.Z - size.X) / (ax1 - ax0), (size.W - size.Y) / (ay1 - ay0));
            float dx = (ax0 + ax1) / 2 - (place.X + place.Z) / 2, dy = (ay0 + ay1) / 2 - (place.Y + place.W) / 2;
            float d = Vector3.Dot(target - eye, f);
            if (MathF.Abs(scale - 1) < 1e-4f && MathF.Abs(dx) < 1e-4f && MathF.Abs(dy) < 1e-4f) break;
            // Moving the eye one way moves the picture the other; moving it back shrinks the picture.
            eye -= right * (dx * d * tanX) + up * (dy * d * tanY);
            eye -= f * (d * (scale - 1));
        }
        return eye;
    }
}
