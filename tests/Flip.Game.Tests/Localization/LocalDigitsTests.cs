/*
 * Plays the real scene in Persian and in English and checks that the number texts on screen carry
 * the digits of the current language. PlayingScene starts the game on a level with a language and
 * stored prefs, a button press or a direct write changes what is shown, and stepping the host lets
 * the digits be converted before the text is read. The current language is static state, so a test
 * that switches to Persian goes back to English before it ends.
 */
using Flip.Engine;
using Flip.Game.Localization;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.Game;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Localization;

/// <summary>Numbers the game writes from code (scores, counts, the clock) in the digits of the language shown.</summary>
[Collection(StorageCollection.Name)]
public sealed class LocalDigitsTests
{
    [Fact]
    public void A_Persian_player_reads_every_number_of_the_IQ_panel_and_the_star_counter_in_Persian_digits_and_back_in_English()
    {
        using var scene = new PlayingScene(level: 5, language: "Persian",
            prefs: [new("hasIQ", "2"), new("IQCount", "37"), new("starCount", "42"), new("task1CompleteLevelCount", "3"), new("LastLoginTime", "2026-12-23T08:00:00.0000000+00:00")]);
        scene.Press("IQBtn");
        scene.Host.Step(2);
        var shown = Shown(scene.Host.World).ToList();
        // These four checks come first so that the search for Latin digits below can't pass on an
        // empty or partial list.
        Assert.Contains(shown, t => t.name == "IQCountText");
        Assert.Contains(shown, t => t.name == "StarCount");
        Assert.Contains(shown, t => t.name == "Task1ProgressText");
        Assert.Contains(shown, t => t.name.StartsWith("Task1DayReward"));
        var latin = shown.Where(t => t.text.Any(char.IsAsciiDigit)).Select(t => $"{t.name}: {t.text}").ToList();
        Assert.True(latin.Count == 0, string.Join("\n", latin));
        Assert.Equal("۳۷", scene.Game.IQCountText!.text);
        Assert.Equal("( ۳/۱۲ )", scene.Game.Task1ProgressText!.text);

        LocalizationManager.CurrentLanguage = "English";
        // The switch reaches texts already on screen only after a frame, hence the step before
        // reading them.
        scene.Host.Step();
        Assert.Equal("37", scene.Game.IQCountText!.text);
        Assert.Equal("42", scene.Game.StarCount!.text);
    }

    [Fact]
    public void A_number_written_later_takes_the_digits_before_the_frame_is_drawn()
    {
        using var scene = new PlayingScene(level: 5, language: "Persian");
        try
        {
            scene.Game.StarCount!.text = "105";
            scene.Host.Step();
            Assert.Equal("۱۰۵", scene.Game.StarCount.text);
        }
        finally { LocalizationManager.CurrentLanguage = "English"; }
    }

    private static IEnumerable<Text> Shown(World world)
    {
        var found = new List<Text>();
        world.Find("Canvas")!.GetComponentsInChildren(found);
        // The "and" binds before the "or": a text counts when it is active and has a LocalNumber,
        // while the two named counters count by name alone.
        return found.Where(t => t.gameObject.activeInHierarchy && t.gameObject.GetComponent<LocalNumber>() != null || t.name is "StarCount" or "IQCountText");
    }
}
