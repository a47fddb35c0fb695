using System.Runtime.InteropServices;
using Platform.Host.Start;
using Platform.Host.Windowing;
using Platform.Logging;

namespace Platform.Tests;

/// <summary>
/// An exception that shows a library of the game at fault (its code damaged, or another version
/// in its place) names that library, whether it surfaces at the start or in a frame, and the run
/// ends with the library's code; a fault of the game's own logic, or of a library of the system,
/// names none.
/// </summary>
[Collection("Runtime")]
public sealed partial class LibraryFaultTests
{
    // Thrown here, so that the code at fault is this library's, which lies beside the tests as the game's lie beside it.
    private const string Here = "Platform.Tests.dll";

    public static TheoryData<string, string?> Faults => new()
    {
        { "an invalid program", Here },
        { "a type its library does not hold", "Platform.dll" },
        { "a type of the runtime's that the code names wrongly", Here },
        { "a method another version of its library lacks", "Platform.dll" },
        { "a field another version of its library lacks", "Platform.dll" },
        { "a signature the runtime cannot read", Here },
        { "a method marked as the runtime's own", Here },
        { "a library whose image is damaged", "Raylib-cs.dll" },
        { "a library that is not there", "SkiaSharp.dll" },
        { "inside a type initializer", Here },
        { "inside a call by reflection", Here },
        { "a function the window library lacks", "libraylib.so" },

        // Not the install's.
        { "a function a library of the system lacks", null },
        { "a data file that is not there", null },
        { "a fault of the game's logic", null },
        { "a method the runtime's reflection does not find", null },
        { "a type of the runtime's, named by the runtime", null },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ALibraryAtFaultIsNamed(string fault, string? library)
    {
        var problem = StartProblem.OfFault(Raised(fault));
        if (library == null)
        {
            Assert.True(problem == null, fault + ": " + problem?.Message);
            return;
        }

        Assert.NotNull(problem);
        Assert.Equal(StartProblem.LibraryExitCode, problem.ExitCode);
        Assert.StartsWith("The game's library " + library + " is missing or damaged in ", problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMessageOfDamagedMetadataIsToldOnOneLineOfText()
    {
        var problem = StartProblem.OfFault(Thrown(new InvalidProgramException("Bad\u0001name\u0007 'x'.\nsecond line")));

        Assert.NotNull(problem);
        Assert.EndsWith("(InvalidProgramException: Bad?name? 'x').", problem.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A library's damaged metadata met first in the code that calls it, where precompiled code
    /// binds its references as it is entered or an import's stub (which has no frame) is made: the
    /// library called that does not read back is named, not the caller.
    /// </summary>
    [Theory]
    [InlineData("a signature the runtime cannot read")]
    [InlineData("a type the runtime cannot read")]
    [InlineData("a table the runtime cannot read")]
    public void ALibraryCalledThatDoesNotReadBackIsNamedRatherThanItsCaller(string fault)
    {
        var saved = StartProblem.ReadsBack;
        try
        {
            StartProblem.ReadsBack = library => library.GetName().Name != "Raylib-cs";
            var problem = StartProblem.OfFault(fault switch
            {
                "a type the runtime cannot read" => Thrown(new TypeLoadException("Could not load type '' from assembly '' because the format is invalid.")),
                "a table the runtime cannot read" => Thrown(new BadImageFormatException("Index not found. (0x80131124)")),
                _ => Raised(fault),
            });

            Assert.NotNull(problem);
            Assert.StartsWith("The game's library Raylib-cs.dll is missing or damaged in ", problem.Message, StringComparison.Ordinal);
        }
        finally
        {
            StartProblem.ReadsBack = saved;
        }
    }

    /// <summary>The game's libraries as built read back whole: a fault of a library's own code is never put on one it calls.</summary>
    [Theory]
    [InlineData("Platform")]
    [InlineData("Engine")]
    [InlineData("Raylib-cs")]
    [InlineData("SkiaSharp")]
    [InlineData("HarfBuzzSharp")]
    [InlineData("SkiaSharp.HarfBuzz")]
    [InlineData("ICSharpCode.SharpZipLib")]
    public void TheGamesLibrariesReadBack(string library) =>
        Assert.True(StartProblem.ReadsBack(System.Reflection.Assembly.Load(new System.Reflection.AssemblyName(library))), library);

    public static TheoryData<string, string, int, int> FrameFaults => new()
    {
        // A library at fault ends the run at the frame it was met in, named; any other error is only logged.
        { "an invalid program", "a frame", StartProblem.LibraryExitCode, 1 },
        { "an invalid program", "the setup", StartProblem.LibraryExitCode, 0 },
        { "a type its library does not hold", "a frame", StartProblem.LibraryExitCode, 1 },
        { "a fault of the game's logic", "a frame", 0, 30 },
    };

    [WindowTheory]
    [MemberData(nameof(FrameFaults))]
    public void ALibraryAtFaultInTheOpenWindowEndsTheRunNamed(string fault, string where, int code, int frames)
    {
        var saved = ErrorOutput.Capture;
        var error = new StringWriter();
        var ran = 0;
        try
        {
            ErrorOutput.Capture = error;
            var exit = WindowHost.Run(new WindowOptions { Frames = 30, Width = 320, Height = 240 }, () =>
            {
                if (where == "the setup")
                {
                    throw Raised(fault);
                }

                Frame.AddHook(FramePhase.Update, () =>
                {
                    ran++;
                    throw Raised(fault);
                });
            });

            Assert.True(exit == code, "exit " + exit + ":\n" + error);
            Assert.Equal(frames, ran);
            if (code == StartProblem.LibraryExitCode)
            {
                Assert.Contains("The game's library " + (fault == "an invalid program" ? Here : "Platform.dll") + " is missing or damaged in ", error.ToString(), StringComparison.Ordinal);
            }
        }
        finally
        {
            ErrorOutput.Capture = saved;
        }
    }

    /// <summary>The exception of <paramref name="fault"/>, thrown and caught, so that it has the stack the runtime gives it.</summary>
    private static Exception Raised(string fault) => fault switch
    {
        "an invalid program" => Thrown(new InvalidProgramException("Common Language Runtime detected an invalid program.")),
        "a type its library does not hold" => Thrown(new TypeLoadException("Could not load type 'Platform.Gone' from assembly 'Platform, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null'.")),
        "a type of the runtime's that the code names wrongly" => Thrown(new TypeLoadException("Could not load type 'System.;>7;=' from assembly 'System.Runtime, Version=10.0.0.0, Culture=neutral, PublicKeyToken=b03f5f7f11d50a3a'.")),
        "a method another version of its library lacks" => Thrown(new MissingMethodException("Method not found: 'Void Platform.Host.Windowing.Frame.Gone(Int32)'.")),
        "a field another version of its library lacks" => Thrown(new MissingFieldException("Field not found: 'Platform.Host.Windowing.Frame.Gone'.")),
        "a signature the runtime cannot read" => Thrown(new COMException("Method signature has invalid calling convention. (0x80131239)", unchecked((int)0x80131239))),
        "a method marked as the runtime's own" => Thrown(new System.Security.SecurityException("ECall methods must be packaged into a system module.")),
        "a library whose image is damaged" => Thrown(new BadImageFormatException("Bad IL format.", Path.Combine(AppContext.BaseDirectory, "Raylib-cs.dll"))),
        "a library that is not there" => Thrown(new FileNotFoundException("Could not load file or assembly 'SkiaSharp, Version=3.116.0.0'.", "SkiaSharp, Version=3.116.0.0, Culture=neutral, PublicKeyToken=0738eb9f132ed756")),
        "inside a type initializer" => Thrown(new TypeInitializationException("Platform.Gone", Thrown(new InvalidProgramException()))),
        "inside a call by reflection" => Thrown(new System.Reflection.TargetInvocationException(Thrown(new InvalidProgramException()))),
        "a function the window library lacks" => Caught(NoSuchWindowFunction),
        "a function a library of the system lacks" => Caught(NoSuchSystemFunction),
        "a data file that is not there" => Caught(() => File.OpenRead(Path.Combine(Path.GetTempPath(), "chess-no-such-" + Guid.NewGuid().ToString("N"), "settings.json")).Dispose()),
        "a method the runtime's reflection does not find" => Caught(() => Activator.CreateInstance(typeof(NoDefault))),
        "a type of the runtime's, named by the runtime" => Caught(() => Type.GetType("System.NoSuchType, System.Runtime", throwOnError: true)),
        _ => Thrown(new InvalidOperationException("Sequence contains no elements")),
    };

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

    private static Exception Caught(Action act) => Assert.ThrowsAny<Exception>(act);

    private sealed class NoDefault(int value)
    {
        public int Value { get; } = value;
    }

    [DllImport("raylib", EntryPoint = "NoSuchWindowFunction")]
    private static extern void NoSuchWindowFunction();

    [DllImport("libc", EntryPoint = "no_such_system_function")]
    private static extern void NoSuchSystemFunction();
}
