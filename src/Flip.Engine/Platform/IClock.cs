namespace Flip.Engine;

/// <summary>The device's wall clock and time zone.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
    TimeZoneInfo TimeZone { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
    public TimeZoneInfo TimeZone => TimeZoneInfo.Local;
}

/// <summary>A clock that moves only when told (tests and headless runs).</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime utcStart, TimeZoneInfo? zone = null)
    {
        UtcNow = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);
        TimeZone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTime UtcNow { get; private set; }
    public TimeZoneInfo TimeZone { get; }
    public DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, TimeZone), DateTimeKind.Local);

    public void Advance(TimeSpan by) => UtcNow += by;
}

/// <summary>The system clock set to another moment: from <c>utcStart</c> it runs on in real time.</summary>
public sealed class ShiftedClock : IClock
{
    private readonly TimeSpan _shift;

    public ShiftedClock(DateTime utcStart, TimeZoneInfo? zone = null)
    {
        _shift = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc) - DateTime.UtcNow;
        TimeZone = zone ?? TimeZoneInfo.Local;
    }

    public DateTime UtcNow => DateTime.UtcNow + _shift;
    public TimeZoneInfo TimeZone { get; }
    public DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, TimeZone), DateTimeKind.Local);
}
