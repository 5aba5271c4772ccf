using Flip.Engine;
using Flip.Game.Services;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Services;

[Collection(StorageCollection.Name)]
public sealed class PressSoundTests
{
    private static int Clicks(PlayingScene scene) => scene.Host.Audio.Played.Count(p => p.clip == SoundLibrary.ButtonClick);

    // A double click, or the game's and the SDK's handlers of one press, is one press sound; presses apart are each heard.
    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(0.05, 1)]
    [InlineData(0.2, 2)]
    public void Presses_close_together_make_one_press_sound(double apart, int sounds)
    {
        using var scene = new PlayingScene(level: 8, play: false);
        int before = Clicks(scene);

        Assert.True(scene.Host.Click("settingBtn"));
        scene.Host.RunSeconds(apart);
        Assert.True(scene.Host.Click("closeSettingBtn"));
        scene.Host.Step();

        Assert.Equal(sounds, Clicks(scene) - before);
    }

    [Fact]
    public void The_game_and_the_sdk_sound_players_share_one_press_sound()
    {
        using var scene = new PlayingScene(level: 8, play: false);
        int before = Clicks(scene);

        SoundManager.PlayBtnSound();
        MySound.PlayBtnSound();
        scene.Host.Step();

        Assert.Equal(1, Clicks(scene) - before);
    }
}
