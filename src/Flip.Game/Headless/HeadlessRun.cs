/*
 * Runs the game scene from a script or a list of moves and reports what happens as lines of JSON.
 * Construction makes the host, hooks the service events, starts the game and then hooks the
 * scene's events; each later scene load replaces the scene hooks. Commands go through Run, which
 * acts on the host's world and steps frames where the command needs them, and the game answers
 * through the hooked handlers. Handlers, dumps and errors all end in Write, so lines come out in
 * the order things happened. Dispose must be called to detach from the static events and close the
 * session.
 */
using System.Numerics;
using System.Text.Json;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Sdk;
using Flip.Game.State;

namespace Flip.Game.Headless;

/// <summary>
/// Plays the real game scene without a window at exactly 1/60 s a frame, driven by a script, and writes one
/// JSON object per line: every event as it happens and the result of each dump.
/// </summary>
public sealed class HeadlessRun : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly TextWriter _out;
    private readonly GameSession _session;
    /// <summary>
    /// Undo actions for the hooks of the current scene; Hook runs and clears them before it
    /// subscribes again.
    /// </summary>
    private readonly List<Action> _unsubscribe = new();
    /// <summary>
    /// Kept apart from the scene's undo list because Hook empties that list at every scene load,
    /// while these hooks must last for the whole run.
    /// </summary>
    private Action? _unhookServices;
    private PlayerControl? _box;
    /// <summary>
    /// Taken anew by Hook at each scene load; null when the loaded scene has no Game, as
    /// WritePromotion allows for.
    /// </summary>
    private Game? _game;

    /// <param name="clockStart">Where the device clock starts (UTC); <see cref="HeadlessHost.DefaultClockStart"/> when not given.</param>
    public HeadlessRun(StartupOptions options, TextWriter output, DateTime? clockStart = null)
    {
        // The writer and the host must both be set before any hook, because Write uses them as
        // soon as an event is raised.
        _out = output;
        // Downloads (the promotion lists) and work off the frame loop end on the frame after they began, so a run repeats.
        _host = new HeadlessHost(options.Seed ?? 1, clockStart) { WaitForWork = true };
        // Must come before the start, or the analytics and remote events raised while the game
        // starts would be missing from the output.
        HookServices();
        try
        {
            _session = GameStartup.Start(_host.World, options);
        }
        catch
        {
            // Without an object the caller has nothing to dispose, so a failed start has to detach
            // the static events and drop the host here. There is no session yet to close.
            _unhookServices?.Invoke();
            _host.Dispose();
            throw;
        }
        // The start has already loaded the first scene, before SceneLoaded has a handler here, so
        // that scene is hooked by hand; the subscription below covers later loads.
        Hook();
        _host.World.SceneLoaded += _ => Hook();
        _host.World.Window.FullscreenChanged += fullscreen => Write("window", w => w.WriteBoolean("fullscreen", fullscreen));
    }

    public HeadlessHost Host => _host;

    /// <summary>Number of "error" events written.</summary>
    public int Errors { get; private set; }

    /// <summary>Runs a script; returns false when a line could not be understood (reported as an error event).</summary>
    public bool RunScript(string script)
    {
        bool ok = true;
        // The &= operator evaluates its right side even when ok is already false, so a bad line is
        // reported and the lines after it still run.
        foreach (var (command, error) in ScriptCommand.Parse(script))
            ok &= command != null ? Run(command) : Error(error!);
        return ok;
    }

    /// <summary>Plays moves "R R D ..." as a player: start play from the home screen, swipe and settle each, then a dump.</summary>
    public bool RunMoves(string moves, bool startPlay = true)
    {
        bool ok = true;
        // Only the click and its one frame happen here. If the button is not shown, the error
        // makes the result false but the moves are still played.
        if (startPlay) ok &= Run(new ScriptCommand(0, ScriptVerb.Click, Name: "playBtn"));
        foreach (var token in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Case does not matter: "r" and "R" both swipe right. Swipe.None marks a token that is
            // no move; it is reported and skipped, and the rest go on.
            var d = token.ToUpperInvariant() switch
            {
                "R" => Swipe.Right,
                "L" => Swipe.Left,
                "U" => Swipe.Up,
                "D" => Swipe.Down,
                _ => Swipe.None,
            };
            if (d == Swipe.None)
            {
                Error($"move \"{token}\" is not one of R, L, U, D");
                ok = false;
                continue;
            }
            _host.Swipe(d);
            // Each move must come to rest before the next swipe is given, so that one roll cannot
            // run into another.
            Settle();
        }
        Dump();
        return ok;
    }

    /// <summary>
    /// Carries out one command and returns false only when it could not be applied, after an error
    /// event. Input commands step one frame so that the game takes the input before the next
    /// command is read.
    /// </summary>
    private bool Run(ScriptCommand c)
    {
        switch (c.Verb)
        {
            case ScriptVerb.Swipe:
                _host.Swipe(c.Direction);
                _host.Step();
                return true;
            case ScriptVerb.Wait:
                _host.RunSeconds(c.Seconds);
                return true;
            case ScriptVerb.Settle:
                // A box that does not come to rest raises an error event and the Errors count, but
                // the command still returns true.
                Settle();
                return true;
            case ScriptVerb.Click:
                // A failed click returns before the "click" event and the step, so the game does
                // not advance.
                if (!ScriptCommand.Click(_host.World, c.Name)) return Error($"no shown button named \"{c.Name}\"");
                Write("click", w => w.WriteString("name", c.Name));
                _host.Step();
                return true;
            case ScriptVerb.Type:
            case ScriptVerb.Key:
                // Both helpers return null on success and otherwise the text of the problem, which
                // is reported with the script's line number.
                if ((c.Verb == ScriptVerb.Type ? ScriptCommand.Type(_host.World, c.Name) : ScriptCommand.Key(_host.World, c.Name)) is { } problem)
                    return Error($"line {c.Line}: {problem}");
                _host.Step();
                return true;
            case ScriptVerb.Pad:
                ScriptCommand.Pad(_host.World, c.Name);
                _host.Step();
                return true;
            case ScriptVerb.Stick:
                ScriptCommand.Stick(_host.World, c.X, c.Y);
                _host.Step();
                return true;
            // A shown button wins over a tile of the same name; the guard fails when there is no
            // such button, and the case below then reads the name as a tile.
            case ScriptVerb.Hover when ScriptCommand.ShownButton(_host.World, c.Name) is { } button:
                var rect = button.GetComponent<RectTransform>()?.WorldRect;
                // Points at the middle of the button: x 100 with width 40 gives 120. A button
                // without a RectTransform clears the pointer instead.
                _host.World.UI.PointAt(rect is { } r ? new Vector2(r.x + r.width / 2, r.y + r.height / 2) : null);
                _host.Step();
                return true;
            case ScriptVerb.Hover:
                // The pointer is taken off the interface first, so a button hovered earlier does
                // not stay hovered, even if the tile name turns out to be unknown.
                _host.World.UI.PointAt(null);
                int tile = ScriptCommand.TileNamed(c.Name);
                // A negative tile is an error unless the name is "none", in which case it is
                // passed on to the editor.
                if (tile < 0 && c.Name != "none") return Error($"line {c.Line}: no tile named \"{c.Name}\"");
                Flip.Game.Game.instance?.EditorHoverTile(tile);
                _host.Step();
                return true;
            case ScriptVerb.Dump:
                Dump();
                return true;
            case ScriptVerb.Focus:
                _host.Focus(c.Focus);
                _host.Step();
                return true;
            default:
                // Reached by the verbs not listed above: the clock moves by the given seconds and
                // no frame is stepped here, so the game sees the jump at the next step.
                _host.AdvanceClock(TimeSpan.FromSeconds(c.Seconds));
                return true;
        }
    }

    /// <summary>Advances until the box rests: no pending swipe, roll, wobble, fall, restart or rise; at most 30 s.</summary>
    public void Settle()
    {
        // One step comes before the first check, because a swipe just given may not have been
        // taken up yet and the box would seem to rest.
        _host.Step();
        // 30 * 60 frames of 1/60 s are the 30 s limit; the loop ends early at the first frame that
        // finds the box resting.
        for (int i = 0; i < 30 * 60 && !Resting(); i++) _host.Step();
        if (!Resting()) Error("the box did not come to rest within 30 s");
    }

    private bool Resting() => ScriptCommand.BoxResting(_host.World);

    /// <summary>
    /// Writes the state as it stands without stepping a frame. It works in either game's scene:
    /// values come from GameControl if there is one, else from Game, else a default such as 0.
    /// </summary>
    public void Dump()
    {
        var box = PlayerControl.instance;
        var game = Flip.Game.Game.instance;
        var gold = GameControl.instance;
        Write("dump", w =>
        {
            w.WriteNumber("level", gold?.UIShowLevelCount ?? game?.UIShowLevelCount ?? 0);
            w.WriteNumber("line", gold != null ? MyData.CurrentLevelCount : game?.CurrentloadLevelCount ?? 0);
            if (gold != null) w.WriteNumber("gold", MyData.GoldCount);
            var attempt = gold?.Attempt ?? game?.Attempt;
            w.WriteNumber("rolls", attempt?.Rolls ?? 0);
            // A missing best is written as null, so a reader can tell it from a best of 0.
            if (attempt?.Best is { } best) w.WriteNumber("best", best);
            else w.WriteNull("best");
            w.WriteString("posture", (box?.currentPlayState ?? PlayerState.NotSure).ToString());
            w.WriteStartArray("cells");
            // The board is the Game's ground root where there is one, else the SetLevels object;
            // with neither, or without a box, the array stays empty.
            foreach (var c in CellsUnderBox(box, game?.GroundRoot?.transform ?? SetLevels.instance?.transform)) w.WriteNumberValue(c);
            w.WriteEndArray();
            w.WriteBoolean("canTouch", MyData.CanTouch);
            w.WriteStartObject("window");
            w.WriteBoolean("fullscreen", _host.World.Window.Fullscreen);
            w.WriteBoolean("background", _host.World.InBackground);
            w.WriteEndObject();
            // What is shown over the board, bottom first: the last one takes the input.
            w.WriteStartArray("panels");
            foreach (var p in _host.World.Panels.Shown) w.WriteStringValue(p.name);
            w.WriteEndArray();
            // The "editor" object is present only in editor mode, so readers must allow for its
            // absence.
            if (game is { isInEditorMode: true })
            {
                w.WriteStartObject("editor");
                w.WriteNumber("level", game.currentEditedLevel);
                w.WriteNumber("levels", game.maxLevelCount);
                w.WriteString("board", game.EditedBoard?.Line() ?? "");
                w.WriteString("field", game.EditedLevelInput?.text ?? "");
                w.WriteBoolean("trying", game.isTryingLevel);
                w.WriteString("status", game.EditorStatus);
                w.WriteEndObject();
            }
            if (game != null) WriteProgression(w, game);
            w.WriteStartArray("shown");
            foreach (var n in ShownInterface()) w.WriteStringValue(n);
            w.WriteEndArray();
            w.WriteStartObject("prefs");
            // Only keys that exist are written, so a key at its default because nothing was stored
            // is left out.
            foreach (var key in SavedKeys.All)
                if (key.Exists()) w.WriteString(key.Name, key.CurrentText);
            w.WriteEndObject();
            WritePromotion(w);
            WriteRemoveAds(w);
        });
    }

    /// <summary>The skin worn and owned, the IQ feature's state and score, the daily tasks.</summary>
    private static void WriteProgression(Utf8JsonWriter w, Game game)
    {
        w.WriteString("skin", game.currentPlayerTypeID.ToString());
        // The default skin counts as owned whatever its flag says; another skin needs a flag above
        // 0.
        w.WriteStartArray("owned");
        foreach (var skin in Enum.GetValues<TypesID>())
            if (skin == TypesID.Default || game.OwnedFlag(skin) > 0) w.WriteStringValue(skin.ToString());
        w.WriteEndArray();
        w.WriteNumber("iqState", game.hasIQ);
        w.WriteNumber("iq", game.IQCount);
        w.WriteStartObject("tasks");
        w.WriteNumber("levels", game.task1CompleteLevelCount);
        w.WriteNumber("rolls", game.task2CompleteStepCount);
        w.WriteNumber("levelsClaimed", game.todayTask1HasClaimIQ);
        w.WriteNumber("rollsClaimed", game.todayTask2HasClaimIQ);
        w.WriteNumber("day", game.myDailyCheck?.CurrentRewardDayNum ?? 0);
        w.WriteEndObject();
    }

    private static void WriteRemoveAds(Utf8JsonWriter w)
    {
        // The root object may have been destroyed while Instance still refers to it, so it is
        // checked before a component is asked for.
        var removal = Vorel.Instance is { } root && GameObject.IsAlive(root.gameObject) ? root.GetComponent<MyRemoveAds>() : null;
        // Without the component the stored flag answers, and the seconds left below are then 0.
        bool flag = removal?.HasVideoRemovedAds() ?? SavedKeys.VideoRemovedAds.Get();
        w.WriteStartObject("removeAds");
        w.WriteBoolean("flag", flag);
        // While a period runs its tier is the stored one; otherwise the tier a video would give now.
        w.WriteNumber("tier", flag ? SavedKeys.RemoveAdsLevel.Get() : removal?.curRemoveAdsLevel ?? 1);
        w.WriteNumber("secondsLeft", removal?.SecondsLeftNow() ?? 0);
        w.WriteEndObject();
    }

    /// <summary>The promotion lists as the SDK holds them, and what the spots show now.</summary>
    private void WritePromotion(Utf8JsonWriter w)
    {
        var ads = Vorel.Instance?.myAds;
        // Without the SDK's ad lists the whole "promotion" object is left out.
        if (ads == null) return;
        var icon = _game?.myIconAd;
        var video = _game?.myVideoAd;
        w.WriteStartObject("promotion");
        w.WriteStartObject("icon");
        Ids(w, "listed", ads.IconAdIdsList);
        Ids(w, "downloaded", ads.HasDownloadedIconAdIdsList);
        Ids(w, "firstShow", ads.NeedFirstShowIconAdIdsList);
        // Zero stands for no icon shown; a name is looked up only for an id above 0 and is
        // otherwise empty.
        int shown = icon?.shownAdId ?? 0;
        w.WriteNumber("shown", shown);
        w.WriteString("name", shown > 0 ? ads.IconName(shown) : "");
        w.WriteEndObject();
        w.WriteStartObject("video");
        Ids(w, "listed", ads.VideoAdIdsList);
        Ids(w, "downloaded", ads.HasDownloadedVideoAdIdsList);
        Ids(w, "firstShow", ads.NeedFirstShowVideoAdIdsList);
        Ids(w, "notShown", ads.NeedShowVideoAdIdsList);
        if (video?.OpenStyle is { } style) w.WriteString("open", style);
        else w.WriteNull("open");
        w.WriteNumber("openId", video?.openAdId ?? 0);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void Ids(Utf8JsonWriter w, string name, List<int> ids)
    {
        w.WriteStartArray(name);
        foreach (var id in ids) w.WriteNumberValue(id);
        w.WriteEndArray();
    }

    /// <summary>
    /// Finds the board cells the box covers, from its position and posture; a box lying down covers
    /// two, any other posture one.
    /// </summary>
    private IEnumerable<int> CellsUnderBox(PlayerControl? box, Transform? board)
    {
        if (box == null || board == null) yield break;
        var p = box.transform.position;
        // A lying box has its centre on the border of its two cells, so half a cell to each side
        // reaches their centres: lying left to right at x 0.5, it covers x 0 and x 1.
        Vector3[] offsets = box.currentPlayState switch
        {
            PlayerState.LieLeftRight => [new(-0.5f, 0, 0), new(0.5f, 0, 0)],
            PlayerState.LieUpDown => [new(0, 0, -0.5f), new(0, 0, 0.5f)],
            _ => [Vector3.Zero],
        };
        // Sorted and without duplicates, so the cells come out in ascending order whichever end of
        // the box is looked at first.
        var seen = new SortedSet<int>();
        foreach (var o in offsets)
        {
            // Cells by position, so the goal (which has no tile of its own) counts too.
            var local = board.InverseTransformPointD(Vec3D.From(p + o)).ToVector3();
            // The board's origin is its middle, so half the span is added to count from 0: with 5
            // columns, x -2 gives column 0 and x 0 gives column 2. Rounding absorbs small errors
            // in the position.
            int c = (int)MathF.Round(local.X + (BoardGeometry.Columns - 1) / 2f);
            int r = (int)MathF.Round(local.Z + (BoardGeometry.Rows - 1) / 2f);
            int tile = BoardGeometry.TileAt(c, r);
            // A position outside the board gives a negative tile and is dropped, so a box partly
            // over the edge reports fewer cells.
            if (tile >= 0) seen.Add(tile);
        }
        foreach (var t in seen) yield return t;
    }

    private IEnumerable<string> ShownInterface()
    {
        // Ordinal order makes the list independent of the machine's culture and of the order of
        // the objects; objects that share a name appear once.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var go in _host.World.Objects)
            if (go.activeInHierarchy && go.GetComponent<RectTransform>() != null) names.Add(go.name);
        return names;
    }

    /// <summary>
    /// Ties the output to the scene now loaded. It runs once after the start and again at every
    /// scene load, and each subscription made here must add its undo action to the list.
    /// </summary>
    private void Hook()
    {
        // The old hooks go first. The static events below outlive a scene, so without this a panel
        // event after a second load would be written twice.
        foreach (var u in _unsubscribe) u();
        _unsubscribe.Clear();
        _box = PlayerControl.instance;
        _game = Flip.Game.Game.instance;
        if (GameControl.instance is { } gold)
        {
            Action<int, int> goldLoaded = (level, line) => Write("load", w => { w.WriteNumber("level", level); w.WriteNumber("line", line); });
            gold.LevelLoaded += goldLoaded;
            _unsubscribe.Add(() => gold.LevelLoaded -= goldLoaded);
        }
        if (_box != null)
        {
            // The handlers capture this local and not the field: the field will refer to the next
            // scene's box by the time the undo action runs, and the handlers must come off the old
            // one.
            var box = _box;
            Action<string, Swipe, PlayerState> moved = (what, d, posture) => OnMoved(box, what, d, posture);
            Action passed = () => Write("levelPassed", null);
            box.Moved += moved;
            box.PassLevelEvent += passed;
            _unsubscribe.Add(() => { box.Moved -= moved; box.PassLevelEvent -= passed; });
        }
        if (_game != null)
        {
            var game = _game;
            Action<int, int> loaded = (level, line) => Write("load", w => { w.WriteNumber("level", level); w.WriteNumber("line", line); });
            Action<string> said = status => Write("editor", w => w.WriteString("status", status));
            game.LevelLoaded += loaded;
            game.EditorStatusChanged += said;
            _unsubscribe.Add(() => { game.LevelLoaded -= loaded; game.EditorStatusChanged -= said; });
        }
        Action<string, bool> panel = (name, shown) => Write("panel", w => { w.WriteString("name", name); w.WriteBoolean("shown", shown); });
        Flip.Game.Game.PanelChanged += panel;
        _unsubscribe.Add(() => Flip.Game.Game.PanelChanged -= panel);
        Action<Platform.AdEvent> ad = e => Write("ad", w =>
        {
            w.WriteString("kind", e.Kind);
            w.WriteString("network", e.Network);
            w.WriteString("action", e.Action);
        });
        Platform.AdEvents.Raised += ad;
        _unsubscribe.Add(() => Platform.AdEvents.Raised -= ad);
        Action<Promo.PromoEvent> promo = e => Write("promo", w =>
        {
            w.WriteString("spot", e.Spot);
            w.WriteString("action", e.Action);
            w.WriteNumber("id", e.Id);
            if (e.Ok is { } ok) w.WriteBoolean("ok", ok);
            if (e.Name is { } name) w.WriteString("name", name);
            if (e.Style is { } style) w.WriteString("style", style);
        });
        Promo.PromoEvents.Raised += promo;
        _unsubscribe.Add(() => Promo.PromoEvents.Raised -= promo);
        Action<HapticKind> haptic = k => Write("haptic", w => w.WriteString("kind", k.ToString()));
        MyShake.Triggered += haptic;
        Action<AudioClip, float> sound = (clip, volume) => Write("sound", w => { w.WriteString("clip", clip.name); w.WriteNumber("volume", volume); });
        Services.SoundEvents.Requested += sound;
        _unsubscribe.Add(() => { MyShake.Triggered -= haptic; Services.SoundEvents.Requested -= sound; });
    }

    // Analytics and remote values come from the start on, before the scene exists.
    private void HookServices()
    {
        Action<string, IReadOnlyList<Platform.AnalyticsParameter>> analytics = (name, parameters) => Write("analytics", w =>
        {
            w.WriteString("name", name);
            w.WriteStartObject("params");
            foreach (var p in parameters) w.WriteString(p.Name, p.Value);
            w.WriteEndObject();
        });
        MyEvents.Logged += analytics;
        Action<string, string> remote = (key, value) => Write("remote", w => { w.WriteString("key", key); w.WriteString("value", value); });
        MyFirebase.KeyCopied += remote;
        // Run by Dispose, or by the constructor when the start fails.
        _unhookServices = () => { MyEvents.Logged -= analytics; MyFirebase.KeyCopied -= remote; };
    }

    /// <summary>
    /// Turns the box's moves into events. A roll takes "from" from the box as it is when the event
    /// is raised and "to" from the event itself; a kind not listed here writes nothing.
    /// </summary>
    private void OnMoved(PlayerControl box, string what, Swipe d, PlayerState posture)
    {
        switch (what)
        {
            case "roll":
                Write("roll", w =>
                {
                    w.WriteString("dir", d.ToString());
                    w.WriteString("from", box.currentPlayState.ToString());
                    w.WriteString("to", posture.ToString());
                });
                break;
            case "landed":
                Write("landed", w => w.WriteString("posture", posture.ToString()));
                break;
            case "wobble":
                Write("wobble", w => w.WriteString("dir", d.ToString()));
                break;
            case "fall":
            case "restart":
            case "goal":
                Write(what, null);
                break;
        }
    }

    /// <summary>
    /// Returns false every time, so that a caller can report a problem and fail in one statement.
    /// </summary>
    private bool Error(string message)
    {
        Errors++;
        Write("error", w => w.WriteString("message", message));
        return false;
    }

    /// <summary>
    /// Writes one event with its name, game time and frame, then the caller's fields; null fields
    /// means there are no more. Each call builds its own buffer, so an event raised while fields
    /// are being written comes out as a whole line of its own, ahead of the outer one.
    /// </summary>
    private void Write(string name, Action<Utf8JsonWriter>? fields)
    {
        using var stream = new MemoryStream();
        // This inner block must close before the buffer is read, because disposing the JSON writer
        // flushes its last bytes to the stream.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("event", name);
            // Four decimals keep the time short: 1/60 s is written as 0.0167. The frame number
            // beside it is exact.
            w.WriteNumber("t", Math.Round(_host.World.GameTime, 4));
            w.WriteNumber("frame", _host.Frame);
            fields?.Invoke(w);
            w.WriteEndObject();
        }
        _out.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
        // Flushed at every line, so a reader follows the run live and keeps the lines already
        // written if it breaks off.
        _out.Flush();
    }

    /// <summary>
    /// Handlers come off first so that closing writes no more events through them; the host goes
    /// before the session, while the stores are still open. The output writer belongs to the caller
    /// and stays open.
    /// </summary>
    public void Dispose()
    {
        foreach (var u in _unsubscribe) u();
        _unhookServices?.Invoke();
        _host.Dispose();
        _session.Dispose();
    }
}
