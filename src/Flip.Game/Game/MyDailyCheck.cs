using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Flip.Engine;
using Flip.Game.Sdk;
using Flip.Game.State;

namespace Flip.Game;

/// <summary>
/// Which day it is for the daily tasks: the current time (a web server's, else the device's), the comparison with
/// the time of the last check, and today's day of the seven-day reward cycle. Times are wall-clock times of the
/// device's zone and are stored as ISO text with that zone's offset.
/// </summary>
public sealed class MyDailyCheck : Component
{
    public const string LastRewardTime = "LastRewardTime";
    public const string LastLoginTime = "LastLoginTime";
    public const string Format = "O";

    /// <summary>Requests one game world may make for the day check, whatever resets it sees.</summary>
    public const int RequestsPerRun = 4;

    public int CurrentRewardDayNum = 1;
    public int LastRewardDayNum;
    public bool IsNewDay = true;
    public DateTime NowDateTime = DateTime.MinValue;
    public DateTime LastRewardDateTime = DateTime.MinValue;
    public DateTime LastLoginDateTime = DateTime.MinValue;
    public bool isInitialized;
    public bool useNetTime = true;
    public int maxRetries = 3;
    public int connectrionRetries;

    /// <summary>Raised by every comparison that finds a new day since the last one.</summary>
    public event Action? NewDayFound;

    /// <summary>True once the network's time has arrived; from then on it is carried forward by the device clock.</summary>
    public bool HasNetworkTime => _netTime != null;

    private NetworkTime? _time;
    private DateTime? _netTime;
    private DateTime _deviceUtcAtNetTime;

    private static readonly ConditionalWeakTable<World, StrongBox<int>> RequestsByWorld = new();

    private static readonly string[] IsoFormats =
    [
        "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fffffffK",
        "yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFFFK",
    ];

    protected override void Awake()
    {
        _time = NetworkTime.FromSettings(LaunchOptions.Settings);
        // Until the network's time arrives, and if it never does, the device clock serves.
        NowDateTime = DeviceNow();
        GetCurrentTime();
        ReadLastReward();
    }

    /// <summary>Starts the time fetch, or takes the device clock when there is no address or no network time wanted.</summary>
    public void GetCurrentTime()
    {
        if (!useNetTime || _time is not { HasAddress: true } time)
        {
            NowDateTime = DeviceNow();
            isInitialized = true;
            return;
        }
        var budget = RequestsByWorld.GetValue(gameObject.World!, _ => new StrongBox<int>());
        if (budget.Value >= RequestsPerRun)
        {
            Log.Info($"network time: {RequestsPerRun} requests made in this run already; the device clock serves");
            return;
        }
        budget.Value++;
        FetchPending = true;
        StartCoroutine(time.Fetch(() =>
        {
            if (connectrionRetries >= maxRetries || budget.Value >= RequestsPerRun) return false;
            connectrionRetries++;
            budget.Value++;
            return true;
        }, header =>
        {
            FetchPending = false;
            if (!TakeDateHeader(header)) CompareByDeviceClock();
        }, () =>
        {
            FetchPending = false;
            CompareByDeviceClock();
        }));
    }

    /// <summary>True while the network's time is being asked for; its arrival makes the first comparison.</summary>
    public bool FetchPending { get; private set; }

    /// <summary>No network time this run: the day is judged by the device clock.</summary>
    private void CompareByDeviceClock()
    {
        UpdateNow();
        GetLastLoginDateTime();
    }

    /// <summary>Takes the network's time from a Date header and compares days by it; false when there is none to take.</summary>
    private bool TakeDateHeader(string? header)
    {
        // An answer without a date is not asked again.
        if (header == null) return false;
        var local = NetworkTime.GMT2Local(header, Device.Clock.TimeZone);
        if (local == DateTime.MinValue)
        {
            Log.Warning($"network time: the date \"{header}\" from {_time?.Url} does not read as a date; the device clock serves");
            return false;
        }
        if (!NetworkTime.IsBelievable(header, _time?.Url ?? "")) return false;
        Log.Info(_time?.Url + " 的 北京时间：" + local.ToString(CultureInfo.InvariantCulture));
        _netTime = local;
        _deviceUtcAtNetTime = Device.Clock.UtcNow;
        NowDateTime = local;
        Log.Info("Now2222 time : " + NowDateTime.ToString(CultureInfo.InvariantCulture));
        isInitialized = true;
        GetLastLoginDateTime();
        return true;
    }

    /// <summary>Brings <see cref="NowDateTime"/> up to the moment: the network's time carried forward by the device
    /// clock since it arrived, else the device clock.</summary>
    public void UpdateNow()
    {
        NowDateTime = _netTime is { } net ? net + (Device.Clock.UtcNow - _deviceUtcAtNetTime) : DeviceNow();
    }

    private void ReadLastReward()
    {
        string stored = SavedKeys.LastRewardTime.Get();
        if (string.IsNullOrEmpty(stored))
        {
            LastRewardDayNum = 0;
            return;
        }
        if (SavedKeys.LastRewardDayNum.Exists()) LastRewardDayNum = SavedKeys.LastRewardDayNum.Get();
        if (TryParseWallClock(stored, out var last)) LastRewardDateTime = last;
        else Log.Warning($"\"{LastRewardTime}\" holds \"{stored}\", which is not an ISO date-time; the reward cycle starts again");
    }

    /// <summary>Compares today with the day of the last check and stores now as the time of this one.</summary>
    public void GetLastLoginDateTime()
    {
        string stored = SavedKeys.LastLoginTime.Get();
        Log.Info("last login time str = " + stored);
        if (string.IsNullOrEmpty(stored))
        {
            Log.Info("last login time str = null ");
            IsNewDay = true;
        }
        else if (!TryParseWallClock(stored, out LastLoginDateTime))
        {
            Log.Warning($"\"{LastLoginTime}\" holds \"{stored}\", which is not an ISO date-time; counting today as a new day");
            IsNewDay = true;
        }
        else
        {
            Log.Info("Last time : " + LastLoginDateTime.ToString(CultureInfo.InvariantCulture));
            Log.Info("Now time : " + NowDateTime.ToString(CultureInfo.InvariantCulture));
            IsNewDay = !SameDay(NowDateTime, LastLoginDateTime);
        }
        SetLastLoginDateTime();
        if (IsNewDay) NewDayFound?.Invoke();
    }

    public void SetLastLoginDateTime()
    {
        Log.Info("22now data time str = " + NowDateTime.ToString(CultureInfo.InvariantCulture));
        string text = FormatWallClock(WithoutSeconds(NowDateTime));
        SavedKeys.LastLoginTime.Set(text);
        Log.Info("22last login time str = " + text);
    }

    /// <summary>Records today as the day of the last reward, with its day of the cycle.</summary>
    public void SetLastRewardDateTime()
    {
        UpdateNow();
        LastRewardDateTime = WithoutSeconds(NowDateTime);
        LastRewardDayNum = CurrentRewardDayNum;
        SavedKeys.LastRewardTime.Set(FormatWallClock(LastRewardDateTime));
        SavedKeys.LastRewardDayNum.Set(LastRewardDayNum);
    }

    /// <summary>Today's day of the cycle: the last reward's day again on its own date, the next one on the day after
    /// (within one month, before day 7 is done), else a new cycle from day 1.</summary>
    public void GetCurrentRewardDayNum()
    {
        if (SameDay(NowDateTime, LastRewardDateTime))
            CurrentRewardDayNum = LastRewardDayNum;
        else if (NowDateTime.Year == LastRewardDateTime.Year && NowDateTime.Month == LastRewardDateTime.Month
                 && NowDateTime.Day == LastRewardDateTime.Day + 1 && LastRewardDayNum != 7)
            CurrentRewardDayNum = LastRewardDayNum + 1;
        else
        {
            LastRewardDayNum = 0;
            CurrentRewardDayNum = 1;
        }
    }

    private static bool SameDay(DateTime a, DateTime b) => a.Year == b.Year && a.Month == b.Month && a.Day == b.Day;

    private static DateTime DeviceNow() => DateTime.SpecifyKind(Device.Clock.Now, DateTimeKind.Unspecified);

    private static DateTime WithoutSeconds(DateTime t) => t.AddTicks(-(t.Ticks % TimeSpan.TicksPerMinute) + t.Ticks % TimeSpan.TicksPerSecond);

    /// <summary>ISO text of a wall-clock time with the device zone's offset; the earliest date-time has none.</summary>
    public static string FormatWallClock(DateTime wall)
    {
        var unspecified = DateTime.SpecifyKind(wall, DateTimeKind.Unspecified);
        if (unspecified == DateTime.MinValue) return unspecified.ToString("o", CultureInfo.InvariantCulture);
        var offset = Device.Clock.TimeZone.GetUtcOffset(unspecified);
        return new DateTimeOffset(unspecified, offset).ToString("o", CultureInfo.InvariantCulture);
    }

    /// <summary>Reads ISO text back as the wall-clock time written in it, whatever zone the text or this machine is in.</summary>
    public static bool TryParseWallClock(string? text, out DateTime wall)
    {
        wall = DateTime.MinValue;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!DateTimeOffset.TryParseExact(text.Trim(), IsoFormats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var parsed))
            return false;
        wall = parsed.DateTime;
        return true;
    }
}
