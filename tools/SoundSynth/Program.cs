using SoundSynth;

// Renders every clip of the game into the folder given (default content/Sounds).
// Usage: dotnet run --project tools/SoundSynth -- [output-folder]
string outDir = args.Length > 0 ? args[0] : Path.Combine("content", "Sounds");
try
{
    Directory.CreateDirectory(outDir);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
{
    Console.Error.WriteLine($"cannot use output folder '{outDir}': {e.Message}");
    return 1;
}

Clip[] clips = [.. Effects.All(), MusicLoop.Render()];
long total = 0;
// loud = loudest 50 ms window, A-weighted: the figure the clips are levelled by.
Console.WriteLine($"{"clip",-14}{"seconds",9}{"bytes",10}{"peak dB",9}{"rms dB",8}{"loud dBA",10}");
foreach (Clip clip in clips)
{
    short[] pcm = Mastering.Finish(clip);
    string path = Path.Combine(outDir, clip.Name + ".wav");
    try
    {
        WavFile.Write(path, clip.Rate, pcm);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"cannot write '{path}': {e.Message}");
        return 1;
    }

    long bytes = new FileInfo(path).Length;
    total += bytes;
    double[] level = pcm.Select(s => s / 32768.0).ToArray();
    double loud = Dsp.MaxWindowRms(Dsp.Weighted(level, clip.Rate), clip.Rate);
    Console.WriteLine($"{clip.Name,-14}{(double)pcm.Length / clip.Rate,9:0.000}{bytes,10}{Dsp.Db(Dsp.Peak(level)),9:0.0}{Dsp.Db(Dsp.Rms(level)),8:0.0}{Dsp.Db(loud),10:0.0}");
}
Console.WriteLine($"{"total",-14}{"",9}{total,10}");
return 0;
