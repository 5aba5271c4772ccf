namespace Flip.Engine;

/// <summary>A list of click listeners.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Error($"click handler failed: {e}"); }
        }
    }
}

/// <summary>A clickable control.</summary>
public sealed class Button : Component
{
    public ButtonClickedEvent onClick { get; } = new();
    public bool interactable { get; set; } = true;

    /// <summary>Time of the last press, for the renderer's press feedback.</summary>
    public double LastPressedAt { get; internal set; } = double.NegativeInfinity;
    /// <summary>Time of the press before the last one: a press soon after it is a repeat.</summary>
    public double PreviousPressedAt { get; private set; } = double.NegativeInfinity;

    /// <summary>Presses the button as a click would; false when it is hidden or not interactable.</summary>
    public bool Press()
    {
        if (!isActiveAndEnabled || !interactable) return false;
        PreviousPressedAt = LastPressedAt;
        LastPressedAt = gameObject.World?.UnscaledTime ?? 0;
        // What a press starts belongs to the button's scope, if it has one.
        using var scope = gameObject.OwnerScope is { } own ? gameObject.World!.EnterScope(Scope.Resolve(own)) : default;
        var ui = gameObject.World?.UI;
        var outer = ui?.Pressing;
        if (ui != null) ui.Pressing = this;
        try { onClick.Invoke(); }
        finally { if (ui != null) ui.Pressing = outer; }
        return true;
    }
}
