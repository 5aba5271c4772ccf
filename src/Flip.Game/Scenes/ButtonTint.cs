using Flip.Engine;
using Flip.Game.Localization;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>A button that looks pressable only while it is: its face turns grey while it is not interactable. A
/// claim button tells its third state by more than a shade: once received it turns blue and shows a check.</summary>
public sealed class ButtonTint : Component
{
    public Color enabledColor = Color.white;
    // Deep enough for a white caption at 4.5:1.
    public Color disabledColor = new(0.38f, 0.42f, 0.5f);
    public Color receivedColor = new(0.16f, 0.36f, 0.62f);

    /// <summary>Shown once the caption says <see cref="receivedKey"/>; null for a button without that state.</summary>
    public GameObject? receivedMark;
    public string receivedKey = "IQ.Received";

    private Button? _button;
    private Image? _face;
    private LocalizedText? _caption;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _face = GetComponent<Image>();
        if (_face != null) enabledColor = _face.color;
    }

    protected override void LateUpdate()
    {
        if (_button == null || _face == null) return;
        bool received = false;
        if (receivedMark != null)
        {
            _caption ??= GetComponentInChildren<LocalizedText>(includeInactive: true);
            received = _caption != null && _caption.key == receivedKey;
            if (receivedMark.activeSelf != received) receivedMark.SetActive(received);
        }
        var color = _button.interactable ? enabledColor : received ? receivedColor : disabledColor;
        _face.color = color;
        _face.gradientBottom = Ui.Deeper(color);
    }
}
