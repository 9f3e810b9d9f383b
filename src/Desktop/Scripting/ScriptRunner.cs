/*
 * Plays a parsed script by turning each command into an iterator that is stepped once per frame.
 * Tick fetches a command, steps its iterator and returns to the front end whenever it yields,
 * which means "wait for a frame"; when the iterator ends, the next command starts within the same
 * tick. Steps find their targets through ScreenQuery or the scene's objects and act by feeding
 * pointer and key events to the host's InputState. A step gives up by throwing ScriptFailure,
 * which Tick hands to Fail for the report. Both endings go through Finish, which sets Done and
 * asks the host to quit.
 */
using System.Globalization;

namespace Desktop.Scripting;

/// <summary>What the runner needs from the front end that shows the game.</summary>
internal interface IScriptScreen
{
    /// <summary>False headless: screenshots are skipped.</summary>
    bool HasWindow { get; }

    /// <summary>Asks for the next presented frame to be written to a PNG.</summary>
    void RequestScreenshot(string path);
}

/// <summary>A step that cannot go on: its reason is reported with the line.</summary>
internal sealed class ScriptFailure(string reason) : Exception(reason);

/// <summary>
/// Plays a script against a running host. <see cref="Tick"/> is called once before the first frame and
/// after every frame; commands run until they have to wait for a frame. A failed step prints its line,
/// the reason and the texts on screen and quits with status 1; the end of the script quits with 0.
/// </summary>
internal sealed class ScriptRunner
{
    /// <summary>
    /// Seconds a wait-* command with a condition gets when the script names no timeout.
    /// </summary>
    public const float DEFAULT_TIMEOUT = 10f;
    /// <summary>How long a click waits for its button to show up and take clicks.</summary>
    public const float FIND_TIMEOUT = 3f;

    private readonly Script _script;
    private readonly GameHost _host;
    private readonly IScriptScreen _screen;
    private readonly TextWriter _out;
    private readonly TextWriter _err;
    private readonly string _screenshotDir;
    /// <summary>
    /// Starts at -1 because Tick increments it before reading a command; it equals the command
    /// count once the script has run out.
    /// </summary>
    private int _index = -1;
    /// <summary>
    /// The command in progress, or null when Tick should fetch the next one. The values it yields
    /// are ignored; only the pause counts.
    /// </summary>
    private IEnumerator<object?>? _current;

    public ScriptRunner(Script script, GameHost host, IScriptScreen screen, TextWriter output, TextWriter error, string? screenshotDir)
    {
        _script = script;
        _host = host;
        _screen = screen;
        _out = output;
        _err = error;
        // The current folder is read once here, so a later change of it does not move the
        // screenshots.
        _screenshotDir = screenshotDir ?? Directory.GetCurrentDirectory();
    }

    /// <summary>
    /// Set by Finish on success and failure alike; Failed tells the two apart.
    /// </summary>
    public bool Done { get; private set; }
    public bool Failed { get; private set; }

    /// <summary>The command being played, for messages.</summary>
    public ScriptCommand? CurrentCommand => _index >= 0 && _index < _script.Commands.Count ? _script.Commands[_index] : null;

    private InputState Input => InputSystem.State(_host);
    /// <summary>
    /// Waits and timeouts run on unscaled time, so they do not stretch when the game slows its own
    /// clock.
    /// </summary>
    private float Now => _host.Time.unscaledTime;

    public void Tick()
    {
        if (Done) return;
        // SceneManager, GameObject.Find, Camera and AudioLog.Current are used below without a host
        // argument, so this host must be the current one.
        _host.MakeCurrent();
        while (true)
        {
            if (_current is null)
            {
                _index++;
                if (_index >= _script.Commands.Count)
                {
                    Finish(0);
                    return;
                }
                _current = Run(_script.Commands[_index]).GetEnumerator();
            }
            try
            {
                // True means the command wants another frame. False means it has ended, and the
                // loop goes straight on: a row of expect-* lines takes no frames and looks at the
                // same moment of the game.
                if (_current.MoveNext()) return;
                _current = null;
                // The quit command calls Finish from inside MoveNext; without this test the loop
                // would go on to the commands after it.
                if (Done) return;
            }
            catch (ScriptFailure f)
            {
                Fail(f.Message);
                return;
            }
            catch (Exception ex)
            {
                // Any other exception thrown while a step runs also ends the script with a report;
                // the type name is added because such a message may say little alone.
                Fail($"{ex.GetType().Name}: {ex.Message}");
                return;
            }
        }
    }

    private void Finish(int code)
    {
        Done = true;
        _current = null;
        _host.Quit(code);
    }

    private void Fail(string reason)
    {
        var cmd = CurrentCommand;
        Failed = true;
        _err.WriteLine($"Script failed at line {cmd?.Line}: {cmd?.Source}");
        _err.WriteLine($"  reason: {reason}");
        var texts = ScreenQuery.Of(_host).VisibleTexts();
        _err.WriteLine(texts.Count == 0 ? "  on screen: no texts" : "  on screen: " + string.Join(", ", texts.Select(t => $"\"{t}\"")));
        // Flushed before the quit is requested, so that a buffered writer does not lose the
        // report.
        _err.Flush();
        Finish(Program.EXIT_SCRIPT_FAILED);
    }

    /// <summary>
    /// An iterator's body does not start until MoveNext, but the arguments in these arms are
    /// evaluated at once. Expect therefore gets an answer worked out a single time, while WaitFor
    /// gets lambdas it can ask again each frame. The names must match the keys of Script's table,
    /// whose checks make the indexes and conversions here valid.
    /// </summary>
    private IEnumerable<object?> Run(ScriptCommand c) => c.Name switch
    {
        "frames" => Frames(c.Int(0)),
        "wait" => Wait(c.Float(0)),
        "click" => ClickLabel(c.Arg(0)),
        "click-path" => ClickPath(c.Arg(0)),
        "click-object" => ClickObject(c.Arg(0)),
        "hold" => Hold(c.Arg(0), c.Float(1)),
        "drag" => Drag(c.Arg(0), c.Float(1), c.Float(2), c.Float(3)),
        "key" => Key(c.Arg(0)),
        "type" => TypeText(c.Arg(0)),
        "wait-scene" => WaitFor(() => ActiveScene == c.Arg(0), c.Has(1) ? c.Float(1) : DEFAULT_TIMEOUT, () => $"scene '{c.Arg(0)}' did not become active (active: '{ActiveScene}')"),
        "wait-text" => WaitFor(() => HasText(c.Arg(0)), c.Has(1) ? c.Float(1) : DEFAULT_TIMEOUT, () => $"no text \"{c.Arg(0)}\" appeared"),
        // The screen the game lays out for, after the window was resized from outside (a player, a window manager).
        "wait-size" => WaitFor(() => _host.ScreenSize == new Vector2(c.Int(0), c.Int(1)), c.Has(2) ? c.Float(2) : DEFAULT_TIMEOUT,
            () => $"the screen did not become {c.Int(0)}x{c.Int(1)} (it is {_host.ScreenSize.X}x{_host.ScreenSize.Y})"),
        // Work the game finishes off the frame (a worker's build), written to the log when it is taken into use.
        "wait-log" => WaitFor(() => _host.Log.Entries.Any(e => e.Text.Contains(c.Arg(0), StringComparison.Ordinal)), c.Has(1) ? c.Float(1) : DEFAULT_TIMEOUT,
            () => $"no log line came that contains \"{c.Arg(0)}\""),
        "expect-text" => Expect(HasText(c.Arg(0)), $"no text \"{c.Arg(0)}\" is on screen"),
        "expect-scene" => Expect(ActiveScene == c.Arg(0), $"the active scene is '{ActiveScene}', not '{c.Arg(0)}'"),
        "expect-interactable" => ExpectInteractable(c.Arg(0), c.Arg(1) == "true"),
        "expect-sound" => ExpectSound(c.Arg(0), c.Has(1) ? c.Int(1) : 1),
        "expect-particles" => ExpectParticles(c.Arg(0), c.Has(1) ? c.Int(1) : 1),
        "expect-objects" => ExpectObjects(c.Arg(0), c.Has(1) ? c.Int(1) : 1),
        "expect-log" => Expect(_host.Log.Entries.Any(e => e.Text.Contains(c.Arg(0), StringComparison.Ordinal)), $"no log line contains \"{c.Arg(0)}\""),
        "screenshot" => Screenshot(c.Arg(0)),
        "dump" => Dump(c.Arg(0)),
        "quit" => Quit(),
        _ => throw new ScriptFailure($"unknown command '{c.Name}'"),
    };

    private string ActiveScene => SceneManager.GetActiveScene().name;

    /// <summary>
    /// Matches part of a text, by exact case, after the tags are dropped: "Part 1" is found in
    /// "&lt;b&gt;Part&lt;/b&gt; 1".
    /// </summary>
    private bool HasText(string text) =>
        ScreenQuery.Of(_host).VisibleTexts().Any(t => StripTags(t).Contains(text, StringComparison.Ordinal));

    /// <summary>Drops rich-text tags such as &lt;color=#ff0000&gt; so that scripts match what is read on screen.</summary>
    internal static string StripTags(string text)
    {
        if (!text.Contains('<')) return text;
        // Only these four tags go, in lower case: "<color=#ff0000>Hot</color>" becomes "Hot",
        // while "a < b" stays as it is.
        return System.Text.RegularExpressions.Regex.Replace(text, "</?(color|b|i|size)(=[^>]*)?>", "");
    }

    private static IEnumerable<object?> Expect(bool ok, string reason)
    {
        // Since this is an iterator, the exception comes from MoveNext, inside Tick's try, and not
        // from the call in Run.
        if (!ok) throw new ScriptFailure(reason);
        yield break;
    }

    private IEnumerable<object?> Frames(int n)
    {
        // Zero yields nothing, so the next command runs in the same tick.
        for (var i = 0; i < n; i++) yield return null;
    }

    private IEnumerable<object?> Wait(float seconds)
    {
        // The small margin absorbs float rounding: sixty steps of 1/60 s may add up to just under
        // 1, which would otherwise cost one more frame.
        var until = Now + seconds;
        while (Now < until - 1e-4f) yield return null;
    }

    private IEnumerable<object?> WaitFor(Func<bool> condition, float timeout, Func<string> reason)
    {
        var until = Now + timeout;
        // The condition is tested before the timeout, so one that already holds takes no frame,
        // and a timeout of 0 still gets one test. The reason is a function so that it describes
        // the state at the moment of giving up.
        while (!condition())
        {
            if (Now >= until) throw new ScriptFailure($"{reason()} within {timeout.ToString(CultureInfo.InvariantCulture)} s");
            yield return null;
        }
    }

    /// <summary>Screen pixels from the top left (draw list) to pointer pixels from the bottom left.</summary>
    private Vector2 ToPointer(Vector2 topLeft) => new(topLeft.X, _host.ScreenSize.Y - topLeft.Y);

    /// <summary>
    /// The button stays down for at least one frame so that the game can see the press, and the
    /// last yield lets it handle the release before the next command. The hold time counts from
    /// after the first frame.
    /// </summary>
    private IEnumerable<object?> Press(Vector2 pointer, float holdSeconds)
    {
        Input.MovePointer(pointer);
        Input.PressButton(0);
        yield return null;
        if (holdSeconds > 0) foreach (var w in Wait(holdSeconds)) yield return w;
        Input.ReleaseButton(0);
        yield return null;
    }

    /// <summary>
    /// Waits for an element with this label that takes clicks. Iterators cannot have out
    /// parameters, so the element is handed over through found just before the end; a caller that
    /// gets past its loop has it set, as failure throws.
    /// </summary>
    private IEnumerable<object?> FindLabel(string label, Action<ScreenElement> found)
    {
        var until = Now + FIND_TIMEOUT;
        while (true)
        {
            var all = ScreenQuery.Of(_host).FindByLabel(label);
            var usable = all.Where(e => e.Interactable).ToList();
            if (usable.Count > 0) { found(usable[0]); yield break; }
            if (Now >= until)
            {
                // The two messages separate an element that is shown but not interactable from one
                // that is not there.
                if (all.Count > 0) throw new ScriptFailure($"\"{label}\" is on screen but does not take clicks");
                throw new ScriptFailure($"no visible button or tile reads \"{label}\"");
            }
            yield return null;
        }
    }

    /// <summary>
    /// Unlike FindLabel, accepts an element that does not take clicks, because Drag works on those
    /// too; ClickPath makes that test itself.
    /// </summary>
    private IEnumerable<object?> FindPath(string path, Action<ScreenElement> found)
    {
        var until = Now + FIND_TIMEOUT;
        while (true)
        {
            if (ScreenQuery.Of(_host).FindByPath(path) is { } e) { found(e); yield break; }
            if (Now >= until) throw new ScriptFailure($"no visible element at path '{path}'");
            yield return null;
        }
    }

    private IEnumerable<object?> ClickLabel(string label)
    {
        ScreenElement el = default;
        foreach (var w in FindLabel(label, e => el = e)) yield return w;
        // FindLabel does not yield after handing the element over, so the press uses its place in
        // the current frame.
        foreach (var w in Press(ToPointer(el.ScreenRect.center), 0)) yield return w;
    }

    private IEnumerable<object?> Hold(string label, float seconds)
    {
        ScreenElement el = default;
        foreach (var w in FindLabel(label, e => el = e)) yield return w;
        foreach (var w in Press(ToPointer(el.ScreenRect.center), seconds)) yield return w;
    }

    private IEnumerable<object?> ClickPath(string path)
    {
        ScreenElement el = default;
        foreach (var w in FindPath(path, e => el = e)) yield return w;
        // Tested once, with no waiting: an element that becomes clickable a few frames later fails
        // here, whereas click would keep trying up to FIND_TIMEOUT.
        if (!el.Interactable) throw new ScriptFailure($"the element at '{path}' does not take clicks");
        foreach (var w in Press(ToPointer(el.ScreenRect.center), 0)) yield return w;
    }

    private IEnumerable<object?> Drag(string path, float dx, float dy, float seconds)
    {
        ScreenElement el = default;
        foreach (var w in FindPath(path, e => el = e)) yield return w;
        var start = el.ScreenRect.center;
        // The offset is added in top-left coordinates, so a positive dy drags down the screen;
        // ToPointer flips y afterwards.
        var end = start + new Vector2(dx, dy);
        Input.MovePointer(ToPointer(start));
        Input.PressButton(0);
        yield return null;
        var t0 = Now;
        while (true)
        {
            // The share of the way covered: 0.5 s into a 2 s drag gives 0.25. A duration of zero
            // or less jumps to the end and avoids the division, and the clamp makes the last move
            // land exactly on it.
            var t = seconds <= 0 ? 1f : Math.Clamp((Now - t0) / seconds, 0f, 1f);
            Input.MovePointer(ToPointer(Vector2.Lerp(start, end, t)));
            yield return null;
            // Tested after the yield, so the game gets a frame with the pointer at the end point
            // before the button is released.
            if (t >= 1f) break;
        }
        Input.ReleaseButton(0);
        yield return null;
    }

    private IEnumerable<object?> ClickObject(string name)
    {
        // Looked up once, with no waiting; a script that expects the object later has to wait
        // first.
        var go = GameObject.Find(name) ?? throw new ScriptFailure($"no active object is named '{name}'");
        // The object's own collider comes first, then one found among its children.
        var collider = go.GetComponent<Collider>() ?? go.GetComponentInChildren<Collider>()
            ?? throw new ScriptFailure($"'{name}' has no collider to click");
        if (!collider.isHittable) throw new ScriptFailure($"the collider of '{name}' is disabled");
        var layer = InputSystem.ColliderLayer(_host);
        Vector2? point = null;
        // Cameras that draw into a texture are left out. The rest are tried from the end of the
        // list, and the first with the collider's centre in front of it and inside its pixel
        // rectangle gives the point.
        foreach (var cam in Camera.allCameras.Where(c => c.targetTexture is null).Reverse())
        {
            var s = cam.WorldToScreenPoint(collider.bounds.center);
            if (s.Z <= 0 || !cam.pixelRect.Contains(new Vector2(s.X, s.Y))) continue;
            point = new Vector2(s.X, s.Y);
            break;
        }
        if (point is null) throw new ScriptFailure($"'{name}' is not in view of a camera");
        // Asks the input layer what the pointer would really hit, so that a covered object fails
        // with the name of what covers it instead of the click landing there.
        var hit = layer.ColliderAt(point.Value);
        if (hit != collider) throw new ScriptFailure(hit is null ? $"'{name}' is not under the pointer at its centre" : $"'{name}' is covered by '{hit.name}'");
        // The point needs no ToPointer, as WorldToScreenPoint already counts y from the bottom.
        foreach (var w in Press(point.Value, 0)) yield return w;
    }

    private IEnumerable<object?> Key(string name)
    {
        var key = ParseKey(name) ?? throw new ScriptFailure($"unknown key '{name}'");
        Input.PressKey(key);
        // The key stays down for one frame, and the release gets a frame of its own.
        yield return null;
        Input.ReleaseKey(key);
        yield return null;
    }

    /// <summary>Key names as a player says them: letters, digits, Escape (also Back), Enter, arrows, F1..F12.</summary>
    internal static KeyCode? ParseKey(string name)
    {
        var n = name.Trim();
        // Digits come before the enum parse, which would read "5" as the enum's numeric value 5;
        // here it becomes Alpha0 + 5.
        if (n.Length == 1 && char.IsDigit(n[0])) return KeyCode.Alpha0 + (n[0] - '0');
        switch (n.ToLowerInvariant())
        {
            case "enter": return KeyCode.Return;
            case "esc": case "back": return KeyCode.Escape;
            case "left": return KeyCode.LeftArrow;
            case "right": return KeyCode.RightArrow;
            case "up": return KeyCode.UpArrow;
            case "down": return KeyCode.DownArrow;
            case "shift": return KeyCode.LeftShift;
        }
        // TryParse also accepts any number as a raw enum value, so IsDefined turns down those that
        // match no key.
        return Enum.TryParse<KeyCode>(n, ignoreCase: true, out var k) && Enum.IsDefined(k) && k != KeyCode.None ? k : null;
    }

    private IEnumerable<object?> TypeText(string text)
    {
        Input.TypeText(text);
        yield return null;
    }

    private IEnumerable<object?> ExpectInteractable(string label, bool expected)
    {
        var all = ScreenQuery.Of(_host).FindByLabel(label);
        if (all.Count == 0) throw new ScriptFailure($"no visible element reads \"{label}\"");
        // One interactable match is enough for true; expecting false requires that none of the
        // matches takes clicks.
        var actual = all.Any(e => e.Interactable);
        if (actual != expected) throw new ScriptFailure($"\"{label}\" is {(actual ? "" : "not ")}interactable");
        yield break;
    }

    private IEnumerable<object?> ExpectSound(string clip, int count)
    {
        // The log's running counts, not its kept plays: a long script may play more sounds than it keeps.
        var log = AudioLog.Current;
        var n = log.CountOf(clip);
        // The count is a minimum, so more plays than asked for also pass.
        if (n < count) throw new ScriptFailure($"sound '{clip}' played {n} time(s), expected at least {count}; played: {string.Join(", ", log.ClipNames)}");
        yield break;
    }

    private IEnumerable<object?> ExpectParticles(string name, int min)
    {
        var go = GameObject.Find(name) ?? throw new ScriptFailure($"no active object is named '{name}'");
        // Looks on the named object only, not on its children as ClickObject does.
        var ps = go.GetComponent<ParticleSystem>() ?? throw new ScriptFailure($"'{name}' has no particle system");
        if (ps.particleCount < min) throw new ScriptFailure($"'{name}' has {ps.particleCount} live particle(s), expected at least {min}");
        yield break;
    }

    private static IEnumerable<object?> ExpectObjects(string name, int min)
    {
        // Counts transforms to count objects; the name must match in full, and objects inactive
        // through a parent do not count.
        var count = Object.FindObjectsOfType<Transform>().Count(t => t.gameObject.activeInHierarchy && t.name == name);
        if (count < min) throw new ScriptFailure($"{count} active object(s) are named '{name}', expected at least {min}");
        yield break;
    }

    private IEnumerable<object?> Screenshot(string name)
    {
        var file = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png";
        // Path.Combine drops the screenshot folder when the script gives an absolute path.
        var path = Path.GetFullPath(Path.Combine(_screenshotDir, file));
        // Not a failure, so the same script can also run headless.
        if (!_screen.HasWindow)
        {
            _out.WriteLine($"screenshot {file}: not taken, there is no window (headless)");
            yield break;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // An older picture must go first, or the existence test below would pass without a new one
        // being written.
        if (File.Exists(path)) File.Delete(path);
        _screen.RequestScreenshot(path);
        // The step waits a single frame, so the front end has to finish the PNG before the next
        // Tick.
        yield return null;
        if (!File.Exists(path)) throw new ScriptFailure($"the screenshot could not be written to {path}");
        _out.WriteLine($"screenshot {path}");
    }

    private IEnumerable<object?> Dump(string file)
    {
        // Relative to the current folder, not to the screenshot folder.
        var path = Path.GetFullPath(file);
        SceneDump.Write(_host, path);
        _out.WriteLine($"dump {path}");
        yield break;
    }

    private IEnumerable<object?> Quit()
    {
        // Ends the run with status 0 even when commands remain; Tick sees Done and does not fetch
        // them.
        Finish(0);
        yield break;
    }
}
