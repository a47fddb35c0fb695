using Platform.Host.End;

namespace Platform.Logging;

/// <summary>
/// The program's outputs and its way out, handed to the platform once its library is known as
/// built: until then the program's own copy of the writer tells what it must (a library not as
/// built), and the process's end is watched by the program alone.
/// </summary>
public static class ProcessOutputs
{
    /// <summary>
    /// Takes over the private copies of the outputs and the pipe on 1 and 2 that the program made
    /// at its start: the platform's writer and drain from now. The writer the program's own lines
    /// go to from now: <c>tell(line, standardOutput)</c>, whether it was written.
    /// </summary>
    public static Func<string, bool, bool> TakeOver(int error, int output, int pipe)
    {
        OutputDrain.Kept = Log.ToFile;
        OutputDrain.Adopt(error, output, pipe);
        return static (line, standard) => standard ? ErrorOutput.TellOutput(line) : ErrorOutput.Tell(line);
    }

    /// <summary>
    /// The program returns from its entry point with the code: what the process does from here
    /// (its exit's steps, what the runtime and the libraries do past the entry point) runs within
    /// the one deadline of the run's end, counted from the run's first request (or from now).
    /// </summary>
    public static void Ending(int code) => RunEnd.Leaving(code);
}
