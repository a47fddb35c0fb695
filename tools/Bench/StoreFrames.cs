using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text;
using System.Threading;
using Platform.Logging;
using Platform.Saves;
using Platform.Storage;

namespace Bench;

/// <summary>
/// What the store costs a frame: a frame loop at 60 frames a second writes a counter every frame
/// and a move of a long game in play every half second (the store of a game of 120 positions
/// kept twice, saved and in play, about 25 KB), once writing the file on the frame thread and once
/// handing it off to the writer thread. It prints the write times and what the frames spent in
/// the store's after-frame call. Mode: "store-frames [frames]".
/// </summary>
public static class StoreFrames
{
    private const double FrameMs = 1000.0 / 60;

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1200;
        string dir = Directory.CreateTempSubdirectory("chess-store-frames-").FullName;
        Log.EchoToStderr = false;
        try
        {
            DataFolder.Override(dir);
            Measure(dir, frames, background: false);
            Measure(dir, frames, background: true);
            return 0;
        }
        finally
        {
            DataFolder.Override(null);
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Measure(string dir, int frames, bool background)
    {
        string file = Path.Combine(dir, background ? "background.json" : "frame.json");
        var store = new KeyValueStore(file);
        Fill(store);
        store.FlushIfDirty();
        if (background)
        {
            // As the window host does before its first frame.
            store.StartWriter();
        }

        var spent = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        int moves = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            store.SetInt("AI_Request_Succeed_Count", frame);
            if (frame % 30 == 0)
            {
                moves++;
                store.SetString("In_Play_Board", Game(120 + moves));
            }

            long start = Stopwatch.GetTimestamp();
            if (background)
            {
                store.FlushInBackground();
            }
            else
            {
                store.FlushIfDirty();
            }

            spent.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);

            // The rest of the frame, as the window host paces it.
            double due = (frame + 1) * FrameMs;
            double left = due - clock.Elapsed.TotalMilliseconds;
            if (left > 1)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(left - 0.5));
            }

            while (clock.Elapsed.TotalMilliseconds < due)
            {
                Thread.SpinWait(20);
            }
        }

        store.WaitForBackgroundWrites();
        spent.Sort();
        int late = spent.FindAll(ms => ms > 1).Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(background ? "handed to the writer thread" : "written on the frame thread")}: {frames} frames, {store.Times.WriteCount} writes of {new FileInfo(file).Length / 1024} KB, write p50 {store.Times.WriteMilliseconds(0.5):0.00} ms, p95 {store.Times.WriteMilliseconds(0.95):0.00} ms, max {store.Times.WriteMilliseconds(1):0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  the frame's store call: p50 {Q(spent, 0.5) * 1000:0} µs, p95 {Q(spent, 0.95) * 1000:0} µs, max {spent[^1] * 1000:0} µs; frames that spent over 1 ms in it: {late}"));
    }

    private static double Q(List<double> sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];

    /// <summary>A store of a player's settings, counters and statistics, and a saved game.</summary>
    private static void Fill(KeyValueStore store)
    {
        for (int i = 0; i < 60; i++)
        {
            store.SetInt("Setting_" + i.ToString(CultureInfo.InvariantCulture), i);
        }

        store.SetString("Chess_Board_Archive_Single", Game(120));
        store.SetString("Chess_Move_Track_Archive_Single", Tracks(120));
        store.SetString("In_Play_Move_Track", Tracks(120));
    }

    private static string Game(int positions)
    {
        var text = new StringBuilder();
        for (int i = 0; i < positions; i++)
        {
            text.Append(i == 0 ? string.Empty : ";").Append("r1bqk2r/pppp1ppp/2n2n2/2b1p3/2B1P3/3P1N2/PPP2PPP/RNBQK2R w KQkq - ").Append(i % 50).Append(' ').Append(1 + (i / 2));
        }

        return text.ToString();
    }

    private static string Tracks(int positions)
    {
        var text = new StringBuilder();
        for (int i = 0; i < positions; i++)
        {
            text.Append(i == 0 ? string.Empty : ";").Append("4:1 4:3 0");
        }

        return text.ToString();
    }
}
