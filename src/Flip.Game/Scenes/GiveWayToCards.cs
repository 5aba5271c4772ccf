using Flip.Engine;

namespace Flip.Game.Scenes;

/// <summary>Hides <see cref="target"/> while a card is shown: a small plate at the edge of the screen that a card
/// would cover only in part gives way to it instead of peeking out from behind it.</summary>
public sealed class GiveWayToCards : Component
{
    public GameObject? target;
    private Action<Panel, bool>? _changed;

    protected override void OnEnable()
    {
        if (gameObject.World is not { } world) return;
        _changed ??= (_, _) => Apply();
        world.Panels.Changed += _changed;
        Apply();
    }

    protected override void OnDisable()
    {
        if (gameObject.World is { } world && _changed != null) world.Panels.Changed -= _changed;
    }

    private void Apply()
    {
        if (target == null || !GameObject.IsAlive(target) || gameObject.World is not { } world) return;
        bool card = world.Panels.Shown.Any(p => p.kind == PanelKind.Card);
        if (target.activeSelf == card) target.SetActive(!card);
    }
}
