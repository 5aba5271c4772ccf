/*
 * Covers MySound, whose static Play methods take an AudioSource object from MyPool, place it under
 * the player, play the clip and park the object again when it ends. The constructor gives the
 * tests a fresh host, a pool and a player, and Dispose resets the static volume and mute. Playing
 * needs both a live player and a live pool. Results are read from the host's record of played
 * clips and from which emitter objects are active.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Services;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Services;

[Collection(StorageCollection.Name)]
public sealed class MySoundTests : IDisposable
{
    /// <summary>
    /// Away from the origin, so a 2D sound placed at the pool can be told from one placed at zero.
    /// </summary>
    private static readonly Vector3 PoolPlace = new(0, 5, 0);
    private static readonly AudioClip Coins = new("coins_in", 1.0f);
    private readonly HeadlessHost _host;
    private readonly MyPool _pool;
    private readonly MySound _player;

    /// <summary>
    /// Templates are registered before the MySound component is added, because the player loads its
    /// emitter template from those resources.
    /// </summary>
    public MySoundTests()
    {
        MySound.SoundVolume = 1f;
        MySound.isMute = false;
        SoundResources.RegisterTemplates();
        _host = new HeadlessHost();
        var poolObj = new GameObject("MyPool");
        poolObj.transform.position = PoolPlace;
        _pool = poolObj.AddComponent<MyPool>();
        _player = new GameObject("MySound").AddComponent<MySound>();
        _player.buttonSound = new AudioClip("button_click", 0.2f);
    }

    /// <summary>
    /// Volume and mute are static and would otherwise carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        MySound.SoundVolume = 1f;
        MySound.isMute = false;
    }

    /// <summary>
    /// Maps a name from the test data to one overload. Arguments that the overload lacks are
    /// ignored: "btn" uses none of them and "3d" drops volume and delay.
    /// </summary>
    private static void Play(string overload, AudioClip? clip, float volume, Vector3 point, float delay)
    {
        switch (overload)
        {
            case "btn": MySound.PlayBtnSound(); break;
            case "2d": MySound.Play2DSound(clip); break;
            case "2d,volume": MySound.Play2DSound(clip, volume); break;
            case "2d,volume,delay": MySound.Play2DSound(clip, volume, delay); break;
            case "3d": MySound.Play3DSound(point, clip); break;
            case "3d,volume": MySound.Play3DSound(point, clip, volume); break;
            case "3d,volume,delay": MySound.Play3DSound(point, clip, volume, delay); break;
            default: throw new ArgumentException(overload);
        }
    }

    /// <summary>
    /// Emitters in use are the active ones, since parking deactivates them. The array is a
    /// snapshot, so a reference taken from it stays usable after parking.
    /// </summary>
    private IReadOnlyList<AudioSource> Taken =>
        _host.World.Objects.Where(o => o.name == "AudioSource" && o.activeSelf).Select(o => o.GetComponent<AudioSource>()!).ToArray();

    [Theory]
    [InlineData("btn", 0.6f, false, 0f)]
    [InlineData("2d", 0.6f, false, 0f)]
    [InlineData("2d,volume", 0.25f, false, 0f)]
    [InlineData("2d,volume,delay", 0.25f, false, 0.5f)]
    [InlineData("3d", 0.6f, true, 0f)]
    [InlineData("3d,volume", 0.25f, true, 0f)]
    [InlineData("3d,volume,delay", 0.25f, true, 0.5f)]
    public void Each_overload_plays_under_the_player_and_parks_in_the_sdk_pool_afterwards(string overload, float volume, bool threeD, float delay)
    {
        // Overloads without a volume play at this 0.6. A volume passed in replaces it and is not
        // scaled by it: 0.25 stays 0.25, not 0.15.
        MySound.SoundVolume = 0.6f;
        var point = new Vector3(-3, 0, 2);
        Play(overload, Coins, 0.25f, point, delay);

        var emitter = Assert.Single(Taken);
        Assert.Same(_player.transform, emitter.transform.parent);
        // 3D sounds go to the given point, while 2D ones keep the pool's place even though their
        // parent is the player.
        Assert.Equal(threeD ? point : PoolPlace, emitter.transform.position);
        Assert.Equal(threeD ? 1f : 0f, emitter.spatialBlend);
        if (threeD) Assert.Equal((5f, 15f), (emitter.minDistance, emitter.maxDistance));
        Assert.Equal(volume, emitter.volume);

        // The emitter is already taken during the delay, but nothing has been played yet.
        if (delay > 0) Assert.Empty(_host.Audio.Played);
        _host.RunSeconds(delay + 0.05);
        string expected = overload == "btn" ? "button_click" : "coins_in";
        Assert.Equal([(expected, volume)], _host.Audio.Played);

        // Together with the earlier 0.05 s this passes the end of the one-second clip, counted
        // from after the delay.
        _host.RunSeconds(1.0);
        Assert.Empty(Taken);
        Assert.Same(_pool.transform, emitter.transform.parent);
        Assert.Equal([emitter.gameObject], _pool.objectsInPoolDic["AudioSource"]);
    }

    /// <summary>
    /// One cause per row: a zero volume argument despite full SoundVolume, a zero SoundVolume,
    /// mute, and a missing clip. The "3d" row passes volume 1, but that overload does not use it.
    /// </summary>
    [Theory]
    [InlineData("2d,volume", 1f, 0f, false, true)]
    [InlineData("3d", 0f, 1f, false, true)]
    [InlineData("btn", 1f, 1f, true, true)]
    [InlineData("3d,volume", 1f, 1f, false, false)]
    public void Nothing_is_played_at_volume_zero_when_muted_or_without_a_clip(string overload, float soundVolume, float volume, bool muted, bool withClip)
    {
        MySound.SoundVolume = soundVolume;
        MySound.isMute = muted;
        Play(overload, withClip ? Coins : null, volume, Vector3.Zero, 0f);
        _host.RunSeconds(0.5);
        Assert.Empty(_host.Audio.Played);
        // A refused sound must not leave an emitter taken from the pool either.
        Assert.Empty(Taken);
    }

    [Fact]
    public void A_missing_player_or_pool_plays_nothing()
    {
        // First the pool is missing while the player lives.
        GameObject.Destroy(_pool.gameObject);
        _host.Step();
        MySound.Play2DSound(Coins);
        MySound.Play3DSound(Vector3.One, Coins);
        GameObject.Destroy(_player.gameObject);
        _host.Step();
        // A new pool is added so that in this second half only the player is missing.
        new GameObject("MyPool").AddComponent<MyPool>();
        MySound.Play2DSound(Coins);
        _host.RunSeconds(0.5);
        Assert.Empty(_host.Audio.Played);
    }

    [Fact]
    public void The_player_loads_the_emitter_template_keeps_one_instance_and_survives_a_scene_load()
    {
        var template = _player.audioSourcePrefab;
        Assert.Same(Resources.Load(SoundResources.AudioSourcePath), template);
        var copy = template!.Instantiate();
        Assert.Equal("AudioSource", copy.name);
        // The template carries a single AudioSource, set neither to loop nor to start by itself,
        // so the player decides when it sounds.
        var source = Assert.IsType<AudioSource>(Assert.Single(copy.Components));
        Assert.False(source.loop);
        Assert.False(source.playOnAwake);

        var second = new GameObject("MySound2").AddComponent<MySound>();
        _host.World.RegisterScene("Next", _ => { });
        _host.World.LoadSceneNow("Next");
        Assert.False(GameObject.IsAlive(second.gameObject));
        Assert.Same(_player, MySound.Instance);
        // Sounding after the load shows that the pool survived along with the player, since both
        // are needed.
        MySound.PlayBtnSound();
        Assert.Equal(["button_click"], _host.Audio.Played.Select(p => p.clip));
    }
}
