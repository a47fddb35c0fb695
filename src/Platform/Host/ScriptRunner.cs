using System.Globalization;
using System.Numerics;

namespace Platform;

/// <summary>
/// Runs an end-to-end script, one command at a time, each after the input of the one before was
/// taken. Points are "X Y" in canvas units of the topmost canvas, from the screen's top left,
/// y down, or the name (or path) of an object: the centre of its rectangle, or for a 3D object its
/// position through the main camera.
/// <code>
/// click X Y | click NAME          press / move (X Y | NAME), release
/// drag (X Y | NAME) (X Y | NAME) [frames]
/// back | turn | key NAME | type TEXT
/// wait N (frames) | wait Ns (seconds)
/// screenshot PATH | quit          # comments and blank lines are skipped
/// close                           the window's close button (the app may save before it ends)
/// expect NAME active | inactive | absent | text TEXT
/// </code>
/// A failed expectation is printed and makes the run end with exit code 3. Later modules add verbs
/// through <see cref="Register(string, Func{ScriptRunner, string[], string?})"/>; their failures,
/// and waits of <see cref="WaitUntil"/> that run out, count the same. A line that cannot be run (an
/// unknown command, a bad number, no object of that name) ends the run at once with exit code 2.
/// </summary>
public sealed class ScriptRunner
{
    private static readonly Dictionary<string, Func<ScriptRunner, string[], string?>> Extra = new(StringComparer.OrdinalIgnoreCase);
    private readonly Queue<(int Line, string Text)> lines = new();
    private readonly ScriptedInput input;
    private int waitFrames;
    private double waitUntil = -1;
    private (int Line, string Text) current;
    private Func<bool>? condition;
    private (int Line, string Text) conditionLine;
    private int conditionFrames;
    private int conditionLimit;
    private string conditionFailure = "";

    public ScriptRunner(IEnumerable<string> script, ScriptedInput input)
    {
        this.input = input;
        var n = 0;
        foreach (var raw in script)
        {
            n++;
            var text = raw.Trim();
            if (text.Length > 0 && !text.StartsWith('#'))
            {
                lines.Enqueue((n, text));
            }
        }
    }

    /// <summary>Set by "screenshot": the host writes the frame there once drawn.</summary>
    public string? PendingScreenshot { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Set by "close": the host treats it as a press of the window's close button.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Expectations that did not hold, as "line N: ...".</summary>
    public List<string> Failures { get; } = [];

    /// <summary>Nothing left to run; a "close" still pending is not finished, so the host closes the window.</summary>
    public bool Finished => lines.Count == 0 && input.PendingSteps == 0 && waitFrames <= 0 && waitUntil < 0 && condition == null && !CloseRequested;

    public ScriptedInput Input => input;

    /// <summary>
    /// Adds a verb (for example board squares); the handler gets the runner and the words after the
    /// verb and returns a failure message, or null when the command held.
    /// </summary>
    public static void Register(string verb, Func<ScriptRunner, string[], string?> handler) => Extra[verb] = handler;

    /// <summary>Adds a verb that cannot fail.</summary>
    public static void Register(string verb, Action<ScriptRunner, string[]> handler) => Extra[verb] = (r, w) =>
    {
        handler(r, w);
        return null;
    };

    /// <summary>
    /// Holds the next command back until the condition holds, tested before each frame; after
    /// <paramref name="limitFrames"/> frames the wait ends as a failure of the current command.
    /// </summary>
    public void WaitUntil(Func<bool> until, int limitFrames, string failure)
    {
        condition = until;
        conditionLine = current;
        conditionFrames = 0;
        conditionLimit = Math.Max(1, limitFrames);
        conditionFailure = failure;
    }

    /// <summary>Records a failure of the current command; the run goes on and ends with exit code 3.</summary>
    public void Fail(string message) => Fail(current, message);

    private void Fail((int Line, string Text) at, string message)
    {
        Failures.Add($"line {at.Line} ({at.Text}): {message}");
        Console.Error.WriteLine("Script expectation failed: " + Failures[^1]);
    }

    /// <summary>Canvas units of the topmost canvas to a screen point.</summary>
    public static Vector2 CanvasPoint(float x, float y)
    {
        var canvases = Canvas.Ordered;
        var scale = canvases.Count > 0 ? canvases[^1].ScaleFactor : 1f;
        return new Vector2(x * scale, y * scale);
    }

    /// <summary>The screen point of a named object, or null when there is none.</summary>
    public static Vector2? ObjectPoint(string name)
    {
        var obj = World.FindByName(name);
        if (obj == null)
        {
            return null;
        }

        var rt = obj.GetComponent<RectTransform>();
        if (rt != null)
        {
            return rt.ScreenCenter;
        }

        var cam = Camera.Main;
        if (cam == null)
        {
            return null;
        }

        var p = cam.WorldToScreenPoint(obj.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Runs commands until one has to wait; called before every frame.</summary>
    public void BeforeFrame()
    {
        if (waitFrames > 0)
        {
            waitFrames--;
            return;
        }

        if (waitUntil >= 0)
        {
            if (Time.FrameTimeExact < waitUntil)
            {
                return;
            }

            waitUntil = -1;
        }

        if (condition != null)
        {
            if (!condition())
            {
                if (++conditionFrames <= conditionLimit)
                {
                    return;
                }

                Fail(conditionLine, $"{conditionFailure} (gave up after {conditionLimit} frames)");
            }

            condition = null;
        }

        while (input.PendingSteps == 0 && waitFrames <= 0 && waitUntil < 0 && condition == null && PendingScreenshot == null && lines.Count > 0 && !QuitRequested && !CloseRequested)
        {
            var (line, text) = current = lines.Dequeue();
            try
            {
                var failure = Execute(text.Split(' ', StringSplitOptions.RemoveEmptyEntries));
                if (failure != null)
                {
                    Fail(current, failure);
                }
            }
            catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or OverflowException)
            {
                throw new LineError($"Script line {line} ({text}): {e.Message}", e);
            }
        }
    }

    /// <summary>A script line that cannot be run: a usage error of the script, reported as one line.</summary>
    public sealed class LineError(string message, Exception inner) : InvalidOperationException(message, inner);

    /// <summary>Waits this many frames before the next command.</summary>
    public void WaitFrames(int frames) => waitFrames = Math.Max(waitFrames, frames);

    private static float Num(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static bool IsNum(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    /// <summary>Reads a point at <paramref name="i"/>: two numbers or a name.</summary>
    private static Vector2 Point(string[] w, ref int i)
    {
        if (i + 1 < w.Length && IsNum(w[i]) && IsNum(w[i + 1]))
        {
            var p = CanvasPoint(Num(w[i]), Num(w[i + 1]));
            i += 2;
            return p;
        }

        if (i >= w.Length)
        {
            throw new ArgumentException("a point is missing");
        }

        var name = w[i++];
        return ObjectPoint(name) ?? throw new InvalidOperationException("no object named " + name);
    }

    private static string? Expect(string[] w)
    {
        if (w.Length < 3)
        {
            throw new ArgumentException("expect NAME active|inactive|absent|text TEXT");
        }

        var obj = World.FindByName(w[1]);
        switch (w[2].ToLowerInvariant())
        {
            case "absent":
                return obj == null ? null : "it exists";
            case "active":
                return obj is { ActiveInHierarchy: true } ? null : "not active";
            case "inactive":
                return obj == null || !obj.ActiveInHierarchy ? null : "active";
            case "text":
                {
                    var wanted = string.Join(' ', w, 3, w.Length - 3);
                    var actual = obj?.GetComponentInChildren<Text>()?.Value;
                    return actual == wanted ? null : $"text is \"{actual}\"";
                }

            default:
                throw new ArgumentException("unknown expectation " + w[2]);
        }
    }

    private string? Execute(string[] w)
    {
        var verb = w[0].ToLowerInvariant();
        var i = 1;
        switch (verb)
        {
            case "click":
                input.Click(Point(w, ref i));
                break;
            case "press":
                input.Press(Point(w, ref i));
                break;
            case "move":
                input.MoveTo(Point(w, ref i));
                break;
            case "release":
                input.Release();
                break;
            case "drag":
                {
                    var from = Point(w, ref i);
                    var to = Point(w, ref i);
                    var frames = i < w.Length ? (int)Num(w[i]) : 10;
                    input.Drag(from, to, frames);
                    break;
                }

            case "back":
                input.Back();
                break;
            case "key":
                input.Tap(Enum.Parse<Key>(w[1], true));
                break;
            case "type":
                input.Type(string.Join(' ', w, 1, w.Length - 1));
                break;
            case "turn":
                Window.Turn();
                input.Idle(1);
                break;
            case "wait":
                {
                    var arg = w.Length > 1 ? w[1] : "1";
                    if (arg.EndsWith('s'))
                    {
                        waitUntil = Time.FrameTimeExact + Num(arg[..^1]);
                    }
                    else
                    {
                        waitFrames = (int)Num(arg);
                    }

                    break;
                }

            case "screenshot":
                PendingScreenshot = string.Join(' ', w, 1, w.Length - 1);
                break;
            case "quit":
                QuitRequested = true;
                break;
            case "close":
                CloseRequested = true;
                break;
            case "expect":
                return Expect(w);
            default:
                if (Extra.TryGetValue(verb, out var handler))
                {
                    return handler(this, w[1..]);
                }

                throw new ArgumentException("unknown command " + w[0]);
        }

        return null;
    }
}
