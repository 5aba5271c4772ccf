using System.Collections;
using System.Globalization;
using Flip.Engine;
using Flip.Game.Promo;
using Flip.Game.State;

namespace Flip.Game.Sdk;

/// <summary>
/// The cross-promotion component on the SDK root: it downloads the icon list and the video list, keeps the pictures
/// and videos they name in the cache folder "ADCache" of the data folder, one download at a time by priority, and
/// chooses the entry each promotion spot shows next.
///
/// A list is split into lines at each line feed alone (a carriage return stays in the line's last field, which is
/// never read). Line 0 is a header; every later line is an entry whose ad id is its line number. Fields are split
/// at tabs: an icon line needs 7 (name 1, app identifier 2, priority 3, picture address 4, store page 5), a video
/// line 9 (the same, then panel style 6, where exactly "1" is the HP panel, and title 7). A priority of 0 or less
/// is not listed, 1 to 100 is listed, 101 or more is listed and shown first. This app's own entries are never
/// listed, downloaded or counted. Empty lines at the end are the end of the list. Reading stops at a line with too few fields or a priority that is no integer;
/// the entries before it stay, and no download starts in that run.
/// </summary>
public class MyAds : Component
{
    public const int IconFieldCount = 7;
    public const int VideoFieldCount = 9;

    /// <summary>Entries above this priority are shown first, highest first, once per run.</summary>
    public const int FirstShowAbove = 100;

    /// <summary>Random draws of a rotation before it settles for the first downloaded entry.</summary>
    public const int RandomDraws = 19;

    public string curVideoAdStoreURL = "";
    public string curVideoAdName = "";
    public string curVideoAdTitle = "";
    public string curVideoPlayerURL = "";
    public bool isHPAd = true;
    public List<int> VideoAdIdsList = new();
    public List<int> HasDownloadedVideoAdIdsList = new();
    public List<int> NeedFirstShowVideoAdIdsList = new();
    public List<int> NeedShowVideoAdIdsList = new();
    public string curIconAdStoreURL = "";
    public string curIconAdName = "";
    public List<int> IconAdIdsList = new();
    public List<int> HasDownloadedIconAdIdsList = new();
    public List<int> NeedFirstShowIconAdIdsList = new();
    public bool showIconAd;
    public bool showVideoAd;
    public string iconAdConfigURL = "";
    public string videoAdConfigURL = "";

    private string? _iconAdTxtData;
    private string[] _iconAds = [];
    private string[]?[] _iconAdss = [];
    private string? _videoAdTxtData;
    private string[] _videoAds = [];
    private string[]?[] _videoADss = [];

    /// <summary>Ad ids of the icon and the video chosen last (0 before the first choice).</summary>
    public int curIconAdId { get; private set; }
    public int curVideoAdId { get; private set; }

    private Routine? _iconList, _videoList, _iconChain, _videoChain;

    /// <summary>True while a list download or a download chain runs.</summary>
    public bool IsBusy => Running(_iconList) || Running(_videoList) || Running(_iconChain) || Running(_videoChain);

    private static bool Running(Routine? r) => r is { IsRunning: true };

    /// <summary>The asset cache: "ADCache" in the data folder.</summary>
    public static string CacheFolder => Path.Combine(LaunchOptions.DataDir, AdCacheNames.FolderName);

    private static string SelfIdentifier => Device.Package.Identifier;

    protected override void Start()
    {
        // Only in the real folder: through a link it would delete another folder's files.
        if (FileFacts.Of(CacheFolder).Kind == FileKind.Directory) CacheFile.ClearLeftovers(CacheFolder);
        // Until the remote configuration copies its values here, the settings give the switches and the addresses.
        showIconAd = showIconAd || PromotionSettings.ShowIconAd;
        showVideoAd = showVideoAd || PromotionSettings.ShowVideoAd;
        if (iconAdConfigURL.Length == 0) iconAdConfigURL = PromotionSettings.IconAdConfigURL;
        if (videoAdConfigURL.Length == 0) videoAdConfigURL = PromotionSettings.VideoAdConfigURL;
        if (showIconAd) DownloadIconAdConfigTxt();
        if (showVideoAd) DownloadVideoAdConfigTxt();
    }

    // ---- list downloads ----------------------------------------------------------------------------

    /// <summary>Downloads the icon list from <see cref="iconAdConfigURL"/> and reads it; returns at once.</summary>
    public void DownloadIconAdConfigTxt()
    {
        if (string.IsNullOrEmpty(iconAdConfigURL)) return;
        StopCoroutine(_iconList);
        _iconList = StartCoroutine(WaitDownloadIconAdConfigTxt(iconAdConfigURL));
    }

    /// <summary>Downloads the video list from <see cref="videoAdConfigURL"/> and reads it; returns at once.</summary>
    public void DownloadVideoAdConfigTxt()
    {
        if (string.IsNullOrEmpty(videoAdConfigURL)) return;
        StopCoroutine(_videoList);
        _videoList = StartCoroutine(WaitDownloadVideoAdConfigTxt(videoAdConfigURL));
    }

    public IEnumerator WaitDownloadIconAdConfigTxt(string url) => DownloadList(url, "the icon list", text =>
    {
        _iconAdTxtData = text;
        ReadIconAdConfigAndDownloadIcon();
    });

    public IEnumerator WaitDownloadVideoAdConfigTxt(string url) => DownloadList(url, "the video list", text =>
    {
        _videoAdTxtData = text;
        ReadVideoAdConfigAndDownloadVideo();
    });

    /// <summary>GETs a list and hands its text on; a list that does not arrive changes nothing.</summary>
    private static IEnumerator DownloadList(string url, string what, Action<string> read)
    {
        var request = Device.Web.Get(url, PromotionSettings.Timeout, PromotionSettings.ListMaxBytes);
        yield return request;
        if (Arrived(request, what, PromotionSettings.ListMaxBytes)) read(request.Text);
    }

    // ---- reading the lists -------------------------------------------------------------------------

    /// <summary>Rebuilds the icon state from the downloaded text and starts the download chain.</summary>
    public void ReadIconAdConfigAndDownloadIcon()
    {
        StopCoroutine(_iconChain);
        HasDownloadedIconAdIdsList.Clear();
        NeedFirstShowIconAdIdsList.Clear();
        IconAdIdsList.Clear();
        bool whole = ReadList(_iconAdTxtData ?? "", IconFieldCount, "icon list", IconFile, out _iconAds, out _iconAdss,
            IconAdIdsList, NeedFirstShowIconAdIdsList, HasDownloadedIconAdIdsList, null);
        LogRead("icon list", IconAdIdsList, NeedFirstShowIconAdIdsList, HasDownloadedIconAdIdsList);
        if (whole) DownloadAIconAdByPriority();
    }

    /// <summary>Rebuilds the video state from the downloaded text and starts the download chain.</summary>
    public void ReadVideoAdConfigAndDownloadVideo()
    {
        StopCoroutine(_videoChain);
        NeedShowVideoAdIdsList.Clear();
        HasDownloadedVideoAdIdsList.Clear();
        NeedFirstShowVideoAdIdsList.Clear();
        VideoAdIdsList.Clear();
        bool whole = ReadList(_videoAdTxtData ?? "", VideoFieldCount, "video list", VideoFile, out _videoAds, out _videoADss,
            VideoAdIdsList, NeedFirstShowVideoAdIdsList, HasDownloadedVideoAdIdsList, NeedShowVideoAdIdsList);
        LogRead("video list", VideoAdIdsList, NeedFirstShowVideoAdIdsList, HasDownloadedVideoAdIdsList);
        if (whole) DownloadAVideoAdByPriority();
    }

    private static void LogRead(string what, List<int> listed, List<int> firstShow, List<int> downloaded) =>
        Log.Info($"promotion: {what} read: listed [{string.Join(",", listed)}], first [{string.Join(",", firstShow)}], cached [{string.Join(",", downloaded)}]");

    /// <summary>Registers the entries line by line; false when reading stopped early (then no chain starts).</summary>
    private static bool ReadList(string text, int fieldCount, string what, Func<string[], string> cacheFile,
        out string[] lines, out string[]?[] entries, List<int> listed, List<int> firstShow, List<int> downloaded, List<int>? notShown)
    {
        lines = text.Split('\n');
        // Empty lines at the end (a list saved with a final line feed) end the list; they are no entries.
        int count = lines.Length;
        while (count > 1 && lines[count - 1].TrimEnd('\r').Length == 0) count--;
        if (count < lines.Length) lines = lines[..count];
        entries = new string[]?[lines.Length];
        if (lines.Length < 2)
        {
            Log.Warning($"promotion: the {what} has no entries");
            return false;
        }
        for (int id = 1; id < lines.Length; id++)
        {
            var fields = lines[id].Split('\t');
            if (fields.Length < fieldCount)
            {
                Log.Warning($"promotion: line {id} of the {what} has {fields.Length} fields, not {fieldCount}; reading stops there and nothing is downloaded");
                return false;
            }
            if (fields.Length > fieldCount) fields = fields[..fieldCount];
            entries[id] = fields;
            if (fields[2] == SelfIdentifier) continue;
            if (!TryPriority(fields[3], out int priority))
            {
                Log.Warning($"promotion: line {id} of the {what} has the priority \"{fields[3]}\", not a whole number; reading stops there and nothing is downloaded");
                return false;
            }
            if (priority > 0)
            {
                AddOnce(listed, id);
                if (notShown != null) AddOnce(notShown, id);
            }
            if (priority > FirstShowAbove) AddOnce(firstShow, id);
            if (File.Exists(cacheFile(fields))) AddOnce(downloaded, id);
        }
        return true;
    }

    private static bool TryPriority(string field, out int priority) =>
        int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out priority);

    private static void AddOnce(List<int> list, int id)
    {
        if (!list.Contains(id)) list.Add(id);
    }

    // ---- the download chains -----------------------------------------------------------------------

    /// <summary>Downloads the listed icon of the highest priority that is not cached yet, then the next.</summary>
    public void DownloadAIconAdByPriority()
    {
        int id = HighestNotDownloaded(IconAdIdsList, HasDownloadedIconAdIdsList, _iconAdss);
        if (id > 0) _iconChain = StartCoroutine(DownloadIconByAdId(id));
    }

    /// <summary>Downloads the listed video of the highest priority that is not cached yet, then the next.</summary>
    public void DownloadAVideoAdByPriority()
    {
        int id = HighestNotDownloaded(VideoAdIdsList, HasDownloadedVideoAdIdsList, _videoADss);
        if (id > 0) _videoChain = StartCoroutine(DownloadVideoByAdId(id));
    }

    private static int HighestNotDownloaded(List<int> listed, List<int> downloaded, string[]?[] entries)
    {
        int pick = 0, best = int.MinValue;
        foreach (int id in listed)
        {
            if (downloaded.Contains(id) || entries[id] is not { } f || f[2] == SelfIdentifier) continue;
            int p = Priority(entries, id);
            // Only a strictly higher priority replaces the pick: of equals the earlier line wins.
            if (pick == 0 || p > best)
            {
                pick = id;
                best = p;
            }
        }
        return pick;
    }

    public IEnumerator DownloadIconByAdId(int adId)
    {
        var url = _iconAdss[adId]![4];
        var path = AdCacheNames.IconFile(CacheFolder, url);
        return DownloadAsset(PromoEvents.Icon, adId, url, path, PromotionSettings.IconMaxBytes, HasDownloadedIconAdIdsList,
            bytes => PromoPicture.ToPng(bytes, out var problem) is { } png ? (png, null) : (null, problem), DownloadAIconAdByPriority);
    }

    public IEnumerator DownloadVideoByAdId(int adId)
    {
        var url = _videoADss[adId]![4];
        var path = AdCacheNames.VideoFile(CacheFolder, url);
        return DownloadAsset(PromoEvents.Video, adId, url, path, PromotionSettings.VideoMaxBytes, HasDownloadedVideoAdIdsList,
            bytes => (bytes, null), DownloadAVideoAdByPriority);
    }

    /// <summary>One step of a chain: fetch, check, write whole, then go on with <paramref name="next"/>. Any failure
    /// ends the chain for this run with one log line; the entry is tried again in the next run.</summary>
    private IEnumerator DownloadAsset(string spot, int adId, string url, string path, long maxBytes, List<int> downloaded,
        Func<byte[], (byte[]? keep, string? problem)> prepare, Action next)
    {
        if (!EnsureCacheFolder())
        {
            PromoEvents.Raise(new PromoEvent(spot, PromoEvents.Download, adId, Ok: false));
            yield break;
        }
        // Two entries with one address share one file: the second one is there already.
        if (!File.Exists(path))
        {
            var request = Device.Web.Get(url, PromotionSettings.Timeout, maxBytes);
            yield return request;
            if (!Arrived(request, $"{spot} {adId}", maxBytes))
            {
                PromoEvents.Raise(new PromoEvent(spot, PromoEvents.Download, adId, Ok: false));
                yield break;
            }
            // Decoding and writing happen off the frame loop; the chain waits for them at frame boundaries.
            var bytes = request.Bytes;
            var job = BackgroundWork.Run(() =>
            {
                var (keep, problem) = prepare(bytes);
                if (keep == null) return problem;
                return CacheFile.Write(path, keep) ? null : "it could not be written";
            });
            yield return job;
            if ((job.Error?.Message ?? job.Result) is { } failed)
            {
                Log.Warning($"promotion: {spot} {adId} from {url} is not kept ({failed}); no more {spot}s are downloaded in this run");
                PromoEvents.Raise(new PromoEvent(spot, PromoEvents.Download, adId, Ok: false));
                yield break;
            }
        }
        bool cached = File.Exists(path);
        if (cached) AddOnce(downloaded, adId);
        PromoEvents.Raise(new PromoEvent(spot, PromoEvents.Download, adId, Ok: cached));
        if (cached) next();
    }

    private static bool EnsureCacheFolder()
    {
        try
        {
            // Never through a link: the cache's files are written and deleted in it.
            return DataFolder.EnsureRealFolder(LaunchOptions.DataDir, CacheFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"promotion: the cache folder {CacheFolder} could not be made: {e.Message}");
            return false;
        }
    }

    /// <summary>True for a whole successful answer within the limit; otherwise one log line.</summary>
    private static bool Arrived(WebRequest request, string what, long maxBytes)
    {
        if (request.Result != WebResult.Success)
        {
            Log.Warning($"promotion: {what} from {request.Url} did not arrive: {request.Result} {request.ResponseCode} {request.Error}".TrimEnd());
            return false;
        }
        if (request.Bytes.Length > maxBytes)
        {
            Log.Warning($"promotion: {what} from {request.Url} is longer than {maxBytes} bytes and is not kept");
            return false;
        }
        return true;
    }

    // ---- choices -----------------------------------------------------------------------------------

    /// <summary>True when at least one icon is in the cache.</summary>
    public bool HasIconAd() => HasDownloadedIconAdIdsList.Count > 0;

    /// <summary>Chooses the icon to show now (first-show ones by priority, then at random), sets its store page and
    /// name and returns its picture; null when there is no pick or its file does not decode.</summary>
    public Sprite? GetCurIconSprite()
    {
        int pick = NeedFirstShowIconAdIdsList.Count > 0
            ? HighestDownloaded(NeedFirstShowIconAdIdsList, HasDownloadedIconAdIdsList, _iconAdss)
            : Draw(IconAdIdsList, HasDownloadedIconAdIdsList);
        if (pick <= 0 || pick >= _iconAdss.Length || _iconAdss[pick] is not { } f) return null;
        curIconAdStoreURL = f[5];
        curIconAdName = f[1];
        curIconAdId = pick;
        NeedFirstShowIconAdIdsList.Remove(pick);
        var picture = LoadTextureByIO(AdCacheNames.IconFile(CacheFolder, f[4]));
        return picture == null ? null : TextureToSprite(picture);
    }

    /// <summary>Chooses a video not shown yet in this run and fills the current video fields; a true answer uses the
    /// video up for the rest of the run.</summary>
    public bool HasVideoAd()
    {
        if (VideoAdIdsList.Count == 0 || HasDownloadedVideoAdIdsList.Count == 0 || NeedShowVideoAdIdsList.Count == 0) return false;
        int pick = NeedFirstShowVideoAdIdsList.Count > 0
            ? HighestDownloaded(NeedFirstShowVideoAdIdsList, HasDownloadedVideoAdIdsList, _videoADss)
            : Draw(VideoAdIdsList, HasDownloadedVideoAdIdsList);
        if (pick <= 0 || !NeedShowVideoAdIdsList.Contains(pick) || !HasDownloadedVideoAdIdsList.Contains(pick)) return false;
        if (pick >= _videoADss.Length || _videoADss[pick] is not { } f) return false;
        curVideoPlayerURL = AdCacheNames.VideoFile(CacheFolder, f[4]);
        curVideoAdName = f[1];
        curVideoAdStoreURL = f[5];
        curVideoAdTitle = f[7];
        isHPAd = f[6] == "1";
        curVideoAdId = pick;
        curVideoAdWasFirstShow = NeedFirstShowVideoAdIdsList.Remove(pick);
        NeedShowVideoAdIdsList.Remove(pick);
        return true;
    }

    /// <summary>The video chosen last came from the first-show list.</summary>
    public bool curVideoAdWasFirstShow { get; private set; }

    /// <summary>A chosen video that never opened (its spot hidden or replaced first) is owed its showing again.</summary>
    public void GiveBackVideoAd(int adId, bool firstShow)
    {
        if (adId <= 0 || !VideoAdIdsList.Contains(adId)) return;
        AddOnce(NeedShowVideoAdIdsList, adId);
        if (firstShow) AddOnce(NeedFirstShowVideoAdIdsList, adId);
    }

    /// <summary>Of the first-show ids that are downloaded, the one of the highest priority (ties: the earlier line).</summary>
    private static int HighestDownloaded(List<int> firstShow, List<int> downloaded, string[]?[] entries)
    {
        int pick = 0, best = int.MinValue;
        foreach (int id in firstShow)
        {
            if (!downloaded.Contains(id)) continue;
            int p = Priority(entries, id);
            if (pick == 0 || p > best)
            {
                pick = id;
                best = p;
            }
        }
        return pick;
    }

    /// <summary>Up to <see cref="RandomDraws"/> uniform draws over the listed ids until one is downloaded, else the
    /// first downloaded id.</summary>
    private static int Draw(List<int> listed, List<int> downloaded)
    {
        if (listed.Count == 0) return 0;
        for (int i = 0; i < RandomDraws; i++)
        {
            int id = listed[Device.Random.Range(0, listed.Count)];
            if (downloaded.Contains(id)) return id;
        }
        return downloaded.Count > 0 ? downloaded[0] : 0;
    }

    private static int Priority(string[]?[] entries, int id) =>
        id > 0 && id < entries.Length && entries[id] is { } f && TryPriority(f[3], out int p) ? p : int.MinValue;

    // ---- cached pictures ---------------------------------------------------------------------------

    /// <summary>Reads a cached picture; null when the file cannot be opened or does not decode.</summary>
    public static Texture? LoadTextureByIO(string path)
    {
        FileStream file;
        try { file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"promotion: {path} could not be opened: {e.Message}");
            return null;
        }
        var bytes = new MemoryStream();
        using (file)
        {
            try { file.CopyTo(bytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // What was read so far is used.
                Log.Warning(e.Message);
            }
        }
        var picture = PromoPicture.Decode(bytes.ToArray(), out var problem);
        if (picture == null) Log.Warning($"promotion: {path} is not a picture ({problem})");
        return picture;
    }

    /// <summary>The whole picture, pivot at its centre.</summary>
    public static Sprite TextureToSprite(Texture texture) => new(texture, new System.Numerics.Vector2(0.5f, 0.5f));

    // ---- for the dump ------------------------------------------------------------------------------

    /// <summary>The entry's name in its list, or empty.</summary>
    public string IconName(int id) => id > 0 && id < _iconAdss.Length && _iconAdss[id] is { } f ? f[1] : "";

    public string VideoName(int id) => id > 0 && id < _videoADss.Length && _videoADss[id] is { } f ? f[1] : "";

    private string IconFile(string[] fields) => AdCacheNames.IconFile(CacheFolder, fields[4]);

    private string VideoFile(string[] fields) => AdCacheNames.VideoFile(CacheFolder, fields[4]);
}
