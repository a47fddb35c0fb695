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
}
