using Flip.Engine;

namespace Flip.Game.Scenes;

/// <summary>Hides <see cref="target"/> while a panel with a dim of its own is shown on a layer under it (the shop,
/// the IQ panel, settings...), so a strip drawn over everything never covers that panel's buttons; it comes back
/// when the panel closes.</summary>
public sealed class StepAsideForPanels : Component
{
    public GameObject? target;

    protected override void LateUpdate()
    {
        if (target == null || !GameObject.IsAlive(target)) return;
        bool covered = PanelShownUnder();
        if (target.activeSelf == covered) target.SetActive(!covered);
    }

    private bool PanelShownUnder()
    {
        var own = gameObject.GetComponent<Canvas>();
        int order = own?.sortingOrder ?? int.MaxValue;
        foreach (var g in gameObject.World!.UI.CollectDrawOrder())
        {
            if (g is not Image { raycastTarget: true } image || image.color.a < 0.3f) continue;
            var canvas = CanvasOf(g.transform);
            if (canvas == null || canvas == own || canvas.sortingOrder >= order) continue;
            var r = image.rectTransform.WorldRect;
            var full = canvas.referenceResolution;
            if (r.x <= 0.5f && r.y <= 0.5f && r.width >= full.X - 1 && r.height >= full.Y - 1) return true;
        }
        return false;
    }

    private static Canvas? CanvasOf(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }
}
