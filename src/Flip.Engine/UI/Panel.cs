namespace Flip.Engine;

/// <summary>How a panel stands with the panels under it.</summary>
public enum PanelKind
{
    /// <summary>A card: it takes the input, and a card opened over it hides it until it closes again.</summary>
    Card = 0,

    /// <summary>A whole screen (the home screen): cards open over it without hiding it.</summary>
    Screen = 1,

    /// <summary>A note beside a button: it holds the board until it goes, hides nothing and takes no buttons.</summary>
    Note = 2,
}

/// <summary>Marks its object as a panel of the world's <see cref="PanelStack"/>: shown, it goes on top of the stack;
/// hidden or destroyed, it leaves it.</summary>
public sealed class Panel : Component
{
    public PanelKind kind = PanelKind.Card;

    /// <summary>True while a card above hides this one: it is neither drawn nor pressed, and it comes back as it was.</summary>
    public bool Covered { get; internal set; }

    /// <summary>The panel's full-screen dim, if it has one: it stays while a card above hides the rest, so what lies
    /// under the panel stays dimmed as it was.</summary>
    public GameObject? backdrop;

    /// <summary>What Enter (the pad's A) presses while nothing has the focus ring: the first of these that is shown.</summary>
    public readonly List<Button> mainButtons = new();

    /// <summary>What Escape (the pad's B) presses: the first of these that is shown. A card without any goes back by
    /// a shown button of its own named close, quit or cancel.</summary>
    public readonly List<Button> backButtons = new();

    /// <summary>True once the game has named the buttons above (the first time keys reach the panel).</summary>
    internal bool keysKnown;

    /// <summary>Makes <paramref name="go"/> a panel of that kind (once; a second call only sets the kind).</summary>
    public static Panel? Register(GameObject? go, PanelKind kind = PanelKind.Card, GameObject? backdrop = null)
    {
        if (go == null) return null;
        var panel = go.GetComponent<Panel>();
        if (panel != null)
        {
            if (backdrop != null) panel.backdrop = backdrop;
            if (panel.kind != kind)
            {
                panel.kind = kind;
                go.World?.Panels.Restack();
            }
            return panel;
        }
        panel = new Panel { kind = kind, backdrop = backdrop };
        return go.AddComponent(panel);
    }

    protected internal override void OnEnable() => gameObject.World?.Panels.Push(this);

    protected internal override void OnDisable() => gameObject.World?.Panels.Remove(this);

    protected internal override void OnDestroy() => gameObject.World?.Panels.Remove(this);
}
