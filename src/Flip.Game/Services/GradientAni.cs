/*
 * Turns the gradient found in Awake through a coroutine that each enable starts and that ends once
 * it sees the component disabled.
 */
using System.Collections;
using Flip.Engine;

namespace Flip.Game.Services;

/// <summary>Keeps the gradient on its object turning, 5 degrees a step, wrapping from 180 to -180.</summary>
public sealed class GradientAni : Component
{
    private UIGradient? _gradient;
    private static readonly WaitForSeconds Step = new(0.01f);

    protected override void Awake()
    {
        _gradient = GetComponent<UIGradient>();
        if (_gradient == null) Log.Warning($"GradientAni on {name}: no gradient to turn");
    }

    protected override void OnEnable() => StartCoroutine(nameof(StartAni));

    private IEnumerator StartAni()
    {
        while (true)
        {
            if (!enabled) yield break;
            yield return Step;
            // Checked after the yield: skipping before it would loop forever without handing back
            // the frame.
            if (_gradient == null) continue;
            _gradient.angle += 5;
            // 175 steps to 180 and becomes -180, the same direction; 177 reaches 182 and also
            // restarts at -180.
            if (_gradient.angle >= 180) _gradient.angle = -180;
        }
    }
}
