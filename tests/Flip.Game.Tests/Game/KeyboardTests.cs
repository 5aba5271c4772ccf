/*
 * Feeds keys, pad buttons and stick positions to a headless scene through ScriptCommand and checks
 * which buttons the interface reports as clicked. One table of screens drives the Escape, Enter
 * and Tab theories, so a new screen is covered by adding a row. Open brings a scene to its screen
 * and only then starts recording clicks, and Key sends one key and steps a frame so that it takes
 * effect. The remaining tests cover the focus ring's life, the pass card, restarting, the stick,
 * the tip texts and script errors.
 */
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Headless;
using Flip.Game.State;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

/// <summary>The keys and the pad on every screen: Escape and B go back, Enter, Space and A press the main or the
/// focused button, Tab and the arrows move the focus ring over the top panel only, R restarts, the stick rolls once
/// per push. Each press goes through the button itself, so it is the button's click.</summary>
[Collection(StorageCollection.Name)]
public sealed class KeyboardTests
{
    /// <summary>A screen: how it is reached, the panel on top (null: the level with nothing over it), what Escape
    /// presses and what Enter presses (null: nothing).</summary>
    public sealed record Screen(string Name, bool Play, string[] Opens, string? Panel, string? Back, string? Main, bool Skins = false)
    {
        /// <summary>
        /// Names the theory case by its screen; a record would otherwise print all its properties.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// A null Back or Main means the key must press nothing there. On the reset confirmation both
    /// keys press Cancel, so a stray Enter cannot confirm the reset.
    /// </summary>
    public static readonly TheoryData<Screen> Screens =
    [
        new("home", false, [], "homeUI", null, "playBtn"),
        new("settings", false, ["settingBtn"], "settingUI", "closeSettingBtn", null),
        new("reset confirmation", false, ["settingBtn", "resetLevelBtn"], "ResetConfirmUI", "CancelResetBtn", "CancelResetBtn"),
        new("language", false, ["settingBtn", "languageBtn"], "LanguageUI", "closeLanguageBtn", null),
        new("keys", false, ["settingBtn", "keysBtn"], "KeysUI", "closeKeysBtn", "closeKeysBtn"),
        new("skins", true, ["SkinBtn"], "SkinUI", "QuitSkinBtn", null, Skins: true),
        new("IQ", true, ["IQBtn"], "IQUI", "CloseIQUIBtn", null, Skins: true),
        new("level", true, [], null, "backBtn", null),
    ];

    /// <summary>
    /// Clicks are recorded only after the opening presses, so the list starts empty on the screen
    /// under test. The local list is needed because a lambda cannot capture an out parameter. The
    /// check on the top panel stops a wrong route from passing as the right screen.
    /// </summary>
    private static PlayingScene Open(Screen s, out List<string> pressed)
    {
        var scene = new PlayingScene(level: 9, play: s.Play, prefs: s.Skins ? [new("hasSkin", "2"), new("hasIQ", "2")] : null);
        foreach (var name in s.Opens) scene.Press(name);
        scene.Host.Step(2);
        var list = new List<string>();
        scene.Host.World.UI.Clicked += b => list.Add(b.gameObject.name);
        pressed = list;
        if (s.Panel != null) Assert.Equal(s.Panel, scene.Host.World.Panels.Top?.gameObject.name);
        else Assert.True(scene.Host.World.Panels.IsEmpty);
        return scene;
    }

    /// <summary>
    /// ScriptCommand.Key answers null when it accepts the key, so a misspelt name fails here
    /// instead of looking like a key that did nothing. The step lets the scene handle the press.
    /// </summary>
    private static void Key(PlayingScene scene, string key)
    {
        Assert.Null(ScriptCommand.Key(scene.Host.World, key));
        scene.Host.Step();
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Escape_goes_back_one_step_through_the_screens_own_button(Screen s)
    {
        using var scene = Open(s, out var pressed);
        Key(scene, "escape");
        Assert.Equal(s.Back is { } back ? [back] : [], pressed);
        // The level has no panel to close, so its Escape must end on the home screen. Elsewhere
        // the panel stays shown only if it has no back button, as on home.
        if (s.Panel == null) Assert.True(scene.Game.homeUI!.activeSelf, "the level's Escape goes home");
        else Assert.Equal(s.Back == null, scene.Shown(s.Panel));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Enter_presses_the_main_button_and_nothing_where_there_is_none(Screen s)
    {
        using var scene = Open(s, out var pressed);
        Key(scene, "enter");
        Assert.Equal(s.Main is { } main ? [main] : [], pressed);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Tab_visits_each_button_of_the_top_panel_once_and_comes_round_and_shift_tab_goes_back(Screen s)
    {
        using var scene = Open(s, out var pressed);
        var world = scene.Host.World;
        var nav = world.UI.Navigation;
        // What a pointer could press now, found apart from the navigation: shown, interactable, on the top panel.
        var top = world.Panels.Top;
        // A button on a shown panel counts only if that panel is the top one. A button on no shown
        // panel counts only if nothing is on top, or if the top panel is of the Screen kind.
        var pressable = world.Objects.Where(go => go.activeInHierarchy && go.GetComponent<Button>() is { interactable: true } b && b.onClick.ListenerCount > 0
                && world.Panels.Takes(go) && !PanelStack.IsCovered(go)
                && (PanelStack.Of(go) is not { } on || !world.Panels.Shown.Contains(on) ? top == null || top.kind == PanelKind.Screen : on == top))
            .Select(go => go.name).ToHashSet();
        // With an empty set the loop below would run zero times and prove nothing.
        Assert.NotEmpty(pressable);

        var visited = new List<string>();
        for (int i = 0; i < pressable.Count; i++)
        {
            Key(scene, "tab");
            visited.Add(nav.Focused!.gameObject.name);
        }
        // One Tab was sent per button, so equal sorted lists mean that each was visited exactly
        // once; the order of the visits is left open.
        Assert.Equal(pressable.Order(), visited.Order());
        // With buttons A, B and C visited in that order, one more Tab comes back to A, and
        // Shift+Tab from A wraps to C.
        Key(scene, "tab");
        Assert.Equal(visited[0], nav.Focused!.gameObject.name);
        Key(scene, "shift+tab");
        Assert.Equal(visited[^1], nav.Focused!.gameObject.name);
        // Moving the ring must not click anything.
        Assert.Empty(pressed);

        // Over a panel the arrows move the ring too, and stay among its buttons; Enter then presses the ringed one.
        if (s.Panel != null && pressable.Count > 1)
        {
            foreach (var arrow in new[] { "up", "down", "left", "right" }) Key(scene, arrow);
            Assert.Contains(nav.Focused!.gameObject.name, pressable);
            var ringed = nav.Focused!.gameObject.name;
            // The ringed button takes Enter even on a screen whose table row names another main
            // button or none.
            Key(scene, "enter");
            Assert.Equal([ringed], pressed);
        }
    }

    /// <summary>
    /// The ring is lost in three ways here: by a click, by its panel closing, and by the pointer
    /// being used without a click.
    /// </summary>
    [Fact]
    public void A_click_lets_the_ring_go_and_the_ring_goes_with_its_panel()
    {
        using var scene = new PlayingScene(level: 9, play: false);
        var nav = scene.Host.World.UI.Navigation;
        Key(scene, "tab");
        Assert.Equal("playBtn", nav.Focused?.gameObject.name);
        scene.Press("settingBtn");
        Assert.Null(nav.Focused);
        Key(scene, "tab");
        Assert.Equal("settingUI", PanelStack.Of(nav.Focused!.gameObject)!.gameObject.name);
        Key(scene, "escape");
        Assert.Null(nav.Focused);
        Key(scene, "tab");
        nav.Used(InputDevice.Pointer);
        Assert.Null(nav.Focused);
    }

    [Fact]
    public void The_pass_card_takes_enter_as_its_collect_and_ignores_escape()
    {
        using var scene = new PlayingScene(level: 4);
        scene.LayOut([(0, 4), (1, 4), (2, 4), (3, 4)], goal: (3, 4));
        scene.Place(new BoxPlace(PlayerState.Stand, 0, 4));
        scene.Swipe(Swipe.Right);
        scene.Settle();
        scene.Host.Swipe(Swipe.Right);
        scene.Settle();
        // Waits for the button as well as the card, since Enter or Space has nothing to press
        // until the button is shown.
        Assert.True(scene.Host.RunUntil(() => scene.Game.PassLevelUI!.activeSelf && scene.Shown("NextLevelBtn"), 6));
        var pressed = new List<string>();
        scene.Host.World.UI.Clicked += b => pressed.Add(b.gameObject.name);
        Key(scene, "escape");
        Assert.Empty(pressed);
        Assert.True(scene.Game.PassLevelUI!.activeSelf);
        Key(scene, "space");
        Assert.Equal(["NextLevelBtn"], pressed);
    }

    /// <summary>A row of four tiles with the box standing at its left end.</summary>
    private static void Row(PlayingScene scene)
    {
        scene.LayOut([(0, 4), (1, 4), (2, 4), (3, 4)], goal: (3, 4));
        scene.Place(new BoxPlace(PlayerState.Stand, 0, 4));
    }

    [Fact]
    public void R_starts_the_level_again_as_a_fall_does_without_the_fall_and_only_while_the_board_is_open()
    {
        // The skin state is seeded so that the skin button can be pressed later, to cover the
        // board with a panel.
        using var scene = new PlayingScene(level: 9, prefs: [new("hasSkin", "2")]);
        var said = new List<string>();
        scene.Box.Moved += (what, _, _) => said.Add(what);
        // Counting starts after the scene's own first load, so the expected 1 is the restart
        // alone.
        int loads = 0;
        scene.Game.LevelLoaded += (_, _) => loads++;
        Row(scene);
        scene.Swipe(Swipe.Right);
        scene.Settle();
        Key(scene, "r");
        scene.Settle();
        Assert.Contains("restart", said);
        Assert.DoesNotContain("fall", said);
        Assert.Equal(1, loads);
        Assert.Equal(9, scene.Game.UIShowLevelCount);

        // With the skin panel over the board R must do nothing, so the number of loads stays at 1.
        scene.Press("SkinBtn");
        Key(scene, "r");
        scene.Host.Step(5);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void The_stick_rolls_once_per_push_past_its_dead_zone_and_the_pad_buttons_do_what_their_keys_do()
    {
        using var scene = new PlayingScene(level: 9, play: false);
        var world = scene.Host.World;
        var pressed = new List<string>();
        world.UI.Clicked += b => pressed.Add(b.gameObject.name);
        ScriptCommand.Pad(world, "start");
        scene.Host.Step();
        Assert.Equal(["settingBtn"], pressed);
        // Both buttons are sent before a single step and must be handled in order: B closes the
        // settings, and only then does A find the home screen's play button.
        ScriptCommand.Pad(world, "b");
        ScriptCommand.Pad(world, "a");
        scene.Host.Step();
        Assert.Equal(["settingBtn", "closeSettingBtn", "playBtn"], pressed);
        Assert.Equal(InputDevice.Pad, world.UI.Navigation.LastDevice);

        var rolls = 0;
        scene.Box.Moved += (what, _, _) => { if (what is "roll" or "wobble") rolls++; };
        Row(scene);
        // A push of 0.4 is too weak and 0.8 is enough. The small changes in x and y while the
        // stick is held must not count as a new push, and falling back to 0.2 readies it for the
        // next. Settling after each position lets the box come to rest, so a held stick has its
        // chance to roll again.
        foreach (var (x, y) in new[] { (0.4f, 0f), (1f, 0.1f), (1f, 0f), (0.9f, 0.2f), (0.2f, 0f), (0.8f, 0f) })
        {
            ScriptCommand.Stick(world, x, y);
            scene.Settle();
        }
        // Under the dead zone nothing, one roll for the push held over three frames, one more after it came back.
        Assert.Equal(2, rolls);
    }

    [Fact]
    public void The_guided_tip_names_the_pads_controls_once_a_pad_is_used_and_the_keys_again_after_a_key()
    {
        // The tip follows the device used last, so it must change while it is on screen, in both
        // directions.
        using var scene = new PlayingScene(level: 1);
        var text = scene.Host.World.Find("LeftRightTipsText")!.GetComponent<Text>()!;
        Assert.Contains("→, D", text.text);
        ScriptCommand.Pad(scene.Host.World, "right");
        scene.Host.Step();
        Assert.Contains("stick", text.text);
        Key(scene, "right");
        Assert.Contains("→, D", text.text);
    }

    /// <summary>
    /// The rows cover an unknown key, an unknown pad button, a stick value out of range, a missing
    /// second value and NaN. NaN needs its own row because it compares false with both limits, so a
    /// check for too small or too large alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("key nosuch", "key takes")]
    [InlineData("pad x", "pad takes")]
    [InlineData("stick 2 0", "stick takes")]
    [InlineData("stick 1", "stick takes")]
    [InlineData("stick NaN 0", "stick takes")]
    public void Script_lines_for_keys_and_the_pad_say_what_they_take(string line, string error)
    {
        // The 3 is the line number that the error text must begin with.
        var (command, problem) = ScriptCommand.ParseLine(line, 3);
        Assert.Null(command);
        Assert.Contains(error, problem);
        Assert.StartsWith("line 3:", problem);
    }
}
