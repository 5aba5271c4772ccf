using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>A button that looks pressable only while it is: its face turns grey while it is not interactable.</summary>
public sealed class ButtonTint : Component
{
    public Color enabledColor = Color.white;
    public Color disabledColor = new(0.68f, 0.72f, 0.8f);

    private Button? _button;
    private Image? _face;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _face = GetComponent<Image>();
        if (_face != null) enabledColor = _face.color;
    }

    protected override void LateUpdate()
    {
        if (_button == null || _face == null) return;
        _face.color = _button.interactable ? enabledColor : disabledColor;
    }
}
