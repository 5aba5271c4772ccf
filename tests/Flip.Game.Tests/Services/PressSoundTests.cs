/*
 * Counts how often the button click clip is played, to check that presses close together are
 * merged into one sound.
 */
using Flip.Engine;
using Flip.Game.Services;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Services;

[Collection(StorageCollection.Name)]
public sealed class PressSoundTests
{
    private static int Clicks(PlayingScene scene) => scene.Host.Audio.Played.Count(p => p.clip == SoundLibrary.ButtonClick);

    // A button pressed again at once (a double click, a key that repeats) is heard once; presses apart, or of another
    // button, are each heard.
    [Theory]
    [InlineData("ShakeBtn", 0.0, 1)]
    [InlineData("ShakeBtn", 0.05, 1)]
    [InlineData("ShakeBtn", 0.2, 2)]
    [InlineData("closeSettingBtn", 0.0, 1)]
    [InlineData("closeSettingBtn", 0.02, 2)]
    public void A_button_pressed_again_at_once_makes_one_press_sound(string second, double apart, int sounds)
    {
        using var scene = new PlayingScene(level: 8, play: false);
        Assert.True(scene.Host.Click("settingBtn"));
        scene.Host.RunSeconds(0.5);
        // Taken after the settings have opened, so the click that opened them is not counted.
        int before = Clicks(scene);

        Assert.True(scene.Host.Click("ShakeBtn"));
        // With no time apart even another button adds no sound, but after 0.02 s it does; the same
        // button is still silent at 0.05 s and heard again at 0.2 s.
        scene.Host.RunSeconds(apart);
        Assert.True(scene.Host.Click(second));
        scene.Host.Step();

        Assert.Equal(sounds, Clicks(scene) - before);
    }

    [Fact]
    public void The_game_and_the_sdk_sound_players_share_one_press_sound()
    {
        using var scene = new PlayingScene(level: 8, play: false);
        int before = Clicks(scene);

        // Both players are called before a frame runs, so two separate limits would give two
        // sounds.
        SoundManager.PlayBtnSound();
        MySound.PlayBtnSound();
        scene.Host.Step();

        Assert.Equal(1, Clicks(scene) - before);
    }
}
