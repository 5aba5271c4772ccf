/*
 * Checks the main game's home screen: play and back, settings, reset, links, rating, sharing and
 * the skip without a video. Most tests open a scene with play false, click buttons by name through
 * the headless host, then look at the game's objects and at the saved values. Restart and reset
 * load the scene anew, which replaces Game.instance, so after them the new instance has to be
 * read.
 */
using Flip.Engine;
using Flip.Game.Sdk;
using Flip.Game.Services;
using Flip.Game.State;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

/// <summary>
/// The shared collection keeps xUnit from running these tests beside others that use storage. They
/// need that, as saved keys, RemoteConfig, GameData and the current game are all reached through
/// static members.
/// </summary>
[Collection(StorageCollection.Name)]
public sealed class HomeScreenTests
{
    [Fact]
    public void A_fresh_install_starts_on_the_home_screen_with_sound_and_haptics_on_and_input_closed()
    {
        using var scene = new PlayingScene(level: 1, play: false);
        var g = scene.Game;
        Assert.True(g.homeUI!.activeSelf);
        Assert.False(g.SoundLockObj!.activeSelf);
        Assert.False(g.ShakeLockObj!.activeSelf);
        Assert.False(g.SkinBtn!.activeSelf);
        Assert.False(g.IQBtn!.activeSelf);
        Assert.Equal(1, g.UIShowLevelCount);
        Assert.False(MyData.CanTouch);
        Assert.True(g.nameEN!.activeSelf);
        Assert.False(g.nameCN!.activeSelf);
    }

    [Fact]
    public void Play_hides_home_and_opens_input_and_back_returns_to_it()
    {
        using var scene = new PlayingScene(level: 3, play: false);
        Assert.True(scene.Host.Click("playBtn"));
        Assert.False(scene.Game.homeUI!.activeSelf);
        Assert.True(MyData.CanTouch);
        // startLevel moves together with CanTouch: both are set by play and cleared by back.
        Assert.True(GameData.startLevel);
        Assert.True(scene.Host.Click("backBtn"));
        Assert.True(scene.Game.homeUI.activeSelf);
        Assert.False(MyData.CanTouch);
        Assert.False(GameData.startLevel);
    }

    [Fact]
    public void With_fka_on_the_play_button_is_hidden_and_play_keeps_input_closed()
    {
        // Set before the scene is built, so that the game meets the value from its start. The
        // scene is disposed inside the try block, before the finally block resets the settings for
        // later tests.
        RemoteConfig.Set("fka", "true");
        try
        {
            using var scene = new PlayingScene(level: 3, play: false);
            Assert.False(scene.Game.playBtn!.gameObject.activeSelf);
            // Called directly because the hidden button cannot be clicked; input must stay closed
            // even when the handler runs.
            scene.Game.OnClickPlayBtn();
            Assert.False(MyData.CanTouch);
        }
        finally { RemoteConfig.Reset(); }
    }

    [Fact]
    public void Sound_and_haptics_toggles_store_their_values_and_survive_a_restart()
    {
        using (var scene = new PlayingScene(level: 3, play: false))
        {
            scene.Host.Click("settingBtn");
            Assert.True(scene.Game.settingUI!.activeSelf);
            scene.Host.Click("SoundBtn");
            scene.Host.Click("ShakeBtn");
            Assert.Equal(0f, SavedKeys.soundVolume.Get());
            Assert.Equal(0, SavedKeys.canHaptic.Get());
            Assert.Equal(0f, SoundManager.soundVolume);
            // Sound is clicked three times in all: 1 to 0, back to 1, then to 0 again. This shows
            // that the button works both ways, and leaves it off for the restart to find.
            scene.Host.Click("SoundBtn");
            Assert.Equal(1f, SavedKeys.soundVolume.Get());
            scene.Host.Click("SoundBtn");
            scene.Host.Click("closeSettingBtn");
            Assert.False(scene.Game.settingUI.activeSelf);
            // The same data folder, started again.
            scene.Host.World.LoadScene(Scenes.FlipScene.Name);
            // A frame has to run after the load before the new scene's objects are looked at.
            scene.Host.Step();
            Assert.True(Flip.Game.Game.instance!.SoundLockObj!.activeSelf);
            Assert.True(Flip.Game.Game.instance.ShakeLockObj!.activeSelf);
            // The music itself must start silent; a correct lock icon alone would not prove that
            // the stored volume was applied.
            Assert.Equal(0f, Flip.Game.Game.instance.BGAudioSource!.volume);
        }
    }

    [Fact]
    public void Reset_asks_first_then_goes_back_to_level_one_and_keeps_every_other_value()
    {
        using var scene = new PlayingScene(level: 9, play: false, prefs: [new("starCount", "44"), new("IQCount", "17"), new("specialLevelIsReward", "0")]);
        // Level 9 is written to the store itself, because the checks below compare the saved key
        // and not just the running game.
        SavedKeys.UIShowLevelCount.Set(9);
        var before = scene.Game;
        scene.Host.Click("settingBtn");
        Assert.True(scene.Host.Click("resetLevelBtn"));
        // The reset asks first; keeping on changes nothing.
        Assert.True(scene.Game.ResetConfirmUI!.activeSelf);
        Assert.True(scene.Host.Click("CancelResetBtn"));
        scene.Host.Step(2);
        Assert.False(scene.Game.ResetConfirmUI.activeSelf);
        Assert.Equal(9, SavedKeys.UIShowLevelCount.Get());
        // The same instance after two frames means that cancelling did not reload the scene.
        Assert.Same(before, Flip.Game.Game.instance);

        Assert.True(scene.Host.Click("resetLevelBtn"));
        Assert.True(scene.Host.Click("ConfirmResetBtn"));
        scene.Host.Step(2);
        Assert.Equal(1, SavedKeys.UIShowLevelCount.Get());
        // Stars, IQ and the special level flag differ from one another and from the new level 1,
        // so a reset that wiped or mixed up the keys would be noticed.
        Assert.Equal(44, SavedKeys.starCount.Get());
        Assert.Equal(17, SavedKeys.IQCount.Get());
        Assert.Equal(0, SavedKeys.specialLevelIsReward.Get());
        // A new instance proves that the confirmed reset loaded the scene again instead of
        // changing the level in place.
        Assert.NotSame(before, Flip.Game.Game.instance);
        Assert.Equal(1, Flip.Game.Game.instance!.UIShowLevelCount);
    }

    [Theory]
    [InlineData("privacyBtn", "/privacy-policy/")]
    [InlineData("termsBtn", "/terms-conditions/")]
    [InlineData("UpdateBtn", "/games/flip/")]
    public void Links_open_their_addresses(string button, string path)
    {
        using var scene = new PlayingScene(level: 3, play: false);
        scene.Host.Click("settingBtn");
        Assert.True(scene.Host.Click(button));
        // The end of the address is compared, so the cases depend on the page and not on the site
        // that serves it.
        Assert.Contains(scene.Host.Urls.Opened, u => u.EndsWith(path));
    }

    [Fact]
    public void Rate_and_share_are_offered_from_level_eight_one_at_a_time()
    {
        using var scene = new PlayingScene(level: 7, play: false);
        Assert.False(scene.Game.HomeUIRateBtn!.activeSelf || scene.Game.HomeUIShareBtn!.activeSelf);
        // Level 7 offers neither button. The twelve loads from 8 to 19 must each offer exactly
        // one, whichever it is.
        for (int level = 8; level < 20; level++)
        {
            scene.Game.UIShowLevelCount = level;
            scene.Game.LoadLevel(level);
            Assert.True(scene.Game.HomeUIRateBtn.activeSelf ^ scene.Game.HomeUIShareBtn!.activeSelf);
            Assert.False(scene.Game.HomeUISkipBtn!.activeSelf);
        }
        // The last load may have left either button hidden, so each is shown by hand before it is
        // clicked.
        scene.Game.HomeUIRateBtn.SetActive(true);
        Assert.True(scene.Host.Click("HomeUIRateBtn"));
        Assert.Equal(1, SavedKeys.hasClickRate.Get());
        // Rating hides the button at once and is remembered in hasClickRate.
        Assert.False(scene.Game.HomeUIRateBtn.activeSelf);
        scene.Game.HomeUIShareBtn.SetActive(true);
        Assert.True(scene.Host.Click("HomeUIShareBtn"));
        Assert.Single(scene.Host.Shares.Shared);
        Assert.Equal(MyGameConfig.ShareText, scene.Host.Shares.Shared[0].text);
        Assert.Equal(MyGameConfig.StoreURL, scene.Host.Shares.Shared[0].link);
        Assert.NotNull(scene.Host.World.Find("TipsText"));
    }

    [Fact]
    public void Skip_without_a_video_shows_the_tip_for_one_second_and_changes_nothing()
    {
        using var scene = new PlayingScene(level: 5);
        // The placement is static and may hold a value from an earlier test; cleared here, it can
        // show at the end that the failed skip claimed nothing.
        GameData.RwdPlacement = GameData.AdPlacement.none;
        // Shown by hand, so that the test need not wait for the game to offer it.
        scene.Game.HomeUISkipBtn!.SetActive(true);
        Assert.True(scene.Host.Click("HomeUISkipBtn"));
        Assert.True(scene.Game.VideoTipsUI!.activeSelf);
        Assert.Equal("Video not ready!", scene.Game.VideoTipsText!.text);
        // 1.05 seconds is just past the tip's one second.
        scene.Host.RunSeconds(1.05);
        Assert.False(scene.Game.VideoTipsUI.activeSelf);
        Assert.Equal(5, scene.Game.UIShowLevelCount);
        Assert.Equal(GameData.AdPlacement.none, GameData.RwdPlacement);
    }
}
