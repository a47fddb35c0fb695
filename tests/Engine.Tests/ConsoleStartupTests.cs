using System;
using System.Collections.Generic;
using System.IO;
using EngineConsole;

namespace Engine.Tests;

/// <summary>
/// The console's first command waits for the engine's start-up warm-up, whatever it is (but
/// "uci" and "quit"): a client's first search, with or without "isready" before it, and the options it sets
/// first then neither cut the warm-up short nor run on code not compiled yet. The start-up here
/// is a stand-in that marks when it is waited for, in the same record as the engine's lines.
/// </summary>
[Collection("Engine")]
public sealed class ConsoleStartupTests
{
    private const string Waited = "(start-up waited for)";

    [Theory]
    [InlineData("uci|isready", "readyok")]
    [InlineData("setoption name Hash value 32|isready", "readyok")]
    [InlineData("setoption name Threads value 1|go depth 1", "bestmove ")]
    [InlineData("position startpos|go movetime 50", "bestmove ")]
    [InlineData("go depth 1", "bestmove ")]
    [InlineData("isready", "readyok")]
    [InlineData("|  |d", "Fen: ")]
    [InlineData("d", "Fen: ")]
    public void The_first_command_runs_once_the_start_up_has_finished(string input, string answer)
    {
        List<string> record = Run(input);
        Assert.Single(record, l => l == Waited);
        int waited = record.IndexOf(Waited);
        Assert.Contains(record.GetRange(waited, record.Count - waited), l => l.Contains(answer, StringComparison.Ordinal));

        // Only "uci" is answered before it: its answer needs no engine, and clients wait for it
        // with a deadline of their own.
        Assert.All(record.GetRange(0, waited), l => Assert.True(input.StartsWith("uci", StringComparison.Ordinal), l));
    }

    [Fact]
    public void Uci_is_answered_before_the_start_up_has_finished()
    {
        List<string> record = Run("uci|go depth 1");
        int uciok = record.IndexOf("uciok");
        Assert.True(uciok >= 0 && uciok < record.IndexOf(Waited), string.Join(" / ", record));
        Assert.Contains(record.GetRange(uciok, record.Count - uciok), l => l.StartsWith("bestmove ", StringComparison.Ordinal));
    }

    // Only "quit", or no command at all, ends the console without waiting for the warm-up.
    [Theory]
    [InlineData("quit")]
    [InlineData("|quit")]
    [InlineData("")]
    public void Quit_or_no_command_does_not_wait(string input)
    {
        Assert.DoesNotContain(Waited, Run(input));
    }

    private static List<string> Run(string input)
    {
        var record = new List<string>();
        void Add(string line)
        {
            lock (record)
            {
                record.Add(line);
            }
        }
        TarrowickPortApp_5._0.Engine.inOut.Listener = Add;
        try
        {
            var reader = new CommandLineReader(new StringReader(input.Replace('|', '\n')));
            Assert.Equal(0, Program.Run(reader, TextWriter.Null, TextWriter.Null, () => Add(Waited)));
        }
        finally
        {
            TarrowickPortApp_5._0.Engine.inOut.Listener = null;
            EngineFixture.Send("setoption name Threads value 1", "position startpos");
        }
        lock (record)
        {
            return new List<string>(record);
        }
    }
}
