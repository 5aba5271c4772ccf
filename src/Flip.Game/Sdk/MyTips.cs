/*
 * Loads a panel template, instantiates it under this component's transform and schedules its
 * destruction; the public methods differ in the template they pass to the shared Show, and the
 * custom one then fills in its text.
 */
using Flip.Engine;

namespace Flip.Game.Sdk;

/// <summary>Short notices: each shows its panel template at the centre of this object for one second.</summary>
public sealed class MyTips : Component
{
    /// <summary>How long a notice stays.</summary>
    public const float ShowSeconds = 1f;

    public void ShowVideoNotReadyTips() => Show(TipsPanels.VideoNotReady);

    public void ShowNotEnoughCoinsTips() => Show(TipsPanels.NotEnoughCoins);

    public void ShowNotEnoughDiamondsTips() => Show(TipsPanels.NotEnoughDiamonds);

    public void ShowCustomTips(string text)
    {
        var panel = Show(TipsPanels.Custom);
        if (panel == null) return;
        // Inactive children are searched too, so a label that starts hidden still gets the text.
        var label = panel.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) label.text = text ?? "";
        else Log.Warning($"tips: the panel \"{TipsPanels.Custom}\" has no text to show \"{text}\" in");
    }

    /// <summary>
    /// Returns null when the template does not load, so callers must check before using the panel.
    /// Earlier notices are not tracked: two calls within a second overlap, each with its own timer.
    /// </summary>
    private GameObject? Show(string template)
    {
        var prefab = Resources.Load(template);
        if (prefab == null) return null;
        var panel = prefab.Instantiate(transform);
        panel.transform.localPosition = System.Numerics.Vector3.Zero;
        // The delay counts game time and runs on this component.
        StartCoroutine(MyTools.DelayToDo(() => Destroy(panel), ShowSeconds));
        return panel;
    }
}
