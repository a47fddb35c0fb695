using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using System.Threading;
using Platform.Logging;
using Platform.Saves;
using Platform.Storage;
using Waits;

namespace Bench;

/// <summary>
/// The store against a process killed mid-write: a child writes generation after generation of a
/// store (a counter and a payload that follows it), the parent kills it at a random moment, reopens
/// the store and checks that it holds the last generation the child reported complete or the one
/// it was writing, whole; every tenth round the file is also damaged as a whole and the reload may
/// be one generation older. A kill after a write was flushed and before its renames ended leaves
/// the complete temporary file, beside the file or where it is missing: the reload takes the
/// generation being written from it, also beside a damaged file (set aside, the previous
/// generation kept) and when it is timed before the files in place (a clock set back). Another
/// tenth of the rounds (as root) run on an immutable store file: every write stays the .tmp, later
/// ones replacing it through .next, and the reload takes the newest whole one all the same.
/// Modes: "store-kill [rounds]" (the check) and "store-writer DIR" (the child).
/// </summary>
public static class StoreKill
{
    private const string Generation = "gen";
    private const string Payload = "payload";

    public static int Run(string[] args)
    {
        if (args[0] == "store-writer")
        {
            return Writer(args[1]);
        }

        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
        string dir = Directory.CreateTempSubdirectory("chess-store-kill-").FullName;
        DataFolder.Override(dir);
        Log.EchoToStderr = false;
        try
        {
            return Check(dir, rounds);
        }
        finally
        {
            DataFolder.Override(null);

            // A check that ended in a round on an immutable file leaves it so.
            Chattr("-i", Path.Combine(dir, "store.json"));
            Directory.Delete(dir, recursive: true);
        }
    }

    private static int Check(string dir, int rounds)
    {
        string file = Path.Combine(dir, "store.json");
        var random = new Random(16);
        int atLast = 0, atWriting = 0, fromPrevious = 0, afterDamage = 0, failures = 0, betweenRenames = 0, fromTemp = 0, besideFile = 0, fromTempBeside = 0;
        int damagedBeside = 0, fromTempDamaged = 0, damagedSetAside = 0, previousKept = 0, clockBack = 0, fromTempClockBack = 0;
        int stuckRounds = 0, stuckKept = 0, stuckInTemp = 0;
        long flushes = 0;
        var clock = Stopwatch.StartNew();
        for (int round = 0; round < rounds; round++)
        {
            // The file in place cannot be replaced this round (only root can make it so).
            bool stuck = round % 10 == 7 && File.Exists(file) && Chattr("+i", file);
            using var child = StartChild(dir);
            int last = -1;
            int started = -1;
            string? line;

            // The child reports where it starts, then each generation once it is on disk.
            while ((line = child.StandardOutput.ReadLine()) != null)
            {
                int n = int.Parse(line.AsSpan(line.IndexOf(' ') + 1), CultureInfo.InvariantCulture);
                if (line.StartsWith("start", StringComparison.Ordinal))
                {
                    started = n;
                    last = n;
                    Thread.Sleep(random.Next(0, 40));
                    child.Kill();
                    break;
                }
            }

            // Reports already written before the kill landed.
            while ((line = child.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith("done", StringComparison.Ordinal))
                {
                    last = int.Parse(line.AsSpan(5), CultureInfo.InvariantCulture);
                }
            }
            if (!BoundedWait.Exit(child, TimeSpan.FromMinutes(1)))
            {
                throw new TimeoutException("a writer did not end after its output ended");
            }
            flushes += last - started;

            // Every tenth round the file is also damaged as a whole: the previous generation serves,
            // or a complete newer .tmp beside it; the damaged file is set aside and .prev kept.
            string temp = file + ".tmp", prev = file + ".prev";
            bool damaged = round % 10 == 9 && File.Exists(file);
            bool tempBesideDamaged = damaged && Complete(temp);
            byte[]? previousBefore = tempBesideDamaged && File.Exists(prev) ? File.ReadAllBytes(prev) : null;
            int asideBefore = Directory.GetFiles(dir, "store.json.damaged-*").Length;
            if (damaged)
            {
                byte[] bytes = File.ReadAllBytes(file);
                bytes[0] ^= 0x20;
                File.WriteAllBytes(file, bytes);
            }

            // Another tenth, a complete .tmp is timed an hour before the files in place, as after the clock was set back.
            bool timedBack = round % 10 == 4 && Complete(temp);
            if (timedBack)
            {
                File.SetLastWriteTimeUtc(temp, File.GetLastWriteTimeUtc(File.Exists(file) ? file : prev).AddHours(-1));
            }

            bool between = !stuck && !damaged && !File.Exists(file) && Complete(temp);
            bool beside = !stuck && !damaged && File.Exists(file) && Complete(temp);
            bool heldInTemp = stuck && Complete(temp);
            bool previous = damaged || (!File.Exists(file) && File.Exists(prev));
            var store = new KeyValueStore(file);
            int gen = store.GetInt(Generation, 0);
            bool whole = store.GetString(Payload) == PayloadOf(gen);
            if (tempBesideDamaged)
            {
                damagedBeside++;
                if (gen == last + 1 && whole)
                {
                    fromTempDamaged++;
                    previous = false;
                }
                damagedSetAside += Directory.GetFiles(dir, "store.json.damaged-*").Length > asideBefore ? 1 : 0;
                previousKept += previousBefore == null || (File.Exists(prev) && File.ReadAllBytes(prev).AsSpan().SequenceEqual(previousBefore)) ? 1 : 0;
            }
            if (stuck)
            {
                stuckRounds++;
                stuckKept += whole && (gen == last || gen == last + 1) ? 1 : 0;
                stuckInTemp += heldInTemp ? 1 : 0;
                if (!Chattr("-i", file))
                {
                    throw new InvalidOperationException("chattr -i " + file + " failed");
                }
            }
            if (timedBack)
            {
                clockBack++;
                fromTempClockBack += gen == last + 1 && whole ? 1 : 0;
            }
            if (between)
            {
                betweenRenames++;
                if (gen == last + 1 && whole)
                {
                    fromTemp++;
                    previous = false;
                }
            }
            if (beside)
            {
                besideFile++;
                if (gen == last + 1 && whole)
                {
                    fromTempBeside++;
                }
            }
            if (damaged && whole && gen >= last - 1 && gen <= last)
            {
                afterDamage++;
            }
            else if (gen == last && whole)
            {
                atLast++;
            }
            else if (gen == last + 1 && whole)
            {
                atWriting++;
            }
            else
            {
                failures++;
                Console.WriteLine($"round {round}: reloaded generation {gen} (whole: {whole}), last reported {last}");
            }
            if (previous)
            {
                fromPrevious++;
            }
        }

        Console.WriteLine($"store kill: {rounds} kills, {flushes} complete writes in {clock.Elapsed.TotalSeconds:0.0} s");
        Console.WriteLine($"  reload = last reported generation: {atLast}; = the one being written: {atWriting}; damaged file, one generation back at most: {afterDamage}; loaded from the previous generation: {fromPrevious}; wrong or partial: {failures}");
        Console.WriteLine($"  killed between the two renames: {betweenRenames}, the one being written loaded from its complete temporary file: {fromTemp}");
        Console.WriteLine($"  killed after the write was flushed, before the first rename: {besideFile}, the one being written loaded from its complete temporary file: {fromTempBeside}");
        Console.WriteLine($"  a damaged file beside a complete newer temporary file: {damagedBeside}, loaded from it: {fromTempDamaged}, the damaged file set aside: {damagedSetAside}, the previous generation kept: {previousKept}");
        Console.WriteLine($"  a complete newer temporary file timed an hour back (a clock set back): {clockBack}, loaded from it: {fromTempClockBack}");
        Console.WriteLine(stuckRounds == 0 && rounds > 7
            ? "  an immutable store file: not run (chattr +i needs root)"
            : $"  an immutable store file: {stuckRounds}, the newest write left in a complete temporary file: {stuckInTemp}, the last reported or the one being written loaded: {stuckKept}");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Runs chattr on the file; false when it cannot (not root, a file system without the flag).</summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var chattr = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false });
            return chattr != null && BoundedWait.Exit(chattr, TimeSpan.FromSeconds(30)) && chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>A store file whose checksum line holds: a write that was complete.</summary>
    private static bool Complete(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        byte[] bytes = File.ReadAllBytes(path);
        int end = Array.IndexOf(bytes, (byte)'\n');
        if (end < 0 || !bytes.AsSpan().StartsWith("// sha256 "u8))
        {
            return false;
        }

        string hex = Convert.ToHexStringLower(SHA256.HashData(bytes.AsSpan(end + 1)));
        return Encoding.ASCII.GetString(bytes, 10, end - 10) == hex;
    }

    private static Process StartChild(string dir)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        string entry = typeof(StoreKill).Assembly.Location;
        if (!Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals("Bench", StringComparison.OrdinalIgnoreCase))
        {
            info.ArgumentList.Add(entry);
        }
        info.ArgumentList.Add("store-writer");
        info.ArgumentList.Add(dir);
        return Process.Start(info) ?? throw new InvalidOperationException("the writer did not start");
    }

    private static int Writer(string dir)
    {
        DataFolder.Override(dir);
        Log.EchoToStderr = false;
        var store = new KeyValueStore(Path.Combine(dir, "store.json"));
        int gen = store.GetInt(Generation, 0);
        Console.Out.Flush();
        Console.WriteLine("start " + gen.ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            gen++;
            store.SetInt(Generation, gen);
            store.SetString(Payload, PayloadOf(gen));
            if (!store.FlushIfDirty())
            {
                return 1;
            }
            Console.WriteLine("done " + gen.ToString(CultureInfo.InvariantCulture));
        }
    }

    // Tens of kilobytes, so a kill lands inside a write often.
    private static string PayloadOf(int gen) =>
        gen <= 0 ? string.Empty : new string((char)('a' + (gen % 26)), 20_000 + (gen % 7 * 5_000));
}
