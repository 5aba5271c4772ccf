using Flip.Engine;

namespace Flip.Game.Localization;

/// <summary>
/// Makes the text on its object show a key of the localization table in the current language, with its
/// {0}, {1}... filled from <see cref="args"/>, and follow every change of language at once (a text that is
/// not shown catches up when it is). A key the table lacks leaves the text as it was.
/// </summary>
public sealed class LocalizedText : Component
{
    public string key = "";
    public object?[] args = [];

    private Text? _text;
    private bool _listening;

    /// <summary>Keys a text (adding the component when it has none) and shows it now; without a text for
    /// the key it shows the key.</summary>
    public static LocalizedText Set(Text text, string key, params object?[] args) => Key(text, key, args, keepWhenMissing: false);

    /// <summary>Keys a text as built: without a text for the key it keeps the one it has.</summary>
    public static LocalizedText Keep(Text text, string key, params object?[] args) => Key(text, key, args, keepWhenMissing: true);

    private static LocalizedText Key(Text text, string key, object?[] args, bool keepWhenMissing)
    {
        var localized = text.gameObject.GetComponent<LocalizedText>() ?? text.gameObject.AddComponent<LocalizedText>();
        localized.key = key;
        localized.args = args;
        localized.Show(keepWhenMissing);
        return localized;
    }

    /// <summary>Shows the key's text in the current language.</summary>
    public void Refresh() => Show(keepWhenMissing: true);

    // A text keyed where it was built keeps its built text when the table lacks the key; one set from code
    // shows the key, so a stale text never passes for the right one.
    private void Show(bool keepWhenMissing)
    {
        if (gameObject.IsDestroyed)
        {
            StopListening();
            return;
        }
        _text ??= gameObject.GetComponent<Text>();
        if (_text == null || key.Length == 0) return;
        if (!LocalizationManager.TryGetTranslation(key, out var text))
        {
            if (!keepWhenMissing) _text.text = key;
            return;
        }
        _text.text = LocalizationManager.Fill(text, args);
        _text.language = LocalizationManager.Current.Tag;
    }

    protected override void Awake() => Refresh();

    protected override void OnEnable()
    {
        if (!_listening)
        {
            LocalizationManager.OnLocalizeEvent += Refresh;
            _listening = true;
        }
        Refresh();
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (!_listening) return;
        LocalizationManager.OnLocalizeEvent -= Refresh;
        _listening = false;
    }
}
