using System.Globalization;

namespace Platform;

/// <summary>How the window host runs: size, and the end-to-end switches.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = Screen.DefaultWidth;

    public int Height { get; set; } = Screen.DefaultHeight;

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
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException("Missing value after " + a);
            switch (a)
            {
                case "--script":
                    o.ScriptFile = Next();
                    break;
                case "--frames":
                    o.Frames = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--screenshot":
                    o.Screenshot = Next();
                    break;
                case "--report":
                    o.Report = true;
                    break;
                case "--fps":
                    o.TargetFps = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--size":
                    {
                        var parts = Next().Split('x', 'X');
                        o.Width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                        o.Height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                        break;
                    }

                default:
                    rest.Add(a);
                    break;
            }
        }

        return o;
    }
}
