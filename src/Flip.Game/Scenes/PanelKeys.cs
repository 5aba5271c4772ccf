using Flip.Engine;

namespace Flip.Game.Scenes;

/// <summary>
/// Which button of each panel Enter (the pad's A) and Escape (the pad's B) press, by the buttons' own names, and the
/// buttons the board's keys press: the level's home button for Escape and the settings button for Start. A
/// confirmation's default is its safe answer. A name ending in * stands for every button whose name starts so.
/// </summary>
public static class PanelKeys
{
    private static readonly (string panel, string[] main, string[] back)[] Table =
    [
        ("homeUI", ["playBtn"], []),
        ("settingUI", [], ["closeSettingBtn"]),
        ("ResetConfirmUI", ["CancelResetBtn"], ["CancelResetBtn"]),
        ("LanguageUI", [], ["closeLanguageBtn"]),
        (KeysPanel.Name, ["closeKeysBtn"], ["closeKeysBtn"]),
        ("SkinUI", [], ["QuitSkinBtn"]),
        ("IQUI", ["IQ*ClaimBtn"], ["CloseIQUIBtn"]),
        ("PassLevelUI", ["NextLevelBtn"], []),
        ("ChallengeSuccessUI", ["UseSciBoxBtn", "GetStarGiftBtn", "VideoGetGiftBtn", "OpenGiftBtn"], ["NoThanksBtn"]),
        ("UnlockIQUI", ["CloseUnlockIQBtn"], ["CloseUnlockIQBtn"]),
        ("ChallengeLossUI", ["ReplayBtn"], []),
        ("EditorConfirmUI", ["CancelSaveBtn"], ["CancelSaveBtn"]),
        ("RateUI", ["RateBtn"], ["CloseRateBtn"]),
        ("ReviewUI", ["SubmitBtn"], ["CloseBtn"]),
        ("RemoveAdsUI", ["watchBtn", "okBtn"], ["closeBtn", "okBtn"]),
    ];

    /// <summary>Gives every panel in the table its buttons when keys first reach it (templates too, shown later), and the
    /// board its home and settings buttons.</summary>
    public static void Apply(World world)
    {
        var nav = world.UI.Navigation;
        nav.describe = Fill;
        nav.boardBack = Named(world, "backBtn") ?? nav.boardBack;
        nav.settings = Named(world, "settingBtn") ?? nav.settings;
    }

    private static void Fill(Panel panel)
    {
        var go = panel.gameObject;
        var name = go.name.EndsWith("(Clone)", StringComparison.Ordinal) ? go.name[..^"(Clone)".Length] : go.name;
        foreach (var (panelName, main, back) in Table)
        {
            if (name != panelName) continue;
            var buttons = new List<Button>();
            go.GetComponentsInChildren(buttons, includeInactive: true);
            Fill(panel.mainButtons, main, buttons);
            Fill(panel.backButtons, back, buttons);
        }
    }

    private static void Fill(List<Button> into, string[] names, List<Button> buttons)
    {
        into.Clear();
        foreach (var name in names)
            foreach (var b in buttons)
                if (Matches(b.gameObject.name, name) && !into.Contains(b)) into.Add(b);
    }

    private static bool Matches(string name, string pattern)
    {
        int star = pattern.IndexOf('*');
        if (star < 0) return name == pattern;
        return name.Length >= pattern.Length - 1 && name.StartsWith(pattern[..star], StringComparison.Ordinal)
            && name.EndsWith(pattern[(star + 1)..], StringComparison.Ordinal);
    }

    private static Button? Named(World world, string name)
    {
        foreach (var go in world.Objects)
            if (go.name == name && go.GetComponent<Button>() is { } b) return b;
        return null;
    }
}
