using Flip.Engine;

namespace Flip.Game.Localization;

/// <summary>
/// Keeps the digits of a text set from code (a score, a count, a clock) in the current language's digits, so a
/// Persian player reads every number in Persian digits whoever wrote it, and a change of language rewrites them.
/// </summary>
public sealed class LocalNumber : Component
{
    private Text? _text;
    private string? _shown;
    private bool _listening;

    protected override void OnEnable()
    {
        if (!_listening)
        {
            LocalizationManager.OnLocalizeEvent += Follow;
            _listening = true;
        }
        Follow();
    }

    // The text changes whenever its owner writes it: catch it before the frame is drawn.
    protected override void LateUpdate()
    {
        if (_text == null || !ReferenceEquals(_text.text, _shown)) Follow();
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    private void Follow()
    {
        if (gameObject.IsDestroyed) return;
        _text ??= gameObject.GetComponent<Text>();
        if (_text == null) return;
        var own = LocalizationManager.Current.OwnDigits(_text.text);
        if (!ReferenceEquals(own, _text.text))
        {
            _text.text = own;
            _text.language = LocalizationManager.Current.Tag;
        }
        _shown = _text.text;
    }

    private void StopListening()
    {
        if (!_listening) return;
        LocalizationManager.OnLocalizeEvent -= Follow;
        _listening = false;
    }
}
