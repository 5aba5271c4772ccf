/*
 * Checks how SoundLibrary turns WAV files into clips whose length is the playing time of their
 * data. Most tests write files into the Sounds folder of a temporary content folder, load a
 * library from it and compare the clip lengths, with LogCapture showing what was reported. Files
 * that are missing or unreadable must still yield a clip, of the default length. One test reads
 * the repository's own content folder instead.
 */
using Flip.Engine;
using Flip.Game.Services;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Services;

public sealed class SoundLibraryTests
{
    /// <summary>
    /// The expected seconds are data bytes divided by bytes per second: 22050 Hz in stereo at 8
    /// bits is 44100 bytes a second, so 11025 bytes last 0.25 s. In the last row the declared size
    /// is useless and the 4000 bytes present count, giving 0.5 s at 8000 a second.
    /// </summary>
    public static readonly TheoryData<string, byte[], double> GoodFiles = new()
    {
        { "mono 16-bit", WavBytes.Pcm(44100, 1, 16, 44100), 0.5 },
        { "stereo 8-bit", WavBytes.Pcm(22050, 2, 8, 11025), 0.25 },
        { "stereo 16-bit 48 kHz", WavBytes.Pcm(48000, 2, 16, 48000 * 4 * 3), 3.0 },
        {
            "extended format and a padded odd chunk before the data",
            new WavBytes().Format(8000, 1, 16, extra: 2).Chunk("LIST", new byte[7]).Data(16000).ToArray(), 1.0
        },
        {
            "a data size larger than the file, as a streaming writer leaves it",
            new WavBytes().Format(8000, 1, 8).Data(4000, declaredSize: 0xFFFFFFFF).ToArray(), 0.5
        },
    };

    [Theory]
    [MemberData(nameof(GoodFiles))]
    public void A_clip_is_as_long_as_its_wav_data_plays(string label, byte[] file, double seconds)
    {
        using var content = new TempFolder();
        Directory.CreateDirectory(Path.Combine(content.Path, "Sounds"));
        File.WriteAllBytes(Path.Combine(content.Path, "Sounds", "win.wav"), file);
        var clip = SoundLibrary.Load(content.Path).Get(SoundLibrary.Win);
        Assert.Equal("win", clip.name);
        Assert.True(Math.Abs(clip.length - seconds) < 1e-4, $"{label}: {clip.length} s, expected {seconds} s");
    }

    /// <summary>
    /// Null means that no file is written at all. The cut at 26 bytes leaves the 12-byte file
    /// header, the 8-byte chunk header and only 6 of the 16 format bytes.
    /// </summary>
    public static readonly TheoryData<string, byte[]?> BadFiles = new()
    {
        { "missing", null },
        { "empty", [] },
        { "not RIFF", "OggS and then some bytes"u8.ToArray() },
        { "no format chunk", new WavBytes().Data(100).ToArray() },
        { "no data chunk", new WavBytes().Format(44100, 1, 16).ToArray() },
        { "zero bytes per second", new WavBytes().Format(44100, 1, 16, byteRate: 0).Data(100).ToArray() },
        { "format chunk too short", new WavBytes().Chunk("fmt ", new byte[6]).Data(100).ToArray() },
        { "cut off inside the format chunk", WavBytes.Pcm(44100, 1, 16, 100).Take(26).ToArray() },
        { "no samples", WavBytes.Pcm(44100, 1, 16, 0) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_missing_or_malformed_file_gives_the_default_length_and_one_log_line(string label, byte[]? file)
    {
        using var content = new TempFolder();
        Directory.CreateDirectory(Path.Combine(content.Path, "Sounds"));
        var path = Path.Combine(content.Path, "Sounds", "fireworks.wav");
        if (file != null) File.WriteAllBytes(path, file);
        // Capture starts before the load, so a line counts whether it is written by Load or by
        // Get.
        using var log = new LogCapture();

        var library = SoundLibrary.Load(content.Path);
        var clip = library.Get("fireworks");
        // The second request must add no log line, since the count below has to be exactly one.
        library.Get("fireworks");

        Assert.Equal(new AudioClip("fireworks", SoundLibrary.DefaultLength), clip);
        Assert.True(log.Containing(path).Count == 1, $"{label}: {string.Join(" | ", log.Containing(path))}");
    }

    [Fact]
    public void Every_shipped_name_gets_a_clip_even_without_a_sounds_folder()
    {
        using var content = new TempFolder();
        using var log = new LogCapture();
        var library = SoundLibrary.Load(content.Path);
        // Pins the number of shipped names; adding or removing a sound means changing this figure
        // too.
        Assert.Equal(13, SoundLibrary.Names.Count);
        foreach (var name in SoundLibrary.Names)
        {
            Assert.Equal(new AudioClip(name, SoundLibrary.DefaultLength), library[name]);
            Assert.Single(log.Containing(Path.Combine(content.Path, "Sounds", name + ".wav")));
        }
    }

    [Fact]
    public void Every_shipped_sound_reads_with_its_own_length()
    {
        using var log = new LogCapture();
        var library = SoundLibrary.Load(ContentFolder.Path);
        foreach (var name in SoundLibrary.Names)
        {
            var file = Path.Combine(library.SoundsFolder, name + ".wav");
            Assert.Empty(log.Containing(file));
            Assert.True(library[name].length > 0, name);
        }
    }

    [Theory]
    [InlineData("../settings")]
    [InlineData("sub/land")]
    [InlineData("")]
    public void A_name_that_is_not_a_file_name_reads_nothing(string name)
    {
        using var content = new TempFolder();
        // A valid one-second file lies just above the Sounds folder, where "../settings" would
        // point if the name were joined to the path unchecked.
        File.WriteAllBytes(Path.Combine(content.Path, "settings.wav"), WavBytes.Pcm(8000, 1, 8, 8000));
        var library = SoundLibrary.Load(content.Path);
        Assert.Equal(SoundLibrary.DefaultLength, library.Get(name).length);
    }
}
