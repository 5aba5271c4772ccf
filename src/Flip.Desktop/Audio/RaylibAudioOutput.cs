using Flip.Engine;
using Raylib_cs;

namespace Flip.Desktop.Audio;

/// <summary>
/// Plays clips from content/Sounds/&lt;name&gt;.wav or .ogg through Raylib's audio device. Each clip gets a few
/// voices so quick repeats overlap instead of cutting each other off; looping clips are restarted each frame they end.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const string NoDeviceMessage = "audio: no output device, running silent";
    private const int VoicesPerClip = 3;

    private readonly string _soundsDir;
    private readonly Dictionary<string, Clip?> _clips = new(StringComparer.Ordinal);
    private readonly List<Clip> _looping = new();
    private bool _paused;

    private sealed class Clip
    {
        public Sound Source;
        public Sound[] Voices = [];
        public int Next;
        public bool Loop;
        public float LoopVolume;
    }

    private RaylibAudioOutput(string contentDir)
    {
        _soundsDir = Path.Combine(contentDir, "Sounds");
    }

    /// <summary>Opens the audio device; without one, says so once and returns a silent output.</summary>
    public static IAudioOutput Open(string contentDir)
    {
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info(NoDeviceMessage);
            return new SilentAudioOutput();
        }
        return new RaylibAudioOutput(contentDir);
    }

    public void Play(AudioClip clip, float volume, bool loop = false)
    {
        var c = Load(clip.name);
        if (c == null) return;
        var voice = c.Voices[c.Next];
        c.Next = (c.Next + 1) % c.Voices.Length;
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
        if (loop)
        {
            c.LoopVolume = Math.Clamp(volume, 0f, 1f);
            if (!c.Loop) { c.Loop = true; _looping.Add(c); }
        }
    }

    public void Stop(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip.name, out var c) || c == null) return;
        foreach (var v in c.Voices) Raylib.StopSound(v);
        if (c.Loop) { c.Loop = false; _looping.Remove(c); }
    }

    /// <summary>Holds every sound where it is (the game went to the background) or lets them go on from there.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        foreach (var c in _clips.Values)
        {
            if (c == null) continue;
            foreach (var v in c.Voices)
            {
                if (paused) Raylib.PauseSound(v);
                else Raylib.ResumeSound(v);
            }
        }
    }

    /// <summary>Restarts looping clips that came to their end; call once per frame.</summary>
    public void Update()
    {
        // A paused loop is not playing, and must not be started again.
        if (_paused) return;
        foreach (var c in _looping)
        {
            bool playing = false;
            foreach (var v in c.Voices) playing |= Raylib.IsSoundPlaying(v);
            if (playing) continue;
            Raylib.SetSoundVolume(c.Voices[0], c.LoopVolume);
            Raylib.PlaySound(c.Voices[0]);
        }
    }

    private Clip? Load(string name)
    {
        if (_clips.TryGetValue(name, out var known)) return known;
        Clip? clip = null;
        string? path = FindFile(name);
        if (path == null)
        {
            Log.Warning($"audio: no clip named {name} in {_soundsDir}");
        }
        else
        {
            var source = Raylib.LoadSound(path);
            if (!Raylib.IsSoundValid(source))
            {
                Log.Warning($"audio: clip {path} could not be read");
            }
            else
            {
                clip = new Clip { Source = source, Voices = new Sound[VoicesPerClip] };
                clip.Voices[0] = source;
                for (int i = 1; i < VoicesPerClip; i++) clip.Voices[i] = Raylib.LoadSoundAlias(source);
            }
        }
        _clips[name] = clip;
        return clip;
    }

    private string? FindFile(string name)
    {
        // A clip name is a plain file name; anything with a path in it is not looked up.
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal)) return null;
        foreach (var ext in (ReadOnlySpan<string>)[".wav", ".ogg"])
        {
            var p = Path.Combine(_soundsDir, name + ext);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var c in _clips.Values)
        {
            if (c == null) continue;
            for (int i = 1; i < c.Voices.Length; i++) Raylib.UnloadSoundAlias(c.Voices[i]);
            Raylib.UnloadSound(c.Source);
        }
        _clips.Clear();
        _looping.Clear();
        Raylib.CloseAudioDevice();
    }
}
