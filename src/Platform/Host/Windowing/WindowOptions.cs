using System.Globalization;
using Platform.Host.Scripts;
using Platform.UI;

namespace Platform.Host.Windowing;

/// <summary>How the window host runs: size, and the end-to-end switches.</summary>
public sealed class WindowOptions
{
    /// <summary>The window's width: a new install's unless given, or the width it last closed at.</summary>
    public int Width { get; set; } = Screen.DefaultWidth;

    public int Height { get; set; } = Screen.DefaultHeight;

    /// <summary>The size came from the command line: the shape the player asked for, kept for this run (and not for the next).</summary>
    public bool SizeGiven { get; set; }

    /// <summary>Where the window opens: as it last closed (the host reads it from the store unless the size was given); null opens it at the size above wherever the desktop puts it.</summary>
    public WindowPlacement? Placement { get; set; }

    public string Title { get; set; } = "Chess";

    /// <summary>A script file whose lines drive the run (see <see cref="ScriptRunner"/>).</summary>
    public string? ScriptFile { get; set; }

    /// <summary>Script lines given directly (tests).</summary>
    public IReadOnlyList<string>? ScriptLines { get; set; }

    /// <summary>Stop after this many frames (0: no limit).</summary>
    public int Frames { get; set; }

    /// <summary>Screenshot written after the last frame.</summary>
    public string? Screenshot { get; set; }

    /// <summary>Print frame-time figures at the end.</summary>
    public bool Report { get; set; }

    /// <summary>A data folder to use instead of the usual one (a scripted run's fresh one included), kept afterwards.</summary>
    public string? DataDir { get; set; }

    /// <summary>Print the switches and exit.</summary>
    public bool Help { get; set; }

    /// <summary>The switches, as <c>--help</c> prints them.</summary>
    public const string Usage = """
        Switches:
          --help               print this and exit
          --script FILE        run the script's lines (click, drag, wait, screenshot, quit ...)
          --frames N           stop after N frames (at most 216000, an hour at 60 a second)
          --screenshot PATH    write a screenshot after the last frame (its folder is made)
          --size WxH           the window's size in pixels, at most 8192x8192; the board view
                               follows its shape for this run (tall: 2D, wide: 3D), the saved
                               view stays; without it the window opens as it last closed
          --fps N              frame-rate cap (0: uncapped)
          --report             print frame times and the start-up's figures at the end
          --data DIR           use (and keep) this data folder, also in a scripted run
          --developer          the developer tools on for this run
          --list-libraries     alone: write libraries.txt for the installed folder as its
                               libraries are now (for a packager who ships another build of one)
        A script, --frames or --screenshot makes a scripted run: fixed frame time, a fresh
        temporary data folder (unless --data), no sound, nothing opened on the desktop.
        An unknown switch, or a switch where a value belongs (a path that begins with -- is
        written ./--name), is a usage error (exit code 2); arguments that are not switches go to
        the game.
        The language follows the system's (the first of LC_ALL, LC_MESSAGES, LANG that is set,
        e.g. LANG=de_DE.UTF-8);
        a two-letter code (de, fr, es, ja, ar, ...) in CHESS_LANGUAGE, or as "language" in the
        data folder's settings.json, chooses it instead: CHESS_LANGUAGE=fr ./run.sh
        """;

    /// <summary>The developer tools on for this run, whatever the "developer" setting says.</summary>
    public bool Developer { get; set; }

    /// <summary>Frame rate cap; 0 runs as fast as it can (for measuring).</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>A scripted run: fixed frame time, fresh data folder, nothing opened on the desktop.</summary>
    public bool Scripted => ScriptFile != null || ScriptLines != null || Frames > 0 || Screenshot != null;

    /// <summary>Reads the host's switches; other arguments are left for the game.</summary>
    public static WindowOptions Parse(IReadOnlyList<string> args, out List<string> rest)
    {
        var o = new WindowOptions();
        rest = [];
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count)
                {
                    throw new ArgumentException("Missing value after " + a);
                }

                // "--data --frames 20" would otherwise make a folder named --frames and run unscripted.
                var value = args[++i];
                return value.StartsWith("--", StringComparison.Ordinal)
                    ? throw new ArgumentException("Missing value after " + a + ": " + value + " is a switch"
                        + (a is "--script" or "--screenshot" or "--data" ? " (a path that begins with -- is written ./" + value + ")" : ""))
                    : value;
            }

            switch (a)
            {
                case "--script":
                    o.ScriptFile = Next();
                    break;
                case "--frames":
                    o.Frames = Number(a, Next(), 0, ScriptRunner.MaxFrames);
                    break;
                case "--screenshot":
                    o.Screenshot = Next();
                    break;
                case "--report":
                    o.Report = true;
                    break;
                case "--data":
                    o.DataDir = Next();
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--developer":
                    o.Developer = true;
                    break;
                case "--fps":
                    o.TargetFps = Number(a, Next(), 0);
                    break;
                case "--size":
                    {
                        var value = Next();
                        var parts = value.Split('x', 'X');
                        if (parts.Length != 2)
                        {
                            throw new ArgumentException(a + " needs WIDTHxHEIGHT, not " + value);
                        }

                        o.Width = Number(a, parts[0], 1);
                        o.Height = Number(a, parts[1], 1);
                        if (o.Width > MaxSide || o.Height > MaxSide)
                        {
                            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"{a} is at most {MaxSide}x{MaxSide}, the largest window allowed, not {value}"));
                        }

                        o.SizeGiven = true;
                        break;
                    }

                default:
                    // A mistyped switch would otherwise run the game as if it had not been given.
                    if (a.Length > 1 && a[0] == '-')
                    {
                        throw new ArgumentException("Unknown switch " + a + " (--help lists them)");
                    }

                    rest.Add(a);
                    break;
            }
        }

        return o;
    }

    /// <summary>
    /// The longest window side. The largest screens (8K, 7680 x 4320) fit within it; the picture
    /// the window keeps is a texture of its size, so each doubling of the side takes four times the
    /// memory (a 16384 x 16384 window peaked at 2.3 GB).
    /// </summary>
    public const int MaxSide = 8192;

    // A bad number is a usage error (a message and exit code 2), never a crash or a window of no size.
    private static int Number(string option, string text, int min, int max = int.MaxValue) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new ArgumentException(option + " needs a whole number of at least " + min.ToString(CultureInfo.InvariantCulture)
                + (max < int.MaxValue ? " and at most " + max.ToString(CultureInfo.InvariantCulture) : "") + ", not " + text);
}
