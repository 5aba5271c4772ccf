using System.Numerics;
using Flip.Engine;
using Flip.Game.Services;

namespace Flip.Game.Tests.Services;

/// <summary>A headless world with the game pool and the game's sound player, as the game scene lays them out.</summary>
public sealed class SoundScene : IDisposable
{
    public static readonly Vector3 PoolPlace = new(0, 3, -2);

    public SoundScene(bool withPlayer = true, bool withPool = true)
    {
        SoundManager.soundVolume = 1f;
        SoundManager.isMute = false;
        Host = new HeadlessHost();
        if (withPool)
        {
            var poolObj = new GameObject("MyPoolManager");
            poolObj.transform.position = PoolPlace;
            Pool = poolObj.AddComponent<MyPoolManager>();
        }
        if (withPlayer)
        {
            Player = new GameObject("SoundManager").AddComponent<SoundManager>();
            Player.audioSourcePrefab = SoundResources.AudioSourceTemplate;
            Player.btnSound = new AudioClip("button_click", 0.2f);
        }
    }

    public HeadlessHost Host { get; }
    public MyPoolManager? Pool { get; }
    public SoundManager? Player { get; }

    /// <summary>Emitters parked in the game pool, first to be handed out first.</summary>
    public IReadOnlyList<GameObject> Parked =>
        Pool != null && Pool.objectsInPoolDic.TryGetValue("AudioSource", out var list) ? list : [];

    /// <summary>Emitters out of the pool right now (waiting or playing).</summary>
    public IReadOnlyList<AudioSource> Taken
    {
        get
        {
            var found = new List<AudioSource>();
            foreach (var go in Host.World.Objects)
                if (go.name == "AudioSource" && go.activeSelf && go.GetComponent<AudioSource>() is { } s) found.Add(s);
            return found;
        }
    }

    public IReadOnlyList<string> PlayedClips => Host.Audio.Played.Select(p => p.clip).ToArray();

    public void Dispose()
    {
        Host.Dispose();
        SoundManager.soundVolume = 1f;
        SoundManager.isMute = false;
    }
}
