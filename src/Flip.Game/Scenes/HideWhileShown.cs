using Flip.Engine;

namespace Flip.Game.Scenes;

/// <summary>Hides its targets while this object shows: the home screen hides the in-level interface. The objects
/// under a target keep their own shown flags, so what a level load switches on appears when the target returns.</summary>
public sealed class HideWhileShown : Component
{
    public List<GameObject> targets = new();

    protected override void OnEnable()
    {
        foreach (var t in targets) t.SetActive(false);
    }

    protected override void OnDisable()
    {
        // Not when the scene goes away: a target may already be gone.
        foreach (var t in targets)
            if (GameObject.IsAlive(t)) t.SetActive(true);
    }
}
