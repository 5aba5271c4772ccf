using System.Numerics;
using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>The accessibility card "AccessibilityUI", opened by the third switch of the settings card: two switches
/// (reduced motion, the colour-blind look) and three steppers (the interface's size, the music and the effects).</summary>
public static class AccessibilityPanel
{
    private const float RowTop = -170, RowStep = 108, LabelWidth = 264, SwitchWidth = 180;

    public static AccessibilitySettings Build(Transform canvas, HomeScreen home)
    {
        // The same place and size as the settings card it stands on, so nothing of that card shows around it.
        var (panel, card) = Panels.Modal(canvas, "AccessibilityUI", new Vector2(560, 720), -164);
        Panels.Title(card.transform, "AccessibilityTitle", "Accessibility", -56, 44);
        var close = Ui.Button(card.transform, "closeAccessibilityBtn", new Vector2(1f, 1f), new Vector2(-50, -50), new Vector2(72, 72), Panels.Red, icon: "close");

        var settings = new AccessibilitySettings
        {
            AccessibilityUI = panel,
            reducedMotionBtn = Switch(card.transform, 0, "ReducedMotionLabel", "Reduced motion", "reducedMotionBtn"),
            colorBlindBtn = Switch(card.transform, 1, "ColorBlindLabel", "Colour-blind look", "colorBlindBtn"),
        };
        (settings.scaleDownBtn, settings.ScaleValue, settings.scaleUpBtn) = Stepper(card.transform, 2, "InterfaceSizeLabel", "Interface size", "scale");
        (settings.musicDownBtn, settings.MusicValue, settings.musicUpBtn) = Stepper(card.transform, 3, "MusicLabel", "Music", "music");
        (settings.effectsDownBtn, settings.EffectsValue, settings.effectsUpBtn) = Stepper(card.transform, 4, "EffectsLabel", "Sound effects", "effects");
        settings.closeAccessibilityBtn = close;
        settings.accessibilityBtn = home.accessibilityBtn;
        panel.SetActive(false);
        // On the settings card's object, which lives as long as the card: the switch opens the card from there.
        home.settingUI.AddComponent(settings);
        return settings;
    }

    private static float RowY(int row) => RowTop - row * RowStep;

    private static void RowLabel(Transform card, int row, string name, string text) =>
        Ui.Label(card, name, text, new Vector2(0f, 1f), new Vector2(24 + LabelWidth / 2, RowY(row)), new Vector2(LabelWidth, 84), 30, Ui.Ink);

    private static Button Switch(Transform card, int row, string labelName, string label, string name)
    {
        RowLabel(card, row, labelName, label);
        return Ui.Button(card, name, new Vector2(1f, 1f), new Vector2(-24 - SwitchWidth / 2 - 16, RowY(row)), new Vector2(SwitchWidth, 76),
            AccessibilitySettings.OffColor, caption: "Off", fontSize: 32);
    }

    private static (Button down, Text value, Button up) Stepper(Transform card, int row, string labelName, string label, string name)
    {
        RowLabel(card, row, labelName, label);
        float y = RowY(row);
        var down = Ui.Button(card, name + "DownBtn", new Vector2(1f, 1f), new Vector2(-224, y), new Vector2(64, 64), Panels.Blue, icon: "minus");
        var plate = Ui.PlateRect(card, name + "ValuePlate", new Vector2(1f, 1f), new Vector2(-140, y), new Vector2(104, 56));
        // Square-ish ends leave the number room: "100 %" is as wide as the plate's straight part otherwise.
        plate.GetComponent<Image>()!.cornerRadius = 14;
        var value = Ui.Label(plate.transform, char.ToUpperInvariant(name[0]) + name[1..] + "Value", "100%", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 50), 28);
        var up = Ui.Button(card, name + "UpBtn", new Vector2(1f, 1f), new Vector2(-56, y), new Vector2(64, 64), Panels.Blue, icon: "plus");
        return (down, value, up);
    }
}
