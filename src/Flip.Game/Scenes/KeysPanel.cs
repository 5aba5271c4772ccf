using System.Numerics;
using Flip.Engine;
using Flip.Game.Services;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>The keys card "KeysUI", opened by the keys button on the settings card: every key and pad button the
/// game answers, one row each, the key on a plate and what it does beside it.</summary>
public sealed class KeysPanel
{
    public const string Name = "KeysUI";

    public required GameObject KeysUI { get; init; }
    public required Button keysBtn { get; init; }
    public required Button closeKeysBtn { get; init; }

    /// <summary>Each row: its object name, the key as printed (null: the row's key text comes from the table), and the
    /// text key of what it does.</summary>
    internal static readonly (string Row, string? Caps, string Action)[] Rows =
    [
        ("KeysRoll", "← ↑ → ↓  W A S D", "Keys.Roll"),
        ("KeysBack", "Esc", "Keys.Back"),
        ("KeysPress", "Enter, Space", "Keys.Press"),
        ("KeysFocus", "Tab, Shift+Tab", "Keys.Focus"),
        ("KeysRestart", "R", "Keys.Restart"),
        ("KeysFullscreen", "F11, Alt+Enter", "Keys.Fullscreen"),
        ("KeysPadRoll", null, "Keys.Roll"),
        ("KeysPadPress", "(A)", "Keys.Press"),
        ("KeysPadBack", "(B)", "Keys.Back"),
        ("KeysPadStart", "Start", "Keys.Settings"),
    ];

    private const float RowTop = -165, RowStep = 74, CapsWidth = 250, ActionWidth = 270, Margin = 16;

    public static KeysPanel Build(Transform canvas, HomeScreen home)
    {
        var settingsCard = home.settingUI.transform.Find("settingUICard") ?? home.settingUI.transform;
        // The last of the settings card's row of round switches.
        var open = Ui.Button(settingsCard, "keysBtn", new Vector2(0.5f, 1f), new Vector2(206, -166), new Vector2(104, 104), Panels.Purple, icon: "keyboard");
        Ui.Label(settingsCard, "KeysLabel", "Keys", new Vector2(0.5f, 1f), new Vector2(206, -244), new Vector2(136, 40), 22, Ui.Ink);

        var (panel, card) = Panels.Modal(canvas, Name, new Vector2(600, 920), 0);
        Panels.Title(card.transform, "KeysTitle", "Keys", -60);
        var close = Ui.Button(card.transform, "closeKeysBtn", new Vector2(1f, 1f), new Vector2(-50, -50), new Vector2(72, 72), Panels.Red, icon: "close");
        for (int i = 0; i < Rows.Length; i++)
        {
            var (row, caps, _) = Rows[i];
            float y = RowTop - i * RowStep;
            var plate = Ui.Rect(card.transform, row + "Caps", new Vector2(0.5f, 1f), new Vector2(-300 + Margin + CapsWidth / 2, y), new Vector2(CapsWidth, 60));
            Ui.Image(plate, new Color(0.16f, 0.32f, 0.62f, 1f), 12);
            var capsText = Ui.Label(plate.transform, row + "CapsText", caps ?? "Stick, D-pad", new Vector2(0.5f, 0.5f), Vector2.Zero,
                new Vector2(CapsWidth - 12, 52), 24, Color.white);
            // Key names read the same in every language; the pad's stick has a name of its own.
            if (caps != null) capsText.language = "en";
            Ui.Label(card.transform, row + "Text", "", new Vector2(0.5f, 1f), new Vector2(300 - Margin - ActionWidth / 2, y), new Vector2(ActionWidth, 66), 26,
                Ui.Ink, TextAnchor.MiddleLeft);
        }
        panel.SetActive(false);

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
        return new KeysPanel { KeysUI = panel, keysBtn = open, closeKeysBtn = close };
    }
}
