namespace Flip.Desktop.Commands;

/// <summary>What <c>flip play</c> was asked to do.</summary>
public sealed record PlayOptions
{
    public int? Level { get; init; }
    public bool Editor { get; init; }
    public string Scene { get; init; } = Flip.Game.Scenes.FlipScene.Name;
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string? LevelsFile { get; init; }
    public IReadOnlyList<KeyValuePair<string, string>> Prefs { get; init; } = [];
    /// <summary>The interface language for this run instead of the system's: a language name or a culture name.</summary>
    public string? Language { get; init; }
    public string? Screenshot { get; init; }
    public string? Script { get; init; }
    public int? Frames { get; init; }
    public bool Stats { get; init; }
    public bool SdkTestPanel { get; init; }
    public int Width { get; init; } = PlayCommand.DefaultWidth;
    public int Height { get; init; } = PlayCommand.DefaultHeight;
    /// <summary>Where the device clock starts (UTC), instead of now (or, scripted, the headless start).</summary>
    public DateTime? Clock { get; init; }

    /// <summary>A scripted or screenshot run: each frame is exactly 1/60 s and the device clock follows the frames, so
    /// the run shows the same thing on every machine.</summary>
    public bool FixedStep => Screenshot != null || Script != null;

    /// <summary>--width or --height was given: that size, not the one kept from the last run.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>A run a player plays: the window's place is put back at start and kept at the end. A run that makes a
    /// picture or a measurement, or is given a size, leaves the kept place alone and opens as asked.</summary>
    public bool KeepsWindowPlace => !SizeGiven && Screenshot == null && Script == null && Frames == null && !Stats;

    /// <summary>Frame times must be real: no vsync, no frame cap.</summary>
    public bool Measuring => Stats || Screenshot != null;

    /// <summary>Frames to run before exiting, or null to run until the window closes.</summary>
    public int? FrameLimit => Frames ?? (Screenshot != null ? PlayCommand.DefaultFrames : null);
}
