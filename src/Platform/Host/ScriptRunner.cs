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
/// wait N (frames) | wait Ns (seconds)      at most an hour either way
/// screenshot PATH | quit          # comments and blank lines are skipped
/// close                           the window's close button (the app may save before it ends)
/// expect NAME active | inactive | absent | text TEXT
/// </code>
/// A failed expectation is printed and makes the run end with exit code 3. Later modules add verbs
/// through <see cref="Register(string, Func{ScriptRunner, string[], string?})"/>; their failures,
/// and waits of <see cref="WaitUntil"/> that run out, count the same. A line that cannot be run (an
/// unknown command, a missing or extra word, a bad or out-of-range number, no object of that name)
/// ends the run at once with exit code 2; the helpers <see cref="Word"/>, <see cref="NoMore"/>,
/// <see cref="FrameCount"/>, <see cref="Whole"/> and <see cref="Name{T}"/> give added verbs the same.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// The most frames a count of a script or of the command line may ask for: an hour at the
    /// scripted 60 frames a second. A drag's steps are queued at once, so a count without a
    /// ceiling could fill the memory before its first frame.
    /// </summary>
    public const int MaxFrames = 60 * 60 * 60;

    /// <summary>The longest "wait Ns", in seconds.</summary>
    public const int MaxSeconds = 60 * 60;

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

    /// <summary>
    /// The host can write a picture: without one (the headless host) a "screenshot" line is a
    /// usage error rather than a line that seems to have held.
    /// </summary>
    public bool CanCapture { get; init; } = true;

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
        conditionLimit = Math.Clamp(limitFrames, 1, MaxFrames);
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

    private static float Num(string s) =>
        IsNum(s) ? float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture) : throw new FormatException("not a number: " + s);

    private static bool IsNum(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v);

    /// <summary>The word at <paramref name="i"/> of a line's words, or a usage error showing the command's form.</summary>
    public static string Word(string[] w, int i, string usage) =>
        i < w.Length ? w[i] : throw new ArgumentException("a word is missing: " + usage);

    /// <summary>A usage error when the line has more than <paramref name="count"/> words.</summary>
    public static void NoMore(string[] w, int count, string usage)
    {
        if (w.Length > count)
        {
            throw new ArgumentException("more than the command takes (" + w[count] + " ...): " + usage);
        }
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; anything else is a usage error.</summary>
    public static int Whole(string text, int min, int max) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max} is wanted, not {text}"));

    /// <summary>A count of frames, from <paramref name="min"/> to <see cref="MaxFrames"/>.</summary>
    public static int FrameCount(string text, int min = 0) => Whole(text, min, MaxFrames);

    /// <summary>A member of <typeparamref name="T"/> by its name (any case); numbers and unknown names are usage errors.</summary>
    public static T Name<T>(string text)
        where T : struct, Enum =>
        !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) && !text.StartsWith('-') && !text.StartsWith('+')
            && Enum.TryParse(text, true, out T value) && Enum.IsDefined(value)
            ? value
            : throw new ArgumentException("not one of " + string.Join(", ", Enum.GetNames<T>()) + ": " + text);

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
        const string usage = "expect NAME active|inactive|absent|text TEXT";
        if (w.Length < 3)
        {
            throw new ArgumentException(usage);
        }

        var obj = World.FindByName(w[1]);
        var what = w[2].ToLowerInvariant();
        if (what != "text")
        {
            NoMore(w, 3, usage);
        }

        switch (what)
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
                {
                    var at = Point(w, ref i);
                    NoMore(w, i, "click X Y | click NAME");
                    input.Click(at);
                    break;
                }

            case "press":
                {
                    var at = Point(w, ref i);
                    NoMore(w, i, "press X Y | press NAME");
                    input.Press(at);
                    break;
                }

            case "move":
                {
                    var at = Point(w, ref i);
                    NoMore(w, i, "move X Y | move NAME");
                    input.MoveTo(at);
                    break;
                }

            case "drag":
                {
                    var from = Point(w, ref i);
                    var to = Point(w, ref i);
                    var frames = i < w.Length ? FrameCount(w[i++], 1) : 10;
                    NoMore(w, i, "drag FROM TO [frames]");
                    input.Drag(from, to, frames);
                    break;
                }

            case "key":
                NoMore(w, 2, "key NAME");
                input.Tap(Name<Key>(Word(w, 1, "key NAME")));
                break;
            case "type":
                Word(w, 1, "type TEXT");
                input.Type(string.Join(' ', w, 1, w.Length - 1));
                break;
            case "wait":
                {
                    NoMore(w, 2, "wait N | wait Ns");
                    var arg = w.Length > 1 ? w[1] : "1";
                    if (arg.EndsWith('s'))
                    {
                        var seconds = Num(arg[..^1]);
                        if (seconds < 0 || seconds > MaxSeconds)
                        {
                            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"a wait of 0 to {MaxSeconds} s is wanted, not {arg}"));
                        }

                        waitUntil = Time.FrameTimeExact + seconds;
                    }
                    else
                    {
                        waitFrames = FrameCount(arg);
                    }

                    break;
                }

            case "screenshot":
                Word(w, 1, "screenshot PATH");
                if (!CanCapture)
                {
                    throw new InvalidOperationException("a screenshot needs a window; this host draws nothing");
                }

                PendingScreenshot = string.Join(' ', w, 1, w.Length - 1);
                break;
            case "release":
                NoMore(w, 1, verb);
                input.Release();
                break;
            case "back":
                NoMore(w, 1, verb);
                input.Back();
                break;
            case "turn":
                NoMore(w, 1, verb);
                Window.Turn();
                input.Idle(1);
                break;
            case "quit":
                NoMore(w, 1, verb);
                QuitRequested = true;
                break;
            case "close":
                NoMore(w, 1, verb);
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
