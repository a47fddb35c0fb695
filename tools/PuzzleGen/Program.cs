using System.Diagnostics;
using System.Globalization;
using System.Text;
using Waits;

namespace PuzzleGen;

/// <summary>
/// PuzzleGen [--threads N] [--per-colour N] [--depth D] [--out DIR] [--max-games N]: plays the
/// engine against itself in N worker processes (the engine is one per process), proves the short
/// mates its searches report and writes the four puzzle files, group g holding mates in g + 1.
/// Games are numbered and the files are built from the shortest complete prefix of games that fills
/// every group, so the output does not depend on the number of workers.
/// PuzzleGen --verify [--out DIR]: proves every line of the files again on one thread and prints
/// the time per group.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int threads = 3, perColour = 150, depth = 8, maxGames = 20000;
        int workerFirst = -1;
        bool verify = false;
        string? outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--threads" when i + 1 < args.Length:
                    threads = Math.Max(1, Number(args[++i]));
                    break;
                case "--per-colour" when i + 1 < args.Length:
                    perColour = Math.Max(1, Number(args[++i]));
                    break;
                case "--depth" when i + 1 < args.Length:
                    depth = Math.Max(4, Number(args[++i]));
                    break;
                case "--max-games" when i + 1 < args.Length:
                    maxGames = Math.Max(1, Number(args[++i]));
                    break;
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                case "--worker" when i + 1 < args.Length:
                    workerFirst = Number(args[++i]);
                    break;
                case "--verify":
                    verify = true;
                    break;
                default:
                    Console.Error.WriteLine("usage: PuzzleGen [--threads N] [--per-colour N] [--depth D] [--out DIR] [--max-games N]");
                    return 2;
            }
        }

        if (workerFirst >= 0)
        {
            return Worker(workerFirst, threads, depth, maxGames);
        }

        outDir ??= Path.Combine(FindRoot(), "content", "EndingLevel");
        return verify ? Verify(outDir) : Coordinate(threads, perColour, depth, maxGames, outDir);
    }

    private static int Number(string text) => int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    // A worker plays games first, first + step, ... and reports each one when it is complete:
    // its puzzles ("P game group size line"), then "G game candidates proofMilliseconds".
    private static int Worker(int first, int step, int depth, int maxGames)
    {
        var player = new GamePlayer(depth);
        var output = Console.Out;
        for (int game = first; game < maxGames; game += step)
        {
            int candidates = player.Candidates;
            long ticks = player.ProofTicks;
            var sb = new StringBuilder();
            foreach (Found f in player.Play(game))
            {
                sb.Append(CultureInfo.InvariantCulture, $"P {game} {f.Group} {f.ProofSize} {f.Line}\n");
            }

            double ms = (player.ProofTicks - ticks) * 1000.0 / Stopwatch.Frequency;
            sb.Append(CultureInfo.InvariantCulture, $"G {game} {player.Candidates - candidates} {ms:F1}\n");
            output.Write(sb.ToString());
            output.Flush();
        }

        return 0;
    }

    private static int Coordinate(int threads, int perColour, int depth, int maxGames, string outDir)
    {
        var clock = Stopwatch.StartNew();
        var collector = new Collector(perColour);
        var workers = new List<Process>();
        var gate = new object();
        var done = new ManualResetEventSlim();
        string self = Environment.ProcessPath!;
        string? entry = typeof(Program).Assembly.Location;
        bool viaHost = Path.GetFileNameWithoutExtension(self) == "dotnet";
        for (int w = 0; w < threads; w++)
        {
            var info = new ProcessStartInfo(self)
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            if (viaHost)
            {
                info.ArgumentList.Add(entry);
            }

            foreach (string a in new[] { "--worker", w.ToString(CultureInfo.InvariantCulture), "--threads", threads.ToString(CultureInfo.InvariantCulture), "--depth", depth.ToString(CultureInfo.InvariantCulture), "--max-games", maxGames.ToString(CultureInfo.InvariantCulture) })
            {
                info.ArgumentList.Add(a);
            }

            var process = Process.Start(info)!;
            workers.Add(process);
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null)
                {
                    return;
                }

                lock (gate)
                {
                    if (!done.IsSet && collector.Add(e.Data, clock.Elapsed))
                    {
                        done.Set();
                    }
                }
            };
            process.BeginOutputReadLine();
        }

        // Ends when the groups are full or every worker has run out of games.
        while (!BoundedWait.Signal(done, TimeSpan.FromSeconds(1)))
        {
            if (workers.All(p => p.HasExited))
            {
                Thread.Sleep(500);
                break;
            }
        }

        foreach (Process p in workers)
        {
            if (!p.HasExited)
            {
                p.Kill();
            }

            BoundedWait.Exit(p, TimeSpan.FromSeconds(30));
        }

        lock (gate)
        {
            if (!collector.Complete)
            {
                Console.Error.WriteLine($"PuzzleGen: the groups did not fill within {maxGames} games");
                collector.Report(Console.Error, clock.Elapsed);
                return 1;
            }

            Directory.CreateDirectory(outDir);
            for (int g = 0; g < 4; g++)
            {
                string path = Path.Combine(outDir, $"level_{g}.txt");
                File.WriteAllText(path, string.Join('\n', collector.Lines(g)) + "\n", new UTF8Encoding(false));
            }

            collector.Report(Console.Out, clock.Elapsed);
        }

        return 0;
    }

    // Every line again, as the tests prove it: the exact length of its group and one first move.
    private static int Verify(string dir)
    {
        var prover = new MateProof.MateProver();
        int faults = 0;
        for (int g = 0; g < 4; g++)
        {
            string[] lines = File.ReadAllLines(Path.Combine(dir, $"level_{g}.txt")).Where(l => l.Length > 0).ToArray();
            var times = new List<double>();
            long nodes = 0;
            foreach (string line in lines)
            {
                long start = Stopwatch.GetTimestamp();
                var result = prover.Solve(line, g + 1);
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                nodes += result.Nodes;
                if (result.Length != g + 1 || result.FirstMoves != 1)
                {
                    faults++;
                    Console.Error.WriteLine($"not a unique mate in {g + 1}: {line}");
                }
            }

            times.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"mate in {g + 1}: {lines.Length} lines proved in {times.Sum() / 1000:F2} s, median {times[times.Count / 2]:F2} ms, max {times[^1]:F1} ms, {nodes} nodes"));
        }

        return faults == 0 ? 0 : 1;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Chess.sln")))
            {
                return dir.FullName;
            }
        }

        return Directory.GetCurrentDirectory();
    }
}
