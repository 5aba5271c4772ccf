namespace Flip.Engine;

/// <summary>
/// Runs the real game without a window: a fixed 1/60 s frame, a manual clock and a seeded random source,
/// with input given the way a player gives it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Where the device clock starts unless told otherwise: 2026-12-23 09:00 UTC.</summary>
    public static readonly DateTime DefaultClockStart = new(2026, 12, 23, 9, 0, 0, DateTimeKind.Utc);

    /// <param name="zone">The device's time zone (UTC when not given).</param>
    public HeadlessHost(int seed = 1, DateTime? startUtc = null, TimeZoneInfo? zone = null)
    {
        Clock = new ManualClock(startUtc ?? DefaultClockStart, zone);
        Device.Clock = Clock;
        Device.Random = new SeededRandom(seed);
        Device.UrlOpener = Urls;
        Device.Share = Shares;
        Device.Quit = Quit;
        Device.Audio = Audio;
        World = new World().MakeCurrent();
    }

    public World World { get; }
    public ManualClock Clock { get; }
    public RecordingUrlOpener Urls { get; } = new();
    public RecordingShareService Shares { get; } = new();
    public FlagQuitService Quit { get; } = new();
    public SilentAudioOutput Audio { get; } = new();

    public int Frame => World.FrameCount;

    /// <summary>When set, each frame first waits (in real time, up to <see cref="WorkWaitLimit"/>) for the web
    /// requests and background work in flight, so they complete on the frame after they started and a run repeats.</summary>
    public bool WaitForWork
    {
        get => _waitForWork;
        set
        {
            _waitForWork = value;
            World.WorkWait = value ? _workWaitLimit : TimeSpan.Zero;
        }
    }

    public TimeSpan WorkWaitLimit
    {
        get => _workWaitLimit;
        set
        {
            _workWaitLimit = value;
            if (_waitForWork) World.WorkWait = value;
        }
    }

    private bool _waitForWork;
    private TimeSpan _workWaitLimit = TimeSpan.FromSeconds(60);

    /// <summary>Advances one frame of exactly 1/60 s; the device clock moves with it.</summary>
    public void Step()
    {
        World.MakeCurrent();
        if (WaitForWork)
        {
            WebPump.WaitForPending(WorkWaitLimit);
            BackgroundWork.WaitForPending(WorkWaitLimit);
        }
        Clock.Advance(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
        World.Tick(FrameSeconds);
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        int frames = (int)System.Math.Ceiling(seconds * 60 - 1e-6);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        int max = (int)(maxSeconds * 60);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>A swipe as the recognizer reports it: current for the next physics step.</summary>
    public void Swipe(Swipe direction) => World.Input.Inject(direction);

    /// <summary>A direction key as the window takes it: a swipe of the board while nothing is shown over it, otherwise
    /// nothing (false).</summary>
    public bool Key(Swipe direction)
    {
        World.MakeCurrent();
        if (!World.Panels.IsEmpty) return false;
        World.Input.Inject(direction);
        return true;
    }

    /// <summary>A press at a canvas point (y up) as a pointer gives it: the top-most button there, if the panel stack
    /// lets it take presses; false when nothing was pressed.</summary>
    public bool ClickAt(System.Numerics.Vector2 canvasPoint)
    {
        World.MakeCurrent();
        return World.UI.Click(canvasPoint) != null;
    }

    /// <summary>A drag between two canvas points (y up) as the window takes it: started on the board with nothing shown
    /// over it, it is a swipe once long enough; started on a button or over a panel, or too short, its release is a
    /// press where it ends.</summary>
    public void Drag(System.Numerics.Vector2 from, System.Numerics.Vector2 to)
    {
        World.MakeCurrent();
        if (World.UI.DragReachesBoard(from))
        {
            // The recognizer takes window pixels, y down.
            World.Input.PointerDown(new System.Numerics.Vector2(from.X, -from.Y));
            if (World.Input.PointerUp(new System.Numerics.Vector2(to.X, -to.Y))) return;
        }
        World.UI.Click(to);
    }

    /// <summary>Clicks the shown button on the object of that name; false when none is shown.</summary>
    public bool Click(string objectName)
    {
        World.MakeCurrent();
        return World.UI.ClickByName(objectName) != null;
    }

    public void Focus(bool hasFocus) => World.SetApplicationFocus(hasFocus);

    /// <summary>Jumps the device clock (not game time) forward.</summary>
    public void AdvanceClock(TimeSpan by) => Clock.Advance(by);

    public void Dispose() => World.Dispose();
}
