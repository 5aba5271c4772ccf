/*
 * Lets the player pick the interface language and shows which one is in force. Awake connects each
 * button that is present to its handler; a click goes through Select, which records the choice in
 * LocalizationManager and in the Vorel root, then repaints the buttons. OnEnable repaints from the
 * root's value, so a change made elsewhere shows when the panel is enabled again. ButtonOf and
 * Handler are parallel tables over Languages, and a new language needs an entry in both.
 */
using Flip.Engine;
using Flip.Game.Sdk;
using Flip.Game.Services;
using Languages = Flip.Game.Sdk.MyLanguage.Languages;

namespace Flip.Game.Localization;

/// <summary>The language panel: one button per language; the current language's button is highlighted.</summary>
public sealed class LanguageSetting : Component
{
    // The interface's green and blue, deep enough for white names at 4.5:1.
    public Color selectedColor = new(0.1f, 0.52f, 0.22f);
    public Color defaultColor = new(0.16f, 0.42f, 0.86f);

    /// <summary>
    /// Any of these may be null: Awake and Paint skip a missing button. They must be set before
    /// Awake runs to get a click handler.
    /// </summary>
    public Button? englishBtn, persianBtn, russianBtn, spanishBtn, uzbekBtn, turkishBtn, arabicBtn, frenchBtn,
        indonesianBtn, ukrainianBtn, vietnameseBtn, thailandBtn, portugueseBtn, japaneseBtn, koreanBtn,
        chineseSimBtn, chineseTraBtn, germanBtn;

    protected override void Awake()
    {
        foreach (var (language, button) in Buttons())
        {
            if (button == null) continue;
            var handler = Handler(language);
            button.onClick.AddListener(handler);
        }
    }

    protected override void OnEnable()
    {
        // With no root or no myLanguage there the value is null, and no button is highlighted.
        var root = Vorel.Instance;
        Highlight(root != null ? root.myLanguage?.curLanguage : null);
    }

    /// <summary>
    /// These methods differ only in the language they pass on; Handler pairs each with its enum
    /// value.
    /// </summary>
    public void OnClickEnglishBtn() => Select(Languages.English);
    public void OnClickRussianBtn() => Select(Languages.Russian);
    public void OnClickSpanishBtn() => Select(Languages.Spanish);
    public void OnClickTurkishBtn() => Select(Languages.Turkish);
    public void OnClickArabicBtn() => Select(Languages.Arabic);
    public void OnClickFrenchBtn() => Select(Languages.French);
    public void OnClickIndonesianBtn() => Select(Languages.Indonesian);
    public void OnClickUkrainianBtn() => Select(Languages.Ukrainian);
    public void OnClickVietnameseBtn() => Select(Languages.Vietnamese);
    public void OnClickThailandBtn() => Select(Languages.Thai);
    public void OnClickPortugueseBtn() => Select(Languages.Portuguese);
    public void OnClickJapaneseBtn() => Select(Languages.Japanese);
    public void OnClickKoreanBtn() => Select(Languages.Korean);
    public void OnClickChineseSimBtn() => Select(Languages.ChineseSimplified);
    public void OnClickChineseTraBtn() => Select(Languages.ChineseTraditional);
    public void OnClickPersianBtn() => Select(Languages.Persian);
    public void OnClickUzbekBtn() => Select(Languages.Uzbek);
    public void OnClickGermanBtn() => Select(Languages.German);

    /// <summary>The button of a language, or null when the panel has none for it.</summary>
    public Button? ButtonOf(Languages language) => language switch
    {
        Languages.English => englishBtn,
        Languages.Russian => russianBtn,
        Languages.Spanish => spanishBtn,
        Languages.Turkish => turkishBtn,
        Languages.Arabic => arabicBtn,
        Languages.French => frenchBtn,
        Languages.Indonesian => indonesianBtn,
        Languages.Ukrainian => ukrainianBtn,
        Languages.Vietnamese => vietnameseBtn,
        Languages.Thai => thailandBtn,
        Languages.Portuguese => portugueseBtn,
        Languages.Japanese => japaneseBtn,
        Languages.Korean => koreanBtn,
        Languages.ChineseSimplified => chineseSimBtn,
        Languages.ChineseTraditional => chineseTraBtn,
        Languages.Persian => persianBtn,
        Languages.Uzbek => uzbekBtn,
        Languages.German => germanBtn,
        _ => null,
    };

    /// <summary>
    /// German is reached through the default arm, so a language with a button but no arm here would
    /// select German.
    /// </summary>
    private Action Handler(Languages language) => language switch
    {
        Languages.English => OnClickEnglishBtn,
        Languages.Russian => OnClickRussianBtn,
        Languages.Spanish => OnClickSpanishBtn,
        Languages.Turkish => OnClickTurkishBtn,
        Languages.Arabic => OnClickArabicBtn,
        Languages.French => OnClickFrenchBtn,
        Languages.Indonesian => OnClickIndonesianBtn,
        Languages.Ukrainian => OnClickUkrainianBtn,
        Languages.Vietnamese => OnClickVietnameseBtn,
        Languages.Thai => OnClickThailandBtn,
        Languages.Portuguese => OnClickPortugueseBtn,
        Languages.Japanese => OnClickJapaneseBtn,
        Languages.Korean => OnClickKoreanBtn,
        Languages.ChineseSimplified => OnClickChineseSimBtn,
        Languages.ChineseTraditional => OnClickChineseTraBtn,
        Languages.Persian => OnClickPersianBtn,
        Languages.Uzbek => OnClickUzbekBtn,
        _ => OnClickGermanBtn,
    };

    /// <summary>
    /// Evaluated anew at each enumeration, so the button fields are read as they stand at that
    /// moment.
    /// </summary>
    private IEnumerable<(Languages, Button?)> Buttons() =>
        Enum.GetValues<Languages>().Select(l => (l, ButtonOf(l)));

    private void Select(Languages language)
    {
        SoundManager.PlayBtnSound();
        // Stores the enum member's name, such as "ChineseSimplified", which is spelled as in
        // LanguageInfo.Name. Renaming a member would change the stored value.
        LocalizationManager.CurrentLanguage = language.ToString();
        var root = Vorel.Instance;
        // Without a root the choice still reaches LocalizationManager and is highlighted now, but
        // OnEnable reads only the root and would not find it.
        if (root != null && root.myLanguage != null) root.myLanguage.curLanguage = language;
        Highlight(language);
    }

    private void Highlight(Languages? current)
    {
        // The reset comes first, since painting the defaults afterwards would cover the highlight.
        // It also clears the earlier choice without having to remember it.
        foreach (var (_, button) in Buttons()) Paint(button, defaultColor);
        if (current is { } language) Paint(ButtonOf(language), selectedColor);
    }

    private static void Paint(Button? button, Color color)
    {
        // A missing button and a button without an Image both end as null here, and nothing is
        // painted.
        var image = button?.gameObject.GetComponent<Image>();
        if (image == null) return;
        image.color = color;
        // The lower gradient colour is derived from the same colour and must change with it, or a
        // button would keep the bottom shade of its former state.
        image.gradientBottom = Scenes.Ui.Deeper(color);
    }
}
