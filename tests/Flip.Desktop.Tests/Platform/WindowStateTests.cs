/*
 * Covers how a window's place is kept between runs: WindowStateFile writes and reads it in a data
 * folder, and WindowPlacement.Restore fits it to the monitors present. The file tests work on a
 * real temporary folder, while the placement cases are plain calculation on made-up monitors.
 */
using Flip.Desktop.Platform;
using Flip.Engine;

namespace Flip.Desktop.Tests.Platform;

public sealed class WindowStateTests : IDisposable
{
    /// <summary>
    /// xUnit makes an instance for each test case, so each starts with an empty folder of its own,
    /// which Dispose removes.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("flip-window-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string StateFile => Path.Combine(_data, WindowStateFile.FileName);

    [Fact]
    public void A_kept_state_reads_back_as_written_and_a_missing_file_is_no_problem()
    {
        Assert.Null(WindowStateFile.Read(_data, out var none));
        Assert.Null(none);

        // A negative x is valid: it is a window on a monitor left of the first.
        var kept = new WindowState(-1800, 40, 900, 1000, Fullscreen: true);
        Assert.True(WindowStateFile.Write(_data, kept));

        Assert.Equal(kept, WindowStateFile.Read(_data, out var problem));
        Assert.Null(problem);
        // The state file is the only one left, so writing leaves no temporary file behind.
        Assert.Equal([StateFile], Directory.GetFiles(_data));
    }

    /// <summary>
    /// Some of these are sound JSON and still refused: an array, a missing height, a width given as
    /// text, a zero width, and 1e40, which is beyond the int range.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 450")]
    [InlineData("[10, 20, 450, 800]")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 450}")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": \"450\", \"height\": 800}")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 0, \"height\": 800}")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 450, \"height\": 1e40}")]
    [InlineData("\0\0\0\0")]
    public void A_damaged_file_is_said_in_one_line_and_left_as_it_is(string text)
    {
        File.WriteAllText(StateFile, text);

        Assert.Null(WindowStateFile.Read(_data, out var problem));

        Assert.NotNull(problem);
        Assert.Contains(WindowStateFile.FileName, problem);
        Assert.DoesNotContain('\n', problem);
        // Reading must not repair or delete the file.
        Assert.Equal(text, File.ReadAllText(StateFile));
    }

    [Fact]
    public void An_oversized_file_or_a_link_out_of_the_data_folder_is_not_read()
    {
        // The padding is blank space inside otherwise valid JSON and alone fills MaxBytes, so size
        // is the only reason to refuse it.
        File.WriteAllText(StateFile, "{\"x\": 1, \"y\": 1, \"width\": 450, \"height\": 800," + new string(' ', WindowStateFile.MaxBytes) + "}");
        Assert.Null(WindowStateFile.Read(_data, out var large));
        Assert.Contains("larger", large);

        File.Delete(StateFile);
        var outside = Path.Combine(Directory.CreateTempSubdirectory("flip-window-outside-").FullName, "w.json");
        try
        {
            // The target holds a valid state, so the refusal can come only from the link.
            File.WriteAllText(outside, "{\"x\": 1, \"y\": 1, \"width\": 450, \"height\": 800}");
            File.CreateSymbolicLink(StateFile, outside);

            Assert.Null(WindowStateFile.Read(_data, out var linked));
            Assert.Contains("not a regular file", linked);
            // Nor is the link written through.
            Assert.False(WindowStateFile.Write(_data, new WindowState(5, 5, 500, 900, false)));
            Assert.Equal("{\"x\": 1, \"y\": 1, \"width\": 450, \"height\": 800}", File.ReadAllText(outside));
        }
        finally
        {
            // This folder lies outside _data, so Dispose does not reach it.
            Directory.Delete(Path.GetDirectoryName(outside)!, recursive: true);
        }
    }

    /// <summary>
    /// Position, then size: Right begins at x 1920, where Left ends.
    /// </summary>
    private static readonly MonitorArea Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 2560, 1440);

    /// <summary>
    /// Each row is a reason, the kept state, the monitors and the expected state. Centring 450 x
    /// 800 on Left gives (1920 - 450) / 2 = 735 and (1080 - 800) / 2 = 140. Over the right edge,
    /// the window moves back just far enough: 1920 - 450 = 1470 and 1080 - 800 = 280. With no
    /// monitors the state comes back unchanged.
    /// </summary>
    public static TheoryData<string, WindowState, MonitorArea[], WindowState> Placements => new()
    {
        // On a monitor that is there, the window comes back where it was.
        { "on the second monitor", new(2000, 100, 450, 800, false), [Left, Right], new(2000, 100, 450, 800, false) },
        { "fullscreen is kept", new(100, 100, 450, 800, true), [Left, Right], new(100, 100, 450, 800, true) },
        // The second monitor was unplugged: centred on the first.
        { "its monitor is gone", new(2000, 100, 450, 800, false), [Left], new(735, 140, 450, 800, false) },
        { "its monitor is gone, fullscreen", new(3000, 500, 900, 1000, true), [Left], new(510, 40, 900, 1000, true) },
        // Half over the edge: moved wholly onto the monitor that holds most of it.
        { "over the right edge", new(1700, 500, 450, 800, false), [Left], new(1470, 280, 450, 800, false) },
        { "above the top", new(100, -300, 450, 800, false), [Left], new(100, 0, 450, 800, false) },
        // Larger than the monitor now (a smaller screen): made to fit.
        { "larger than its monitor", new(0, 0, 2500, 1600, false), [Left], new(0, 0, 1920, 1080, false) },
        // Smaller than the interface can take (an edited file): the smallest size.
        { "below the smallest size", new(100, 100, 50, 60, false), [Left], new(100, 100, DesktopWindow.MinWidth, DesktopWindow.MinHeight, false) },
        { "no monitor known", new(5000, 5000, 450, 800, false), [], new(5000, 5000, 450, 800, false) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_kept_window_is_put_back_on_a_monitor_that_is_there(string why, WindowState kept, MonitorArea[] monitors, WindowState placed)
    {
        // The whole state is compared, fullscreen flag included, and the row's reason is the
        // failure message.
        Assert.True(placed == WindowPlacement.Restore(kept, monitors, DesktopWindow.MinWidth, DesktopWindow.MinHeight), why);
    }
}
