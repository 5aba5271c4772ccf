/*
 * Drives a headless game scene to check that stored switches for sound and haptics reach the
 * output. Each test seeds a preference, subscribes a local handler to a static event, acts through
 * clicks or a swipe, and then compares what the handler collected with the expected result.
 * Because the events are static, the handlers come off in finally blocks; left on, they would keep
 * collecting from later tests.
 */
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Platform;
using Flip.Game.Sdk;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Services;

/// <summary>The player's sound and haptics switches hold for everything the game plays, the SDK's own panels and a fall included.</summary>
[Collection(StorageCollection.Name)]
public sealed class SwitchesTests
{
    [Theory]
    [InlineData("0", 0f)]
    [InlineData("1", 1f)]
    public void The_sdk_panels_buttons_follow_the_sound_switch_and_are_reported_like_the_games_sounds(string stored, float volume)
    {
        using var scene = new PlayingScene(level: 3, play: false, prefs: [new("UIShowLevelCount", "3"), new("soundVolume", stored)]);
        var requests = new List<(string clip, float volume)>();
        void Note(AudioClip c, float v) => requests.Add((c.name, v));
        Flip.Game.Services.SoundEvents.Requested += Note;
        try
        {
            Assert.True(scene.Host.Click("noAdsBtn"));
            scene.Host.Step();
            // Whatever opening the panel caused is counted and cleared here, so the checks below
            // concern the close button alone.
            int heard = scene.Host.Audio.Played.Count;
            requests.Clear();
            // The panel's close button is the SDK's own: it clicks through the SDK's player.
            Assert.True(scene.Host.Click("closeBtn"));
            scene.Host.RunSeconds(0.5);
            Assert.Equal([("button_click", volume)], requests);
            // At volume 0 the request is still reported, but the played count stays at heard; at
            // volume 1 it rises by exactly one.
            Assert.Equal(volume > 0 ? heard + 1 : heard, scene.Host.Audio.Played.Count);
            if (volume == 0) Assert.Empty(scene.Host.Audio.Played);
        }
        finally { Flip.Game.Services.SoundEvents.Requested -= Note; }
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    public void A_fall_shakes_only_with_haptics_on(string stored, bool shakes)
    {
        using var scene = new PlayingScene(level: 5, prefs: [new("canHaptic", stored)]);
        scene.LayOut([(1, 4), (2, 4)]);
        scene.Place(new BoxPlace(PlayerState.Stand, 1, 4));
        var haptics = new List<HapticKind>();
        void Note(HapticKind k) => haptics.Add(k);
        MyShake.Triggered += Note;
        try
        {
            scene.Host.Swipe(Swipe.Left);
            Assert.True(scene.Host.RunUntil(() => scene.Box.isPlayerDie, 1));
            scene.Host.RunSeconds(0.5);
        }
        finally { MyShake.Triggered -= Note; }
        Assert.Equal(shakes, haptics.Contains(HapticKind.HeavyImpact));
        // Switched off, the list must be wholly empty, not merely free of the heavy impact.
        if (!shakes) Assert.Empty(haptics);
    }
}
