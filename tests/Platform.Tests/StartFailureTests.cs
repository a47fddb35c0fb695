using Platform.Host.Start;
using Platform.Host.Windowing;
using Platform.Logging;
using SkiaSharp;

namespace Platform.Tests;

/// <summary>A start that cannot go on says why on the error output and in its window, and ends with the problem's code.</summary>
[Collection("Runtime")]
public sealed class StartFailureTests
{
    [WindowFact]
    public void TheProblemIsToldInTheWindowInsteadOfTheFirstScene()
    {
        var dir = Directory.CreateTempSubdirectory("chess-start-failure-").FullName;
        var shot = Path.Combine(dir, "told.png");
        var saved = ErrorOutput.Capture;
        var error = new StringWriter();
        var setUp = false;
        try
        {
            ErrorOutput.Capture = error;
            var problem = StartProblem.Library("Engine.dll", "/opt/chess/");
            var code = WindowHost.Run(new WindowOptions { Frames = 30, Screenshot = shot, Width = 640, Height = 360 }, () => setUp = true, problem);

            Assert.Equal(StartProblem.LibraryExitCode, code);
            Assert.False(setUp);
            Assert.Single(error.ToString().Split('\n'), l => l == "The game's library Engine.dll is missing or damaged in /opt/chess.");

            // The window shows the title plate and light text on the dark backdrop.
            using var picture = SKBitmap.Decode(shot);
            Assert.Equal(640, picture.Width);
            int plate = 0, ink = 0;
            for (var y = 0; y < picture.Height; y++)
            {
                for (var x = 0; x < picture.Width; x++)
                {
                    var c = picture.GetPixel(x, y);
                    plate += c.Red > 120 && c.Green < 40 ? 1 : 0;
                    ink += c.Red > 200 && c.Green > 200 && c.Blue > 200 ? 1 : 0;
                }
            }

            Assert.True(plate > picture.Width * 20, "no title plate: " + plate);
            Assert.True(ink > 500, "no text: " + ink);
        }
        finally
        {
            ErrorOutput.Capture = saved;
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The window's text is wrapped with work in proportion to its length: a path of thousands of
    /// characters once took each of its lines by measuring every shorter start of the rest, one
    /// character less at a time, and held the "cannot start" window black for minutes. Each line
    /// fits and no character is lost, nor a pair of a surrogate split.
    /// </summary>
    [Theory]
    [InlineData("/data", 2_000)]
    [InlineData("/data", 20_000)]
    [InlineData("/\U0001F600", 5_000)]
    public void ALongPathIsWrappedWithWorkInProportionToItsLength(string piece, int length)
    {
        var path = new System.Text.StringBuilder();
        while (path.Length < length)
        {
            path.Append(piece);
        }

        var message = "The game's file settings.json in " + path + " cannot be read.";
        const int width = 600;
        long measured = 0;
        long budget = 40L * message.Length;

        // As the window library's font: ten pixels a character and one between them.
        static int Width(string text) => text.Length == 0 ? 0 : (text.Length * 10) + text.Length - 1;
        int Measure(string text, int size)
        {
            measured += text.Length;
            Assert.True(measured <= budget, "more than " + budget + " characters measured for " + message.Length);
            return Width(text);
        }

        var lines = StartFailure.Wrap(message, 20, width, Measure);

        Assert.All(lines, l => Assert.True(Width(l) <= width, l.Length + " characters"));
        Assert.All(lines, l => Assert.False(char.IsHighSurrogate(l[^1])));
        Assert.Equal(message.Replace(" ", string.Empty, StringComparison.Ordinal), string.Concat(lines).Replace(" ", string.Empty, StringComparison.Ordinal));
        Assert.True(lines.Count > length / 60);
    }
}
