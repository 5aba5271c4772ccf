/*
 * Exercises the static play calls of SoundManager in a headless SoundScene, where time moves only
 * when a test steps or runs the host. A play takes an emitter object from the game pool, sets its
 * clip, volume and place, starts it at once or after a delay, and parks it again when the clip
 * ends. The tests follow this through the scene's Taken and Parked lists and the host's record of
 * played clips. Volume and mute are static, so the scene resets them when it is built and when it
 * is disposed.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Services;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Services;

/// <summary>
/// xUnit runs the classes of one collection one after another, which the static volume, mute flag
/// and player instance need, since parallel tests would overwrite each other's.
/// </summary>
[Collection(StorageCollection.Name)]
public sealed class SoundManagerTests
{
    private static readonly AudioClip Land = new("land", 1.0f);

    /// <summary>Calls the overload named by its parameters; "btn" is <see cref="SoundManager.PlayBtnSound"/>.</summary>
    private static void Play(string overload, AudioClip? clip, float volume, GameObject? at, float delay)
    {
        // Arguments that the chosen overload does not take are ignored, so a test can pass the
        // full set each time; an unknown name throws instead of passing silently.
        switch (overload)
        {
            case "btn": SoundManager.PlayBtnSound(); break;
            case "clip": SoundManager.PlaySound(clip); break;
            case "clip,volume": SoundManager.PlaySound(clip, volume); break;
            case "clip,volume,delay": SoundManager.PlaySound(clip, volume, delay); break;
            case "clip,obj": SoundManager.PlaySound(clip, at); break;
            case "clip,volume,obj": SoundManager.PlaySound(clip, volume, at); break;
            case "clip,obj,delay": SoundManager.PlaySound(clip, at, delay); break;
            case "clip,volume,obj,delay": SoundManager.PlaySound(clip, volume, at, delay); break;
            default: throw new ArgumentException(overload);
        }
    }

    public static readonly TheoryData<string> Overloads = new()
    {
        "btn", "clip", "clip,volume", "clip,volume,delay", "clip,obj", "clip,volume,obj", "clip,obj,delay", "clip,volume,obj,delay",
    };

    /// <summary>
    /// Overloads without a volume use soundVolume, 0.7 here. A given volume replaces it and is not
    /// scaled by it: 0.3 stays 0.3 rather than becoming 0.21.
    /// </summary>
    [Theory]
    [InlineData("btn", 0.7f, false, 0f)]
    [InlineData("clip", 0.7f, false, 0f)]
    [InlineData("clip,volume", 0.3f, false, 0f)]
    [InlineData("clip,volume,delay", 0.3f, false, 0.5f)]
    [InlineData("clip,obj", 0.7f, true, 0f)]
    [InlineData("clip,volume,obj", 0.3f, true, 0f)]
    [InlineData("clip,obj,delay", 0.7f, true, 0.5f)]
    [InlineData("clip,volume,obj,delay", 0.3f, true, 0.5f)]
    public void Each_overload_sets_up_a_pooled_emitter_with_its_volume_and_placement(string overload, float volume, bool threeD, float delay)
    {
        using var scene = new SoundScene();
        SoundManager.soundVolume = 0.7f;
        var speaker = new GameObject("Speaker");
        speaker.transform.position = new Vector3(2, 0, 4);

        Play(overload, Land, 0.3f, speaker, delay);

        var emitter = Assert.Single(scene.Taken);
        string expectedClip = overload == "btn" ? "button_click" : "land";
        Assert.Equal(expectedClip, emitter.clip!.name);
        Assert.Equal(volume, emitter.volume);
        Assert.Same(scene.Pool!.transform, emitter.transform.parent);
        // Without an object the emitter sits at the pool's own place, which is away from the
        // origin so that a position left at zero would show up.
        Assert.Equal(threeD ? new Vector3(2, 0, 4) : SoundScene.PoolPlace, emitter.transform.position);
        Assert.Equal(threeD ? 1f : 0f, emitter.spatialBlend);
        if (threeD) Assert.Equal((5f, 15f), (emitter.minDistance, emitter.maxDistance));

        if (delay > 0) Assert.Empty(scene.Host.Audio.Played);
        // The extra 0.05 s carries the run just past the start: 0.55 s for a delay of 0.5 s, or
        // 0.05 s for none.
        scene.Host.RunSeconds(delay + 0.05);
        Assert.Equal([(expectedClip, volume)], scene.Host.Audio.Played);
    }

    /// <summary>
    /// A negative volume counts as silent, like zero. The rows with soundVolume 0 use overloads
    /// that take no volume of their own, so there the shared setting alone must stop the play.
    /// </summary>
    [Theory]
    [InlineData("clip,volume", 1f, 0f, false, true)]
    [InlineData("clip,volume", 1f, -0.5f, false, true)]
    [InlineData("clip", 0f, 1f, false, true)]
    [InlineData("btn", 0f, 1f, false, true)]
    [InlineData("clip,obj,delay", 0f, 1f, false, true)]
    [InlineData("clip,volume", 1f, 1f, true, true)]
    [InlineData("btn", 1f, 1f, true, true)]
    [InlineData("clip,volume,obj", 1f, 1f, false, false)]
    public void Nothing_is_played_and_no_emitter_taken_at_volume_zero_when_muted_or_without_a_clip(string overload, float soundVolume, float volume, bool muted, bool withClip)
    {
        using var scene = new SoundScene();
        SoundManager.soundVolume = soundVolume;
        SoundManager.isMute = muted;

        Play(overload, withClip ? Land : null, volume, new GameObject("Speaker"), 0.5f);
        // One second outlasts the 0.5 s delay, so a play that was merely postponed would be seen.
        scene.Host.RunSeconds(1);

        Assert.Empty(scene.Host.Audio.Played);
        Assert.DoesNotContain(scene.Host.World.Objects, o => o.name == "AudioSource");
        // The dictionary stays without even an empty list for the prefab, so the call must give up
        // before it reaches the pool.
        Assert.Empty(scene.Pool!.objectsInPoolDic);
    }

    [Theory]
    [MemberData(nameof(Overloads))]
    public void Without_a_sound_player_every_overload_does_nothing(string overload)
    {
        using var scene = new SoundScene(withPlayer: false);
        Play(overload, Land, 1f, new GameObject("Speaker"), 0.5f);
        scene.Host.RunSeconds(1);
        Assert.Empty(scene.Host.Audio.Played);
        Assert.DoesNotContain(scene.Host.World.Objects, o => o.name == "AudioSource");
    }

    [Fact]
    public void Without_the_game_pool_a_play_does_nothing()
    {
        // The player exists but has no pool to take an emitter from; both the flat and the placed
        // call must return without throwing.
        using var scene = new SoundScene(withPool: false);
        SoundManager.PlaySound(Land);
        SoundManager.PlaySound(Land, 1f, new GameObject("Speaker"));
        scene.Host.RunSeconds(1);
        Assert.Empty(scene.Host.Audio.Played);
    }

    [Fact]
    public void An_emitter_goes_back_after_its_clip_and_overlapping_emitters_are_reused_earliest_parked_first()
    {
        using var scene = new SoundScene();
        var longClip = new AudioClip("win", 1.0f);
        var shortClip = new AudioClip("warn", 0.5f);

        SoundManager.PlaySound(longClip);
        SoundManager.PlaySound(shortClip);
        // Records which object plays which clip while the names still tell them apart; reuse later
        // gives the same objects other clips.
        var taken = scene.Taken.ToDictionary(s => s.clip!.name, s => s.gameObject);
        Assert.Equal(2, taken.Count);
        Assert.All(taken.Values, e => Assert.Equal("AudioSource", e.name));

        // The checks fall at 0.55, 0.95 and 1.05 s. The 0.5 s clip is back by the first, and the
        // 1.0 s clip is still out at the second and back by the third.
        scene.Host.RunSeconds(0.55);
        Assert.Equal([taken["warn"]], scene.Parked);
        scene.Host.RunSeconds(0.4);
        Assert.Single(scene.Parked);
        scene.Host.RunSeconds(0.1);
        Assert.Equal([taken["warn"], taken["win"]], scene.Parked);
        Assert.All(scene.Parked, e => Assert.False(e.activeSelf));

        // The parked list is served from the front, so "fall" gets the emitter of "warn", which
        // was parked first, and "jump" gets that of "win". The object count stays at two because
        // nothing new is created.
        SoundManager.PlaySound(new AudioClip("fall", 0.3f));
        Assert.Same(taken["warn"], Assert.Single(scene.Taken).gameObject);
        SoundManager.PlaySound(new AudioClip("jump", 0.3f));
        Assert.Equal(2, scene.Taken.Count);
        Assert.Empty(scene.Parked);
        Assert.Equal(2, scene.Host.World.Objects.Count(o => o.name == "AudioSource"));
        Assert.Equal(["win", "warn", "fall", "jump"], scene.PlayedClips);
    }

    [Fact]
    public void A_3d_sound_stays_where_it_started_when_its_object_moves_on()
    {
        using var scene = new SoundScene();
        var box = new GameObject("PlayerControl");
        box.transform.position = new Vector3(1, 1, 1);
        SoundManager.PlaySound(Land, box);
        box.transform.position = new Vector3(3, 1, 5);
        // The ten steps must end before the one-second clip does, because the emitter is still
        // expected to be out of the pool.
        scene.Host.Step(10);
        Assert.Equal(new Vector3(1, 1, 1), Assert.Single(scene.Taken).transform.position);
    }

    [Fact]
    public void A_delayed_play_takes_its_emitter_at_once_starts_after_the_delay_and_returns_a_clip_length_later()
    {
        using var scene = new SoundScene();
        SoundManager.PlaySound(Land, 0.8f, 1.5f);
        var emitter = Assert.Single(scene.Taken);

        // With a delay of 1.5 s and a clip of 1.0 s, the emitter starts at 1.5 and returns at 2.5.
        // The checks stand on either side of both moments: 1.45 and 1.55, then 2.45 and 2.6.
        scene.Host.RunSeconds(1.45);
        Assert.Empty(scene.Host.Audio.Played);
        Assert.True(emitter.gameObject.activeSelf);

        scene.Host.RunSeconds(0.1);
        Assert.Equal([("land", 0.8f)], scene.Host.Audio.Played);

        scene.Host.RunSeconds(0.9);
        Assert.True(emitter.gameObject.activeSelf);
        scene.Host.RunSeconds(0.15);
        Assert.Equal([emitter.gameObject], scene.Parked);
    }

    [Fact]
    public void A_second_sound_player_destroys_its_own_object_and_plays_go_to_the_first()
    {
        using var scene = new SoundScene();
        var second = new GameObject("SoundManager2").AddComponent<SoundManager>();
        second.audioSourcePrefab = SoundResources.AudioSourceTemplate;
        // A different button clip on the second player would reveal a play that went through it.
        second.btnSound = new AudioClip("other", 0.2f);
        scene.Host.Step();

        Assert.False(GameObject.IsAlive(second.gameObject));
        Assert.Same(scene.Player, SoundManager.Instance);
        SoundManager.PlayBtnSound();
        Assert.Equal(["button_click"], scene.PlayedClips);
    }
}
