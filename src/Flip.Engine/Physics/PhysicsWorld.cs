/*
 * Holds the box colliders of one world, finds the nearest box a ray meets and tracks which bodies
 * are inside which trigger volumes. Both jobs compute world boxes from the transforms when called,
 * so moved objects need no registration. UpdateTriggers compares this step's overlapping pairs
 * with those of the step before and reports the differences through Notify and Send.
 * OnObjectDeactivated ends contacts between steps, using the same pair table, so either path can
 * find that the other has already closed a contact.
 */
using System.Numerics;

namespace Flip.Engine;

/// <summary>Ray casts against box colliders and trigger enter/leave tracking, once per physics step.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<BoxCollider> _boxes = new();
    private int _nextId = 1;
    /// <summary>
    /// Keys of the pairs overlapping after the last step and of those found in this one; the two
    /// sets swap roles at the end of UpdateTriggers, which avoids allocating.
    /// </summary>
    private HashSet<long> _inside = new(), _next = new();
    /// <summary>
    /// Leads from a key back to its colliders, which a leave event needs because the key carries
    /// only ids.
    /// </summary>
    private readonly Dictionary<long, (BoxCollider trigger, BoxCollider body)> _pairs = new();
    private readonly List<BoxCollider> _triggers = new(), _bodies = new();
    private readonly List<long> _ended = new();
    private readonly List<Component> _receivers = new();

    internal PhysicsWorld(World world) { _world = world; }

    internal void Add(Collider c)
    {
        // Ids must stay unique within the world because pair keys are built from them. Every
        // collider gets one, but only boxes are stored and tested.
        c.Id = _nextId++;
        if (c is BoxCollider b) _boxes.Add(b);
    }

    internal void Remove(Collider c)
    {
        if (c is BoxCollider b) _boxes.Remove(b);
    }

    private static bool Usable(BoxCollider b) => b.isActiveAndEnabled;

    /// <summary>Casts a ray; <paramref name="layerMask"/> is a bit mask of layers. Trigger volumes are met too.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        var o = Vec3D.From(origin);
        // Unit length makes the slab parameters distances in world units, comparable with
        // maxDistance. A zero direction stays zero and can then only hit a box that contains the
        // origin.
        var d = Vec3D.From(direction).Normalized();
        double best = double.MaxValue;
        foreach (var b in _boxes)
        {
            if (!Usable(b) || (layerMask & (1 << b.gameObject.layer)) == 0) continue;
            // The strict comparison keeps the box added earlier when two are equally near.
            if (RayBox(o, d, b, maxDistance, out double dist) && dist < best)
            {
                best = dist;
                hit.collider = b;
            }
        }
        if (hit.collider == null) return false;
        hit.distance = (float)best;
        hit.point = (o + d * best).ToVector3();
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    private static bool RayBox(Vec3D o, Vec3D d, BoxCollider b, double maxDistance, out double dist)
    {
        b.GetWorldBox(out var c, out var half, out var ax, out var ay, out var az);
        var rel = o - c;
        // Starting at 0 rejects boxes behind the origin and makes a ray that starts inside a box
        // hit it at distance 0.
        double tMin = 0, tMax = maxDistance;
        dist = 0;
        return Slab(Vec3D.Dot(rel, ax), Vec3D.Dot(d, ax), half.X, ref tMin, ref tMax)
            && Slab(Vec3D.Dot(rel, ay), Vec3D.Dot(d, ay), half.Y, ref tMin, ref tMax)
            && Slab(Vec3D.Dot(rel, az), Vec3D.Dot(d, az), half.Z, ref tMin, ref tMax)
            && SetDist(tMin, out dist);
    }

    private static bool SetDist(double t, out double dist) { dist = t; return true; }

    /// <summary>
    /// Narrows [tMin, tMax] to the stretch of ray between two opposite faces. With start = -5, dir
    /// = 1 and half = 0.5 that is 4.5 to 5.5, so a maxDistance of 4 leaves an empty range and a
    /// miss.
    /// </summary>
    private static bool Slab(double start, double dir, double half, ref double tMin, ref double tMax)
    {
        const double eps = 1e-9;
        // A ray parallel to the faces never crosses them, and dividing by dir would blow up; it
        // only matters whether it starts between them.
        if (System.Math.Abs(dir) < 1e-12) return start >= -half - eps && start <= half + eps;
        double t1 = (-half - start) / dir, t2 = (half - start) / dir;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax + eps;
    }

    /// <summary>Exact oriented-box overlap by separating axes; touching faces do not count.</summary>
    public static bool Overlap(BoxCollider a, BoxCollider b)
    {
        a.GetWorldBox(out var ca, out var ha, out var a0, out var a1, out var a2);
        b.GetWorldBox(out var cb, out var hb, out var b0, out var b1, out var b2);
        Span<Vec3D> axesA = [a0, a1, a2];
        Span<Vec3D> axesB = [b0, b1, b2];
        Span<double> ea = [ha.X, ha.Y, ha.Z];
        Span<double> eb = [hb.X, hb.Y, hb.Z];
        var t = cb - ca;
        const double eps = 1e-7;
        // One separating axis proves the boxes apart. The six face normals are tried first, then
        // the nine cross products of edges, which catch boxes that pass edge to edge.
        for (int i = 0; i < 3; i++)
            if (Separated(axesA[i], t, axesA, ea, axesB, eb, eps)) return false;
        for (int i = 0; i < 3; i++)
            if (Separated(axesB[i], t, axesA, ea, axesB, eb, eps)) return false;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vec3D.Cross(axesA[i], axesB[j]);
                // Parallel edges give a cross product with no usable direction, and the face
                // normals already cover that case.
                if (axis.Length < 1e-9) continue;
                if (Separated(axis.Normalized(), t, axesA, ea, axesB, eb, eps)) return false;
            }
        return true;
    }

    private static bool Separated(Vec3D axis, Vec3D t, ReadOnlySpan<Vec3D> aa, ReadOnlySpan<double> ea, ReadOnlySpan<Vec3D> ab, ReadOnlySpan<double> eb, double eps)
    {
        double ra = 0, rb = 0;
        for (int i = 0; i < 3; i++)
        {
            ra += ea[i] * System.Math.Abs(Vec3D.Dot(aa[i], axis));
            rb += eb[i] * System.Math.Abs(Vec3D.Dot(ab[i], axis));
        }
        // Compares the projected centre distance with the summed projected half sizes. Unit boxes
        // one apart give 1 >= 1 - 1e-7, so touching, or sinking in by less than eps, counts as
        // separated.
        return System.Math.Abs(Vec3D.Dot(t, axis)) >= ra + rb - eps;
    }

    /// <summary>Runs after the fixed updates of each physics step: enter and leave events for bodies in trigger volumes.</summary>
    internal void UpdateTriggers()
    {
        _triggers.Clear();
        _bodies.Clear();
        foreach (var b in _boxes)
        {
            if (!Usable(b)) continue;
            // A box can land in both lists: a trigger carried by a Rigidbody is also a body to
            // other triggers.
            if (b.isTrigger) _triggers.Add(b);
            if (b.attachedRigidbody != null) _bodies.Add(b);
        }
        _next.Clear();
        foreach (var body in _bodies)
        {
            var rb = body.attachedRigidbody;
            body.GetWorldBox(out var bc, out var bh, out _, out _, out _);
            // The length of the half extents is the radius of the sphere around the box, whatever
            // its rotation.
            double bodyReach = bh.Length;
            foreach (var trig in _triggers)
            {
                // A body never triggers volumes that belong to its own Rigidbody.
                if (trig == body || trig.attachedRigidbody == rb) continue;
                trig.GetWorldBox(out var tc, out var th, out _, out _, out _);
                // Cheap sphere check before the exact test.
                if ((tc - bc).Length > bodyReach + th.Length) continue;
                if (!Overlap(trig, body)) continue;
                long key = Key(trig, body);
                _next.Add(key);
                // Only a pair that was not inside before sends an enter; one that stays inside
                // sends nothing.
                if (!_inside.Contains(key))
                {
                    _pairs[key] = (trig, body);
                    Notify(trig, body, enter: true);
                }
            }
        }
        // Ended keys are collected before any notification, since a handler that deactivates an
        // object changes _inside, which must not happen while it is being enumerated.
        _ended.Clear();
        foreach (var key in _inside)
            if (!_next.Contains(key)) _ended.Add(key);
        foreach (var key in _ended)
        {
            // A missing entry means OnObjectDeactivated has already sent this leave, so it is not
            // sent twice.
            if (_pairs.Remove(key, out var p)) Notify(p.trigger, p.body, enter: false);
        }
        (_inside, _next) = (_next, _inside);
    }

    /// <summary>A collider that goes inactive leaves every volume, and both sides hear of it even when they were
    /// switched off together: no contact outlives the layout it belonged to.</summary>
    internal void OnObjectDeactivated(GameObject go)
    {
        if (_pairs.Count == 0) return;
        List<long>? ended = null;
        foreach (var (key, p) in _pairs)
            if (p.trigger.gameObject == go || p.body.gameObject == go) (ended ??= new()).Add(key);
        if (ended == null) return;
        // A leave handler may switch more objects off; this list is its own.
        foreach (var key in ended)
        {
            // An earlier handler in this loop may have ended the pair through a nested call.
            if (!_pairs.Remove(key, out var p)) continue;
            _inside.Remove(key);
            Notify(p.trigger, p.body, enter: false, evenInactive: true);
        }
    }

    /// <summary>Number of trigger contacts alive now (tests check that none outlives a layout).</summary>
    public int ContactCount => _pairs.Count;

    /// <summary>
    /// Trigger id in the high 32 bits, body id in the low: trigger 3 with body 7 gives 12884901895.
    /// Order matters, so two moving triggers form two separate pairs.
    /// </summary>
    private static long Key(Collider trigger, Collider body) => ((long)trigger.Id << 32) | (uint)body.Id;

    private void Notify(BoxCollider trigger, BoxCollider body, bool enter, bool evenInactive = false)
    {
        Send(trigger.gameObject, body, enter, evenInactive);
        Send(body.gameObject, trigger, enter, evenInactive);
        var rb = body.attachedRigidbody;
        // The object holding the Rigidbody hears of contacts made by colliders on its children,
        // but is not told twice when it holds the collider itself.
        if (rb != null && rb.gameObject != body.gameObject) Send(rb.gameObject, trigger, enter, evenInactive);
    }

    private void Send(GameObject to, Collider other, bool enter, bool evenInactive)
    {
        // Inactive objects are skipped except when the deactivation itself is what ends the
        // contact.
        if (!to.activeInHierarchy && !evenInactive) return;
        _receivers.Clear();
        to.GetComponents(_receivers);
        foreach (var c in _receivers)
        {
            // A leave reaches a switched-off component too: it clears what the enter set.
            if (!c.isActiveAndEnabled && !(evenInactive && c.enabled && !c.Destroyed)) continue;
            if (enter) World.Safe(c, other, "OnTriggerEnter", static (x, o) => x.OnTriggerEnter(o));
            else World.Safe(c, other, "OnTriggerExit", static (x, o) => x.OnTriggerExit(o));
        }
    }
}
