using Platform.Host.Start;
using Platform.Typesetting;

namespace Platform.Tests;

/// <summary>The start-up's look at whether text can be drawn, and how a failure of the text path is named.</summary>
public sealed class TextCheckTests
{
    [Fact]
    public void TextCanBeDrawnWhereTheFontsAndLibrariesAreThere() => Assert.Null(TextCheck.Run());

    public static TheoryData<string, int, string> Failures => new()
    {
        { "managed library missing", StartProblem.LibraryExitCode, "SkiaSharp.dll is missing or damaged" },
        { "managed library damaged", StartProblem.LibraryExitCode, "HarfBuzzSharp.dll is missing or damaged" },
        { "native library", StartProblem.LibraryExitCode, "a text library does not load" },

        // The code of one of the game's libraries at fault on the text path: that library, not the fonts.
        { "code at fault", StartProblem.LibraryExitCode, "Platform.Tests.dll is missing or damaged" },
        { "no font file", StartProblem.TextExitCode, "No font to draw text with" },
        { "anything else", StartProblem.TextExitCode, "Text cannot be drawn: odd" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailureOfTheTextPathNamesThePart(string failure, int code, string told)
    {
        Exception e = failure switch
        {
            "managed library missing" => new TypeInitializationException(
                "Platform.Typesetting.TextEngine",
                new FileNotFoundException("Could not load", "SkiaSharp, Version=4.157.0.0, Culture=neutral, PublicKeyToken=0738eb9f132ed756")),
            "managed library damaged" => new BadImageFormatException("Bad IL format.", "/opt/chess/HarfBuzzSharp.dll"),

            // Here the native libraries load, so the check names none of them.
            "native library" => new TypeInitializationException("SkiaSharp.SkiaApi", new DllNotFoundException("Unable to load shared library 'libSkiaSharp'\nmore")),
            "no font file" => new ArgumentNullException("asset"),
            "code at fault" => Thrown(new InvalidProgramException("Common Language Runtime detected an invalid program.")),
            _ => new InvalidOperationException("odd\nsecond line"),
        };

        var problem = TextCheck.Explain(e);
        Assert.Equal(code, problem.ExitCode);
        Assert.Contains(told, problem.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', problem.Message);
    }

    // Thrown and caught, so that it has the stack of the code it was thrown in.
    private static Exception Thrown(Exception e)
    {
        try
        {
            throw e;
        }
        catch (Exception caught)
        {
            return caught;
        }
    }
}
