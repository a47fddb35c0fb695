using System.Globalization;
using System.Numerics;
using Platform.Host.Windowing;
using Platform.Inputs;
using Platform.Logging;
using Platform.Runtime;
using Platform.Scene3D;
using Platform.UI;

namespace Platform.Host.Scripts;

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
/// Every line is read and checked when the runner is made (and by <see cref="Check"/> before a
/// window opens): a line that cannot be run (an unknown command, a missing or extra word, a bad or
/// out-of-range number or duration) is a usage error naming the line, ended with exit code 2, so a
/// mistake after an hour's wait is found before the first frame. What only the running game can
/// tell (no object of that name, no board on show) is a usage error as the line runs.
/// A failed expectation is printed and makes the run end with exit code 3. Later modules add verbs
/// through <see cref="Register(string, Func{string[], ScriptStep})"/>: the reader checks a line's
/// words and returns the step that runs it; the step's failures, and waits of <see cref="WaitUntil"/>
/// that run out, count the same. The helpers <see cref="Word"/>, <see cref="NoMore"/>,
/// <see cref="FrameCount"/>, <see cref="Whole"/> and <see cref="Name{T}"/> give added verbs the same
/// usage errors.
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

    private static readonly Dictionary<string, Func<string[], ScriptStep>> Extra = new(StringComparer.OrdinalIgnoreCase);
    private readonly Queue<(int Line, string Text, ScriptStep Step)> lines = new();
    private readonly ScriptedInput input;
    private int waitFrames;
    private double waitUntil = -1;
    private (int Line, string Text) current = (0, "");
    private Func<bool>? condition;
    private (int Line, string Text) conditionLine = (0, "");
    private int conditionFrames;
    private int conditionLimit;
    private string conditionFailure = "";

    /// <summary>
    /// Reads and checks every line; a line that cannot be run throws <see cref="LineError"/>.
    /// Without <paramref name="canCapture"/> (the headless host draws nothing) a "screenshot" line is
    /// a usage error rather than a line that seems to have held.
    /// </summary>
    public ScriptRunner(IEnumerable<string> script, ScriptedInput input, bool canCapture = true)
    {
        this.input = input;
        CanCapture = canCapture;
        Read(script, canCapture, lines.Enqueue);
    }

    /// <summary>The host can write a picture.</summary>
    public bool CanCapture { get; }

    /// <summary>
    /// Checks every line of a script as the runner reads it, running none: the usage error of the
    /// first line that cannot be run ("Script line N (TEXT): why"), or null. Verbs that modules add
    /// must be registered first.
    /// </summary>
    public static string? Check(IEnumerable<string> script, bool canCapture = true)
    {
        try
        {
            Read(script, canCapture, _ => { });
            return null;
        }
        catch (LineError e)
        {
            return e.Message;
        }
    }

    private static void Read(IEnumerable<string> script, bool canCapture, Action<(int Line, string Text, ScriptStep Step)> add)
    {
        var n = 0;
        foreach (var raw in script)
        {
            n++;
            var text = raw.Trim();
            if (text.Length == 0 || text.StartsWith('#'))
            {
                continue;
            }

            try
            {
                add((n, text, Parse(text.Split(' ', StringSplitOptions.RemoveEmptyEntries), canCapture)));
            }
            catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or OverflowException)
            {
                throw new LineError(LineMessage(n, text, e.Message), e);
            }
        }
    }

    /// <summary>The most characters of a line, or of a word of it, that a message shows.</summary>
    public const int ShownLength = 100;

    // Beyond this a reason is cut as a whole, whatever made it long.
    private const int MaxReasonLength = 1000;

    private static string LineMessage(int line, string text, string reason) => $"Script line {line} ({Shown(text)}): {Reason(text, reason)}";

    /// <summary>
    /// The text as a message shows it: a line of 900 KB (a file that is not a script, a word
    /// without end) would fill the terminal, so a long one is cut, saying how long it was.
    /// </summary>
    internal static string Shown(string text, int length = ShownLength)
    {
        if (text.Length <= length)
        {
            return text;
        }

        var cut = char.IsHighSurrogate(text[length - 1]) ? length - 1 : length;
        return string.Create(CultureInfo.InvariantCulture, $"{text.AsSpan(0, cut)}… ({text.Length} characters)");
    }

    // A reason quotes the word it refuses: a long word of the line is cut there as in the line.
    private static string Reason(string text, string reason)
    {
        if (reason.Length <= ShownLength)
        {
            return reason;
        }

        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word.Length > ShownLength)
            {
                reason = reason.Replace(word, Shown(word), StringComparison.Ordinal);
            }
        }

        return Shown(reason, MaxReasonLength);
    }

    /// <summary>Set by "screenshot": the host writes the frame there once drawn.</summary>
    public string? PendingScreenshot { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Set by "close": the host treats it as a press of the window's close button.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Expectations that did not hold, as "line N: ...".</summary>
    public List<string> Failures { get; } = [];

    /// <summary>The line that could not be run as it ran, told as the run ended on it; null while none.</summary>
    public string? LineFailure { get; private set; }

    /// <summary>Nothing left to run; a "close" still pending is not finished, so the host closes the window.</summary>
    public bool Finished => lines.Count == 0 && input.PendingSteps == 0 && waitFrames <= 0 && waitUntil < 0 && condition == null && !CloseRequested;

    public ScriptedInput Input => input;

    /// <summary>
    /// Adds a verb (for example board squares): <paramref name="read"/> gets the words after the verb
    /// when the script is checked, throws <see cref="ArgumentException"/> (or uses the helpers below)
    /// for a line that cannot be run, and returns the step that runs it. It must not act on the game.
    /// </summary>
    public static void Register(string verb, Func<string[], ScriptStep> read) => Extra[verb] = read;

    /// <summary>
    /// Adds a verb whose words are looked at only as it runs (a test's own probe): the handler gets
    /// the runner and the words after the verb and returns a failure message, or null when it held.
    /// </summary>
    public static void Register(string verb, Func<ScriptRunner, string[], string?> handler) => Extra[verb] = w => r => handler(r, w);

    /// <summary>Adds a verb that cannot fail, its words looked at only as it runs.</summary>
    public static void Register(string verb, Action<ScriptRunner, string[]> handler) => Extra[verb] = w => r =>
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
        Failures.Add($"line {at.Line} ({Shown(at.Text)}): {Reason(at.Text, message)}");
        ErrorOutput.Tell("Script expectation failed: " + Failures[^1]);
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
            var (line, text, step) = lines.Dequeue();
            current = (line, text);
            try
            {
                var failure = step(this);
                if (failure != null)
                {
                    Fail(current, failure);
                }
            }
            catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or OverflowException)
            {
                LineFailure = LineMessage(line, text, e.Message);
                throw new LineError(LineFailure, e);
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

    /// <summary>Reads a point at <paramref name="i"/>: two numbers or a name, found as the line runs.</summary>
    private static Func<Vector2> Point(string[] w, ref int i)
    {
        if (i + 1 < w.Length && IsNum(w[i]) && IsNum(w[i + 1]))
        {
            float x = Num(w[i]), y = Num(w[i + 1]);
            i += 2;
            return () => CanvasPoint(x, y);
        }

        if (i >= w.Length)
        {
            throw new ArgumentException("a point is missing");
        }

        var name = w[i++];
        return () => ObjectPoint(name) ?? throw new InvalidOperationException("no object named " + name);
    }

    private static ScriptStep Expect(string[] w)
    {
        const string usage = "expect NAME active|inactive|absent|text TEXT";
        if (w.Length < 3)
        {
            throw new ArgumentException(usage);
        }

        var name = w[1];
        var what = w[2].ToLowerInvariant();
        if (what != "text")
        {
            NoMore(w, 3, usage);
        }

        switch (what)
        {
            case "absent":
                return _ => World.FindByName(name) == null ? null : "it exists";
            case "active":
                return _ => World.FindByName(name) is { ActiveInHierarchy: true } ? null : "not active";
            case "inactive":
                return _ => World.FindByName(name) is not { ActiveInHierarchy: true } ? null : "active";
            case "text":
                {
                    var wanted = string.Join(' ', w, 3, w.Length - 3);
                    return _ =>
                    {
                        var actual = World.FindByName(name)?.GetComponentInChildren<Text>()?.Value;
                        return actual == wanted ? null : $"text is \"{actual}\"";
                    };
                }

            default:
                throw new ArgumentException("unknown expectation " + w[2]);
        }
    }

    /// <summary>An input step that cannot fail.</summary>
    private static ScriptStep Act(Action<ScriptRunner> act) => r =>
    {
        act(r);
        return null;
    };

    private static ScriptStep Parse(string[] w, bool canCapture)
    {
        var verb = w[0].ToLowerInvariant();
        var i = 1;
        switch (verb)
        {
            case "click":
                {
                    var at = Point(w, ref i);
                    NoMore(w, i, "click X Y | click NAME");
                    return Act(r => r.input.Click(at()));
                }

            case "press":
                {
                    var at = Point(w, ref i);
                    NoMore(w, i, "press X Y | press NAME");
                    return Act(r => r.input.Press(at()));
                }

            case "move":
                {
                    var at = Point(w, ref i);
                    NoMore(w, i, "move X Y | move NAME");
                    return Act(r => r.input.MoveTo(at()));
                }

            case "drag":
                {
                    var from = Point(w, ref i);
                    var to = Point(w, ref i);
                    var frames = i < w.Length ? FrameCount(w[i++], 1) : 10;
                    NoMore(w, i, "drag FROM TO [frames]");
                    return Act(r => r.input.Drag(from(), to(), frames));
                }

            case "key":
                {
                    NoMore(w, 2, "key NAME");
                    var key = Name<Key>(Word(w, 1, "key NAME"));
                    return Act(r => r.input.Tap(key));
                }

            case "type":
                {
                    Word(w, 1, "type TEXT");
                    var text = string.Join(' ', w, 1, w.Length - 1);
                    return Act(r => r.input.Type(text));
                }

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

                        return Act(r => r.waitUntil = Time.FrameTimeExact + seconds);
                    }

                    var frames = FrameCount(arg);
                    return Act(r => r.waitFrames = frames);
                }

            case "screenshot":
                {
                    Word(w, 1, "screenshot PATH");
                    if (!canCapture)
                    {
                        throw new InvalidOperationException("a screenshot needs a window; this host draws nothing");
                    }

                    var path = string.Join(' ', w, 1, w.Length - 1);
                    return Act(r => r.PendingScreenshot = path);
                }

            case "release":
                NoMore(w, 1, verb);
                return Act(r => r.input.Release());
            case "back":
                NoMore(w, 1, verb);
                return Act(r => r.input.Back());
            case "turn":
                NoMore(w, 1, verb);
                return Act(r =>
                {
                    Window.Turn();
                    r.input.Idle(1);
                });
            case "quit":
                NoMore(w, 1, verb);
                return Act(r => r.QuitRequested = true);
            case "close":
                NoMore(w, 1, verb);
                return Act(r => r.CloseRequested = true);
            case "expect":
                return Expect(w);
            default:
                if (Extra.TryGetValue(verb, out var read))
                {
                    return read(w[1..]);
                }

                throw new ArgumentException("unknown command " + w[0]);
        }
    }
}
