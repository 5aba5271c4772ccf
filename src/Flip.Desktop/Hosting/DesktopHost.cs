using System.Diagnostics;
using Flip.Desktop.Audio;
using Flip.Desktop.Commands;
using Flip.Desktop.Input;
using Flip.Desktop.Platform;
using Flip.Desktop.Rendering;
using Flip.Desktop.Text;
using Flip.Desktop.Video;
using Flip.Engine;
using Flip.Game;
using Flip.Game.State;
using Raylib_cs;

namespace Flip.Desktop.Hosting;

/// <summary>
/// The windowed game: opens the window, starts the game in a world and runs the frame loop
/// (input, tick, draw), with an optional screenshot and frame-time figures at the end.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly PlayOptions _options;
    private readonly StartedGame _game;
    private readonly Renderers _renderers;
    private readonly DesktopInput _input = new();
    /// <summary>The setting that keeps the still interface as a picture (true by default; false draws it every frame).</summary>
    public const string InterfaceCacheKey = "Display:InterfaceCache";

    private readonly FrameStats _stats = new();
    private readonly long[] _partTicks = new long[Enum.GetValues<FramePhase>().Length];
    private readonly VideoStats _videoStats = new();
    private ScriptDriver? _script;
    private Func<FrameReport, bool>? _watcher;
    private Antialiasing _antialiasing;
    private DesktopWindow? _window;
    private bool _musicInBackground;
    // Where the window's place is kept (null: this run keeps none), and what was last written there.
    private string? _placeFolder;
    private WindowState? _keptPlace;
    /// <summary>The setting that lets the music go on while the game is paused in the background (false by default).</summary>
    public const string MusicInBackgroundKey = "Audio:MusicInBackground";

    private sealed record StartedGame(World World, GameSession Session, IAudioOutput Audio);

    private DesktopHost(PlayOptions options, StartedGame game, Renderers renderers)
    {
        _options = options;
        _game = game;
        _renderers = renderers;
    }

    private UiRenderer _ui => _renderers.Ui;
    private SceneRenderer _scene => _renderers.Scene;
    private ModelViewRenderer _models => _renderers.Models;

    private World World => _game.World;

    public static int Run(PlayOptions options) => Run(options, null);

    /// <param name="watcher">Called after each presented frame; returning false ends the run (a benchmark watches this way).</param>
    public static int Run(PlayOptions options, Func<FrameReport, bool>? watcher)
    {
        // The settings' first read is slow (the configuration libraries load): it starts before anything else, and
        // the window, which needs one setting of them, reads that one alone. Its log lines are held with the rest
        // until the window is open, and dropped with them when the game does not get that far.
        var heldLog = new HeldConsoleLog();
        var contentDir = GameStartup.FindContentDir();
        var settings = Task.Run(() => ReadSettings(options, contentDir));
        if (CheckBeforeWindow(options, out var script, out var folder) is { } ended)
        {
            heldLog.Discard();
            return ended;
        }
        using (folder) return RunWindow(options, script, watcher, contentDir, settings, heldLog);
    }

    /// <summary>What ends a start before the window opens, with its one line: an unreadable script, no display, a
    /// second instance on the same data folder, a level file that cannot be read. Null when the window may open.</summary>
    private static int? CheckBeforeWindow(PlayOptions options, out ScriptDriver? script, out DataFolderLock folder)
    {
        script = null;
        folder = null!;
        if (options.Script is { } scriptFile)
        {
            if (!SafeFile.TryReadText(scriptFile, Flip.Game.Headless.ScriptCommand.MaxScriptBytes, out var scriptText, out var unreadable))
            {
                Console.Error.WriteLine($"flip: cannot read script {scriptFile}: it {unreadable}");
                return ExitCodes.Usage;
            }
            script = ScriptDriver.Parse(scriptText, out var problem);
            if (script == null)
            {
                Console.Error.WriteLine($"flip: {problem}");
                return ExitCodes.Usage;
            }
        }
        if (!DisplayCheck.CanOpenWindow())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }
        DataFolderLock? taken = null;
        try
        {
            taken = GameStartup.TakeDataFolder(options.DataDir);
            GameStartup.CheckLevelsFile(options.LevelsFile, null);
        }
        catch (GameStartupException e)
        {
            taken?.Dispose();
            Console.Error.WriteLine(e.Message);
            return ExitCodes.Failure;
        }
        folder = taken;
        return null;
    }

    private static int RunWindow(PlayOptions options, ScriptDriver? script, Func<FrameReport, bool>? watcher,
        string contentDir, Task<GameSettings?> settings, HeldConsoleLog heldLog)
    {
        // Opening the window takes a while; the game, the fonts and the meshes get ready meanwhile, each on its own
        // thread, and the libraries the game loads on first use are loaded alongside.
        RaylibLog.Install();
        RaylibLog.Hold();
        WarmUp.Start();
        // The device seams and the audio output each on a thread of their own: the game's start waits for both.
        var seams = Task.Run(() => SetDeviceSeams(options));
        var device = Task.Run(() => OpenAudio(contentDir));
        var assets = Task.Run(SceneAssets.Build);
        var text = Task.Run(() => new TextCache(PrepareText(contentDir)));
        var game = Task.Run(async () =>
        {
            IAudioOutput audio;
            GameSettings? read;
            try
            {
                await seams;
                audio = await device;
                read = await settings;
            }
            catch (Exception e)
            {
                Log.Error($"the game could not start: {e}");
                return null;
            }
            var started = StartGame(options, contentDir, read, audio);
            if (started != null) await MakeTextsAhead(started.World, text, options);
            return started;
        });

        // No high-DPI flag: the window is sized in the display's own pixels (see DesktopWindow), and everything,
        // texts included, is drawn at that size instead of being drawn small and magnified.
        var flags = ConfigFlags.ResizableWindow;
        var windowValue = WindowSetting.Read(AntialiasingChoice.Key, contentDir, DataFolder.Resolve(options.DataDir));
        var antialiasing = AntialiasingChoice.ForWindow(windowValue);
        if (antialiasing == Antialiasing.Multisample) flags |= ConfigFlags.Msaa4xHint;
        if (!options.Measuring) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, DesktopWindow.Title);
        if (!Raylib.IsWindowReady())
        {
            // Without a display our one line says it all; with one, the window system's own words say why it refused.
            var why = RaylibLog.Discard();
            heldLog.Discard();
            Abandon(game, text);
            if (DisplayCheck.HasDisplay())
                foreach (var line in why) Console.Error.WriteLine(line);
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }
        AntialiasingChoice.Check(antialiasing);
        heldLog.Release();
        RaylibLog.Release();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Measuring ? 0 : 60);
        var window = OpenWindow(options, watcher == null && options.KeepsWindowPlace);

        try
        {
            // While the game starts: the renderers, which draw in every state they use once, so that the first frame
            // that needs a state finds its shader compiled.
            Renderers renderers;
            try
            {
                renderers = new Renderers(text.GetAwaiter().GetResult(), assets.GetAwaiter().GetResult());
            }
            catch (Exception e)
            {
                Log.Error($"the renderer could not start: {e.Message}");
                Abandon(game, text);
                return ExitCodes.Failure;
            }
            var started = game.GetAwaiter().GetResult();
            if (started == null)
            {
                renderers.Dispose();
                Abandon(game, null);
                return ExitCodes.Failure;
            }
            if (settings.GetAwaiter().GetResult() is { } read && read.GetString(AntialiasingChoice.Key, AntialiasingChoice.Auto) != (windowValue ?? AntialiasingChoice.Auto))
                Log.Warning($"{AntialiasingChoice.Key} read as \"{windowValue}\" for the window but \"{read.GetString(AntialiasingChoice.Key)}\" by the settings; the window keeps its choice until the next start");
            if (options.FixedStep) started.World.WorkWait = ScriptedWorkWait;
            var host = new DesktopHost(options, started, renderers);
            host._script = script;
            host._watcher = watcher;
            host._antialiasing = antialiasing;
            host._window = window;
            host._musicInBackground = settings.GetAwaiter().GetResult()?.GetBool(MusicInBackgroundKey, false) ?? false;
            host.World.Window = window;
            host._ui.KeepStillLayer = antialiasing != Antialiasing.Multisample
                && (settings.GetAwaiter().GetResult()?.GetBool(InterfaceCacheKey, true) ?? true);
            if (script != null)
            {
                script.Hover = tile => host._input.PointAt(host.World, Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), host.World.UI.Frame), tile);
                script.HoverButton = button => host._input.PointAt(Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), host.World.UI.Frame, host.World.UI.InterfaceScale), button);
            }
            if (watcher == null && options.KeepsWindowPlace) host._placeFolder = DataFolder.Resolve(options.DataDir);
            using (host)
            {
                int code = host.Loop();
                host.KeepPlace();
                return code;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The window as the player left it (when this run keeps it), else as asked; its icon and smallest size.</summary>
    private static DesktopWindow OpenWindow(PlayOptions options, bool keepsPlace)
    {
        var window = new DesktopWindow();
        DesktopWindow.SetIcon();
        DesktopWindow.SetMinimumSize(options.Width, options.Height);
        if (!keepsPlace) return window;
        var stored = WindowStateFile.Read(DataFolder.Resolve(options.DataDir), out var problem);
        if (problem != null) Log.Warning($"window: {problem}; the window opens at its first size");
        if (stored != null) window.Restore(stored);
        else DesktopWindow.ScaleForDisplay(options.Width, options.Height);
        return window;
    }

    /// <summary>The settings, read once for the window and the game; null (with a log line) when they cannot be read,
    /// and the game then says why it cannot start.</summary>
    private static GameSettings? ReadSettings(PlayOptions options, string contentDir)
    {
        try
        {
            return GameSettings.Load(contentDir, DataFolder.Resolve(options.DataDir));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            Log.Warning($"settings could not be read: {e.Message}");
            return null;
        }
    }

    private static void SetDeviceSeams(PlayOptions options)
    {
        Device.Clock = DeviceClock(options);
        Device.Random = new SeededRandom(options.Seed);
        Device.UrlOpener = new BrowserUrlOpener();
        Device.Share = new ClipboardShareService();
        Device.Quit = new FlagQuitService();
        Device.Web = new HttpWebClient();
        Device.Video = new FfmpegVideoDecoder(Path.Combine(DataFolder.Resolve(options.DataDir), FfmpegVideoDecoder.LeftoverFileName));
    }

    /// <summary>A scripted run's device clock moves 1/60 s a frame from the headless start (or <c>--clock</c>), as a
    /// headless run's does, so what it shows does not depend on how fast the machine is; a player's run has the real
    /// clock, moved to <c>--clock</c> when given.</summary>
    internal static IClock DeviceClock(PlayOptions options)
    {
        if (options.FixedStep) return new ManualClock(options.Clock ?? HeadlessHost.DefaultClockStart);
        return options.Clock is { } start ? new ShiftedClock(start) : new SystemClock();
    }

    /// <summary>How long a scripted frame waits for work off the loop that it shows, as a headless run does; a web
    /// request's own time-out ends it sooner.</summary>
    public static readonly TimeSpan ScriptedWorkWait = TimeSpan.FromSeconds(60);

    private static TextRasterizer PrepareText(string contentDir)
    {
        var rasterizer = new TextRasterizer(contentDir);
        // One label through every stage (shaping, outline, blurred shadow) so the first frame does not pay for it.
        rasterizer.Render("Level 1", 40, new TextStyle { OutlineWidth = 2, ShadowColor = new TextColor(0, 0, 0, 100), ShadowOffsetY = 2, ShadowBlur = 1.5f });
        return rasterizer;
    }

    /// <summary>The audio output, which the game's start needs first.</summary>
    private static IAudioOutput OpenAudio(string contentDir)
    {
        var audio = RaylibAudioOutput.Open(contentDir);
        Device.Audio = audio;
        return audio;
    }

    private static StartedGame? StartGame(PlayOptions options, string contentDir, GameSettings? settings, IAudioOutput audio)
    {
        var world = new World().MakeCurrent();
        try
        {
            var session = GameStartup.Start(world, new StartupOptions(
                contentDir, options.DataDir, new Dictionary<string, string?>(), options.Seed, options.Level,
                options.Editor, options.LevelsFile, options.Prefs, options.Language, options.Scene, options.SdkTestPanel, Settings: settings));
            return new StartedGame(world, session, audio);
        }
        catch (GameStartupException e)
        {
            Console.Error.WriteLine(e.Message);
            world.Dispose();
            (audio as IDisposable)?.Dispose();
            return null;
        }
        catch (Exception e)
        {
            Log.Error($"the game could not start: {e}");
            world.Dispose();
            (audio as IDisposable)?.Dispose();
            return null;
        }
    }

    /// <summary>The texts of the game's first screen, made on the thread pool while the window opens, so the first
    /// frame finds them ready. Here, before the first frame, nothing else uses the world.</summary>
    private static async Task MakeTextsAhead(World world, Task<TextCache> text, PlayOptions options)
    {
        try
        {
            var cache = await text;
            // Plates that grow with their text ask the real fonts (set before the first frame, on the game's start).
            world.UI.FitText = TextFitting.For(cache.Rasterizer);
            UiRenderer.MakeAhead(cache, world, options.Width, options.Height);
        }
        catch (Exception e)
        {
            // The fonts are said to be missing where the renderer is made; the first frame makes its texts itself.
            Log.Warning($"the first screen's texts could not be made ahead: {e.Message}");
        }
    }

    // Something did not start: wind down what did, quietly.
    private static void Abandon(Task<StartedGame?> game, Task<TextCache>? text)
    {
        try
        {
            if (game.GetAwaiter().GetResult() is { } g)
            {
                g.World.Dispose();
                g.Session.Dispose();
                (g.Audio as IDisposable)?.Dispose();
            }
        }
        catch (Exception e)
        {
            Log.Error($"shutting down the game after a failed start: {e.Message}");
        }
        try
        {
            if (text?.GetAwaiter().GetResult() is { } cache)
            {
                cache.StopMakingAhead();
                cache.Rasterizer.Dispose();
            }
        }
        catch (Exception e)
        {
            Log.Error($"the fonts could not be loaded: {e.Message}");
        }
    }

    private int Loop()
    {
        int? limit = _options.FrameLimit;
        // A screenshot shows the same moment on every machine: each frame is exactly 1/60 s of game time and of the
        // device clock, and waits for the work off the loop that it shows.
        bool fixedStep = _options.FixedStep;
        var deviceClock = fixedStep ? Device.Clock as ManualClock : null;
        // Runs that make a picture or a measurement play on, so they show the same moment whatever the desktop does.
        bool pauses = !fixedStep && !_options.Measuring && _watcher == null;
        bool focused = InFront();
        _input.HoverButtons = !fixedStep;
        var audio = _game.Audio as RaylibAudioOutput;
        long previous = Stopwatch.GetTimestamp();
        int frames = 0;
        int exitCode = ExitCodes.Ok;

        while (!Raylib.WindowShouldClose() && !Device.Quit.QuitRequested)
        {
            // Before the frame is timed: the figures are the frame's own work, not the waits.
            if (fixedStep) AwaitWork(deviceClock);
            long start = Stopwatch.GetTimestamp();
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            float dt = fixedStep ? HeadlessHost.FrameSeconds : (float)Stopwatch.GetElapsedTime(previous, start).TotalSeconds;
            previous = start;

            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            // The interface's frame follows the window's shape (a landscape window gets the landscape layout).
            World.UI.WindowSize = new System.Numerics.Vector2(width, height);
            var box = Letterbox.Fit(width, height, World.UI.Frame);

            _input.Update(World, box, Letterbox.Fit(width, height, World.UI.Frame, World.UI.InterfaceScale));
            // The frame limit counts the frames after the script: a frame in which a step of it ran is not one of them.
            bool scripted = _script != null && !_script.Done;
            if (scripted) _script!.BeforeFrame(World);
            // A window in the background (minimised, or another in front) pauses the game.
            bool nowFocused = InFront();
            if (pauses && nowFocused != focused)
            {
                focused = nowFocused;
                World.SetApplicationFocus(focused);
                if (!_musicInBackground) audio?.SetPaused(!focused);
            }

            World.Tick(dt);
            audio?.Update();
            long ticked = Stopwatch.GetTimestamp();

            _ui.Prepare(World, width, height);
            _ui.KeepStill();
            Raylib.BeginDrawing();
            _models.Render(_scene, _ui.ModelViews(width, height), World);
            var camera = World.FindObjectOfType<Flip.Engine.Camera>();
            Raylib.ClearBackground((camera?.backgroundColor ?? new Flip.Engine.Color(0.45f, 0.72f, 0.95f)).ToRaylib());
            _ui.DrawBehind(width, height);
            long behind = Stopwatch.GetTimestamp();
            _scene.Draw(World, box, width, height);
            long drawn3D = Stopwatch.GetTimestamp();
            _ui.DrawOver(width, height);
            _ui.EndFrame();
            long drawnUi = Stopwatch.GetTimestamp();
            if (!scripted) frames++;

            bool last = limit is { } n && frames >= n;
            if (last && _options.Screenshot is { } path && !Capture(path)) exitCode = ExitCodes.Failure;
            Raylib.EndDrawing();
            long end = Stopwatch.GetTimestamp();

            _partTicks[(int)FramePhase.Tick] = ticked - start;
            _partTicks[(int)FramePhase.Scene] = drawn3D - behind;
            _partTicks[(int)FramePhase.Interface] = (behind - ticked) + (drawnUi - drawn3D);
            _partTicks[(int)FramePhase.EndOfFrame] = end - drawnUi;
            long frameTicks = end - start, frameBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            _stats.Add(frameTicks, frameBytes, _script?.Phase, _partTicks);
            if (_options.Stats) _videoStats.Add(World, frameTicks, frameBytes);
            // Once: a script resets the frame count every frame it runs.
            if (_stats.StartupToFirstFrame == null)
            {
                using var self = Process.GetCurrentProcess();
                _stats.StartupToFirstFrame = DateTime.Now - self.StartTime;
                WarmUp.CompileGameCode();
            }
            // The place is kept as it changes (looked at twice a second), so a game that is killed still comes back there.
            if (_placeFolder != null && _stats.Count % 30 == 0) KeepPlace();
            if (_watcher != null && !_watcher(new FrameReport(_stats.Count - 1, scripted, frameTicks, drawnUi - start, World, _scene, _antialiasing, _ui))) break;
            if (last) break;
        }

        if (_options.Stats)
        {
            _stats.Write(Console.Out);
            _videoStats.Write(Console.Out);
            if (WarmUp.Compiled.IsCompleted) Console.Out.WriteLine($"game code compiled ahead in {WarmUp.CompileTime.TotalMilliseconds:0} ms on a thread of lowest priority after the first frame");
            Console.Out.WriteLine($"interface over the 3D view drawn from its kept picture in {_ui.StillFrames} of {_stats.Count} frames");
            Console.Out.WriteLine($"still parts of a moving interface drawn from their kept pictures in {_ui.PartFrames} of {_stats.Count} frames");
            Console.Out.WriteLine($"3D in the last frame: {_scene.MeshDraws} meshes ({_scene.OpaqueDrawCalls} draws for the opaque ones), {_scene.OutOfView} left out as outside the view, {_scene.Triangles} triangles, {_models.ViewsDrawn} model views");
        }
        return exitCode;
    }

    /// <summary>Between two scripted frames, as between two headless ones: the web answers, the background jobs and the
    /// texts on their way are in before the next frame, whose device clock is 1/60 s on. The video's due frame is
    /// waited for where it is taken (see <see cref="World.WorkWait"/>).</summary>
    private void AwaitWork(ManualClock? deviceClock)
    {
        var limit = World.WorkWait;
        if (!WebPump.WaitForPending(limit)) Log.Warning($"a web request had no answer within {limit.TotalSeconds:0} s; the frame goes on");
        if (!BackgroundWork.WaitForPending(limit)) Log.Warning($"work off the frame loop did not end within {limit.TotalSeconds:0} s; the frame goes on");
        if (!_ui.WaitForTextsAhead(limit)) Log.Warning($"texts made ahead were not ready within {limit.TotalSeconds:0} s; the frame goes on");
        deviceClock?.Advance(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
    }

    private void KeepPlace()
    {
        // A minimised window's place is not one to come back to.
        if (_placeFolder == null || _window == null || Raylib.IsWindowMinimized()) return;
        var now = _window.Current();
        if (now == _keptPlace) return;
        _keptPlace = now;
        // A folder that cannot take it is said once (by the write), not at every move.
        if (!WindowStateFile.Write(_placeFolder, now)) _placeFolder = null;
    }

    private static bool InFront() => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

    /// <summary>Saves the back buffer (what this frame drew, at window size) as a PNG.</summary>
    private static bool Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (FileFacts.Of(full, followLinks: true).Kind is not (FileKind.Missing or FileKind.Regular))
            {
                Log.Error($"screenshot could not be written to {full}: it is not a regular file");
                return false;
            }
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            // The drawing library picks the format by the name's ending: it writes a PNG under a name of its own,
            // which then takes the name asked for, whatever its ending (and a crash leaves no half picture there).
            string temp = $"{full}.tmp-{Environment.ProcessId}.png";
            bool ok = Raylib.ExportImage(image, temp);
            Raylib.UnloadImage(image);
            if (!ok)
            {
                if (File.Exists(temp)) File.Delete(temp);
                Log.Error($"screenshot could not be written to {full}: the picture could not be encoded or {temp} could not be made");
                return false;
            }
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        _renderers.Dispose();
        World.Dispose();
        _game.Session.Dispose();
        (_game.Audio as IDisposable)?.Dispose();
        (Device.Web as IDisposable)?.Dispose();
        // Video decoders end with the game, not after it.
        (Device.Video as IDisposable)?.Dispose();
    }
}
