/*
 * Tests the level text that the game downloads and keeps in its data folder. One group writes a
 * cache file by hand, starts the game through Start and looks at the number of levels and the log
 * to tell which text was used. The other runs the download coroutine alone through Download,
 * against a loopback server, and looks at the cache file and the log. Game.instance, Device.Web
 * and LaunchOptions.Settings are static, so the tests share one collection and put back the client
 * and settings they change.
 */
using System.Text;
using Flip.Engine;
using Flip.Game.Levels;
using Flip.Game.State;
using Flip.Game.Tests.Sdk;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Levels;

/// <summary>The downloaded level text: kept only when it reads as levels and fits the limit, and checked again
/// when the game reads it back.</summary>
[Collection(StorageCollection.Name)]
public sealed class LevelCacheTests
{
    private static readonly string ShippedText = File.ReadAllText(Path.Combine(ContentFolder.Path, "Resources", "LevelData.txt"));

    private static string Cache(TempFolder data) => Path.Combine(data.Path, "Config", "LevelConfig.txt");

    /// <summary>
    /// Starts the game on the given data folder and plays one frame before returning. The caller
    /// owns both the host and the session and must dispose them.
    /// </summary>
    private static (HeadlessHost Host, GameSession Session) Start(TempFolder data, Dictionary<string, string?>? settings = null, string? levelsFile = null)
    {
        var host = new HeadlessHost(1);
        var session = GameStartup.Start(host.World, new StartupOptions(ContentFolder.Path, data.Path, SettingOverrides: settings, LevelsFile: levelsFile));
        host.Step();
        return (host, session);
    }

    /// <summary>
    /// The garbage comes from a fixed seed, so a failing case fails again with the same bytes.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedCaches => new()
    {
        { "empty", [] },
        { "garbage", new Random(3).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 5000) },
        { "cut short", Encoding.UTF8.GetBytes(ShippedText[..(ShippedText.Length / 2 + 7)]) },
        { "only line feeds", Encoding.UTF8.GetBytes("\n\n\n") },
        // Past its end the game draws from line 10 on: every level would play line 1 again.
        { "one level", Encoding.UTF8.GetBytes(ShippedText.Split('\n')[0] + "\n") },
        { "ten levels", Encoding.UTF8.GetBytes(string.Concat(ShippedText.Split('\n').Take(10).Select(l => l + "\n"))) },
    };

    [Theory]
    [MemberData(nameof(DamagedCaches))]
    public void A_damaged_cache_falls_back_to_the_shipped_levels_with_one_log_line(string what, byte[] cache)
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(Path.GetDirectoryName(Cache(data))!);
        File.WriteAllBytes(Cache(data), cache);

        using var log = new LogCapture();
        var (host, session) = Start(data);
        // Nested usings end from the inside out: the host is disposed first, then the session.
        using (session)
        using (host)
        {
            var game = Flip.Game.Game.instance!;
            // Several levels are loaded so that a warning repeated at each load would break the
            // count of one log line below.
            for (int level = 1; level <= 3; level++) game.LoadLevel(level);
            Assert.Equal(LevelText.Parse(ShippedText, "shipped").Count, game.maxLevelCount);
            Assert.NotEmpty(game.ShowGrounds);
        }
        Assert.True(log.Containing(Cache(data)).Count == 1, what);
        // The damaged file is left on disk byte for byte; falling back neither deletes nor
        // rewrites it.
        Assert.Equal(cache, File.ReadAllBytes(Cache(data)));
    }

    [Fact]
    public void A_cache_larger_than_the_limit_is_not_read_and_a_sound_one_is_used_saying_that_levels_from_the_command_line_wait()
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(Path.GetDirectoryName(Cache(data))!);
        // Twelve levels are enough to be accepted, where ten are refused above, and the number
        // tells this cache apart from the shipped text.
        string twelve = string.Concat(ShippedText.Split('\n').Take(12).Select(l => l + "\n"));
        File.WriteAllText(Cache(data), twelve);
        string mine = data.File("mine.txt");
        File.WriteAllText(mine, ShippedText);

        using (var log = new LogCapture())
        {
            // The limit is lowered for this start only. The second start reads the same file
            // without the setting and accepts it.
            var (host, session) = Start(data, new() { [LevelTextFile.MaxBytesSetting] = "100" });
            using (session)
            using (host) Assert.Equal(LevelText.Parse(ShippedText, "shipped").Count, Flip.Game.Game.instance!.maxLevelCount);
            Assert.Single(log.Containing(Cache(data)), l => l.Contains("larger than 100 bytes"));
        }
        using (var log = new LogCapture())
        {
            // The file named here holds the full shipped text, so a count of 12 shows that the
            // cache wins over it.
            var (host, session) = Start(data, levelsFile: mine);
            using (session)
            using (host) Assert.Equal(12, Flip.Game.Game.instance!.maxLevelCount);
            Assert.Single(log.Containing(Cache(data)), l => l.Contains("--levels " + mine));
        }
    }

    /// <summary>
    /// Runs one download to its end and returns the result it reports, or null if none comes within
    /// 1000 rounds of at least 10 ms each. Assert.True and Assert.False both fail on null, so a
    /// download that hangs cannot pass for a refusal.
    /// </summary>
    private static bool? Download(string url, string cache)
    {
        bool? ok = null;
        var world = new World().MakeCurrent();
        using var http = new HttpWebClient();
        var previous = Device.Web;
        Device.Web = http;
        try
        {
            new GameObject("download").AddComponent<Pump>().StartCoroutine(LevelConfigDownload.Run(url, cache, r => ok = r));
            for (int i = 0; i < 1000 && ok == null; i++)
            {
                // The transfer needs real time and the coroutine needs ticks, so each round gives
                // both.
                Thread.Sleep(10);
                world.Tick(0.01f);
            }
        }
        finally
        {
            Device.Web = previous;
            world.Dispose();
        }
        return ok;
    }

    /// <summary>
    /// Adds nothing to Component; it only gives the coroutine an object to run on.
    /// </summary>
    private sealed class Pump : Component
    {
    }

    /// <summary>
    /// With and without a length announced by the server: the limit has to hold in both cases, also
    /// when the size shows only as the data comes in.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_download_larger_than_the_limit_is_refused_and_the_cache_is_kept(bool announced)
    {
        using var data = new TempFolder();
        // No game is started here, so the limit is put straight into the static settings, and the
        // finally clears it.
        LaunchOptions.Settings = GameSettings.FromValues(new Dictionary<string, string?> { [LevelTextFile.MaxBytesSetting] = "20000" });
        string cache = Cache(data);
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        // This text is only a marker: finding it unchanged shows that the refused download wrote
        // nothing over it.
        File.WriteAllText(cache, "old\n");
        try
        {
            using (var big = new LoopbackServer(_ => new LoopbackServer.Reply(200, ShippedText, AnnounceLength: announced)))
            using (var log = new LogCapture())
            {
                Assert.False(Download(big.Url, cache));
                Assert.Single(log.Lines, l => l.Contains("20000 bytes"));
            }
            Assert.Equal("old\n", File.ReadAllText(cache));

            string small = string.Concat(ShippedText.Split('\n').Take(12).Select(l => l + "\n"));
            using (var fits = new LoopbackServer(_ => new LoopbackServer.Reply(200, small, AnnounceLength: announced))) Assert.True(Download(fits.Url, cache));
            Assert.Equal(small, File.ReadAllText(cache));
            // The cache is the only file in its folder, so neither download has left a partial
            // file beside it.
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(cache)!));
        }
        finally
        {
            LaunchOptions.Settings = null;
        }
    }

    [Fact]
    public void Credentials_in_a_download_address_never_reach_the_log()
    {
        using var data = new TempFolder();
        using var log = new LogCapture();

        // Nothing answers at this address, so the download fails and has a reason to log.
        Assert.False(Download(LoopbackServer.ClosedUrl().Replace("http://", "http://player:s3cret@"), Cache(data)));

        // Without any log lines the next check would pass without testing anything.
        Assert.NotEmpty(log.Lines);
        Assert.DoesNotContain(log.Lines, l => l.Contains("s3cret") || l.Contains("player:"));
    }
}
