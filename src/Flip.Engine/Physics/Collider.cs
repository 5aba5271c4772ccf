namespace Flip.Engine;

/// <summary>Base of the colliders that probes and trigger volumes see.</summary>
public abstract class Collider : Component
{
    internal int Id;

    /// <summary>A trigger reports enter and leave instead of blocking.</summary>
    public bool isTrigger { get; set; }

    /// <summary>The body this collider moves with, if any (only bodies are tested against trigger volumes).</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }
}

/// <summary>Marks an object as a moving body: its colliders enter and leave trigger volumes.</summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic { get; set; } = true;
}
