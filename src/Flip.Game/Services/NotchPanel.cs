using System.Numerics;
using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.Sdk;

namespace Flip.Game.Services;

/// <summary>Keeps its panel clear of a screen notch: the edge on the notch's side is pulled in by the notch depth
/// (44 pixels) as a share of the screen, fitted at start and again whenever the screen is turned.</summary>
public sealed class NotchPanel : Component
{
    public const float NotchPixels = 44f;

    private RectTransform? _panel;
    public ScreenOrientation curOrientation;

    protected override void Start()
    {
        _panel = GetComponent<RectTransform>();
        curOrientation = GamePlatform.Notch.Orientation;
        FitNotchScreen();
    }

    protected override void Update()
    {
        var now = GamePlatform.Notch.Orientation;
        if (now == curOrientation) return;
        FitNotchScreen();
        curOrientation = now;
    }

    private void FitNotchScreen()
    {
        var screen = GamePlatform.Notch;
        if (_panel == null || !screen.HasNotch) return;
        switch (screen.Orientation)
        {
            case ScreenOrientation.Portrait:
                _panel.anchorMax = new Vector2(1, 1 - Inset(screen.Height));
                break;
            case ScreenOrientation.LandscapeLeft:
                _panel.anchorMin = new Vector2(Inset(screen.Width), 0);
                break;
            case ScreenOrientation.LandscapeRight:
                _panel.anchorMax = new Vector2(1 - Inset(screen.Width), 1);
                break;
            default:
                return;
        }
        // Both corner offsets zero: the panel fills its anchors exactly.
        _panel.sizeDelta = Vector2.Zero;
        _panel.anchoredPosition = Vector2.Zero;
    }

    private static float Inset(int extent) => extent > 0 ? MyTools.Round(NotchPixels / extent) : 0f;
}
