using System.Numerics;
using Flip.Engine;
using Flip.Game.Localization;
using Flip.Game.Services;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>The language panel "LanguageUI", opened by the language button on the settings card: eighteen
/// buttons, each with its language's own name in its own script, and the panel's close button.</summary>
public sealed class LanguagePanel
{
    public required GameObject LanguageUI { get; init; }
    public required LanguageSetting Setting { get; init; }
    public required Button languageBtn { get; init; }
    public required Button closeLanguageBtn { get; init; }

    private const float ButtonWidth = 248, ButtonHeight = 70, RowStep = 82;

    public static LanguagePanel Build(Transform canvas, HomeScreen home)
    {
        var settingsCard = home.settingUI.transform.Find("settingUICard") ?? home.settingUI.transform;
        // A round button inside the settings card's top left, across from its close button; "A文" reads as
        // "language" in every script.
        var open = Ui.Button(settingsCard, "languageBtn", new Vector2(0f, 1f), new Vector2(50, -50), new Vector2(72, 72), Panels.Purple);
        var glyph = Ui.Label(open.transform, "languageBtnIcon", "A文", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70), 30, outline: 2);
        glyph.language = "zh-Hans";

        var (panel, card) = Panels.Modal(canvas, "LanguageUI", new Vector2(560, 920), 0);
        Panels.Title(card.transform, "LanguageTitle", "Language", -60);
        var close = Ui.Button(card.transform, "closeLanguageBtn", new Vector2(1f, 1f), new Vector2(-50, -50), new Vector2(72, 72), Panels.Red, icon: "close");

        // Declared before the buttons exist: the component connects them when the panel first shows.
        var setting = new LanguageSetting();
        var buttons = new Dictionary<string, Button>();
        for (int i = 0; i < Order.Length; i++)
        {
            var (field, language) = Order[i];
            var info = LanguageInfo.Find(language)!;
            float x = (i % 2 == 0 ? -1 : 1) * (ButtonWidth / 2 + 12);
            float y = -150 - (i / 2) * RowStep;
            var button = Ui.Button(card.transform, field, new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(ButtonWidth, ButtonHeight),
                setting.defaultColor, caption: info.OwnName, fontSize: 30);
            var label = button.gameObject.GetComponentInChildren<Text>()!;
            label.language = info.Tag;
            buttons[field] = button;
        }
        setting.englishBtn = buttons["englishBtn"];
        setting.persianBtn = buttons["persianBtn"];
        setting.russianBtn = buttons["russianBtn"];
        setting.spanishBtn = buttons["spanishBtn"];
        setting.uzbekBtn = buttons["uzbekBtn"];
        setting.turkishBtn = buttons["turkishBtn"];
        setting.arabicBtn = buttons["arabicBtn"];
        setting.frenchBtn = buttons["frenchBtn"];
        setting.indonesianBtn = buttons["indonesianBtn"];
        setting.ukrainianBtn = buttons["ukrainianBtn"];
        setting.vietnameseBtn = buttons["vietnameseBtn"];
        setting.thailandBtn = buttons["thailandBtn"];
        setting.portugueseBtn = buttons["portugueseBtn"];
        setting.japaneseBtn = buttons["japaneseBtn"];
        setting.koreanBtn = buttons["koreanBtn"];
        setting.chineseSimBtn = buttons["chineseSimBtn"];
        setting.chineseTraBtn = buttons["chineseTraBtn"];
        setting.germanBtn = buttons["germanBtn"];
        panel.SetActive(false);
        panel.AddComponent(setting);

        open.onClick.AddListener(() =>
        {
            SoundManager.PlayBtnSound();
            panel.SetActive(true);
        });
        close.onClick.AddListener(() =>
        {
            SoundManager.PlayBtnSound();
            panel.SetActive(false);
        });

        // The home title's two sets, by the game-wide language value.
        var sets = home.homeUI.AddComponent<Language>();
        sets.English.Add(home.nameEN);
        sets.ChineseSimplified.Add(home.nameCN);

        return new LanguagePanel { LanguageUI = panel, Setting = setting, languageBtn = open, closeLanguageBtn = close };
    }

    /// <summary>The buttons in the panel's reading order, which is the order the panel declares them in.</summary>
    private static readonly (string Field, string Language)[] Order =
    [
        ("englishBtn", "English"), ("persianBtn", "Persian"), ("russianBtn", "Russian"), ("spanishBtn", "Spanish"),
        ("uzbekBtn", "Uzbek"), ("turkishBtn", "Turkish"), ("arabicBtn", "Arabic"), ("frenchBtn", "French"),
        ("indonesianBtn", "Indonesian"), ("ukrainianBtn", "Ukrainian"), ("vietnameseBtn", "Vietnamese"),
        ("thailandBtn", "Thai"), ("portugueseBtn", "Portuguese"), ("japaneseBtn", "Japanese"), ("koreanBtn", "Korean"),
        ("chineseSimBtn", "ChineseSimplified"), ("chineseTraBtn", "ChineseTraditional"), ("germanBtn", "German"),
    ];
}
