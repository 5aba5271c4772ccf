/*
 * Static entry point for ray casts that looks up the current world on each call and forwards to
 * its PhysicsWorld, throwing InvalidOperationException when no world is current.
 */
using System.Numerics;

namespace Flip.Engine;

/// <summary>Probes against the current world's colliders.</summary>
public static class Physics
{
    private static PhysicsWorld W => (World.Current ?? throw new InvalidOperationException("no world is running")).Physics;

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask) =>
        W.Raycast(origin, direction, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask);
}
