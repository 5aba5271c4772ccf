using Flip.Engine;

namespace Flip.Game.Localization;

/// <summary>A hint that names the controls of the device the player used last: the keys and the mouse, or the
/// pad's buttons once a pad was used.</summary>
public sealed class DeviceHint : Component
{
    public string keyboardKey = "", padKey = "";

    private UiNavigation? _navigation;

    protected override void OnEnable()
    {
        _navigation = gameObject.World?.UI.Navigation;
        if (_navigation != null) _navigation.DeviceChanged += Show;
        Show(_navigation?.LastDevice ?? InputDevice.Pointer);
    }

    protected override void OnDisable()
    {
        if (_navigation != null) _navigation.DeviceChanged -= Show;
        _navigation = null;
    }

    protected override void OnDestroy() => OnDisable();

    private void Show(InputDevice device)
    {
        var text = gameObject.GetComponent<Text>();
        if (text == null) return;
        var key = device == InputDevice.Pad ? padKey : keyboardKey;
        if (key.Length > 0 && gameObject.GetComponent<LocalizedText>()?.key != key) LocalizedText.Set(text, key);
    }
}
