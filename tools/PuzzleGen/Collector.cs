/*
 * Turns worker report lines, which may interleave between games, into a selection that depends on
 * game order alone. Add parks puzzles under their game number until that game's G line arrives,
 * then passes each next consecutive finished game to Take, which fills the lists by group and
 * colour. Lines and Report read the result. Nothing here locks, so callers must serialise calls,
 * and a game's P lines must precede its G line.
 */
using System.Globalization;

namespace PuzzleGen;

/// <summary>
/// Gathers the workers' reports by game number and fills the groups from the complete prefix of
/// games in game order: the first puzzles of each colour up to the quota, no placement and side
/// twice. Each group is written ordered by proof size.
/// </summary>
public sealed class Collector
{
    private readonly int perColour;
    private readonly Dictionary<int, List<Found>> pending = [];
    private readonly HashSet<int> finished = [];
    /// <summary>
    /// Shared by all four groups, so a position chosen in one is refused in the others.
    /// </summary>
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    private readonly List<Found>[,] chosen = new List<Found>[4, 2];
    private readonly TimeSpan?[] filledAt = new TimeSpan?[4];
    private readonly int[] proven = new int[4];
    private int prefix;
    private int candidates;
    private double proofMs;

    public Collector(int perColour)
    {
        this.perColour = perColour;
        for (int g = 0; g < 4; g++)
        {
            chosen[g, 0] = [];
            chosen[g, 1] = [];
        }
    }

    public bool Complete => filledAt.All(t => t != null);

    /// <summary>Takes one report line; true once every group is full.</summary>
    public bool Add(string line, TimeSpan elapsed)
    {
        // At most five parts, so the puzzle text keeps its own spaces in w[4]; a G line yields
        // four.
        string[] w = line.Split(' ', 5);
        int game = int.Parse(w[1], CultureInfo.InvariantCulture);
        if (w[0] == "P" && w.Length == 5)
        {
            if (!pending.TryGetValue(game, out var list))
            {
                pending[game] = list = [];
            }

            list.Add(new Found(int.Parse(w[2], CultureInfo.InvariantCulture), int.Parse(w[3], CultureInfo.InvariantCulture), w[4]));
        }
        else if (w[0] == "G")
        {
            finished.Add(game);
            candidates += int.Parse(w[2], CultureInfo.InvariantCulture);
            proofMs += double.Parse(w[3], CultureInfo.InvariantCulture);
            // If games 1 and 2 finish first, prefix stays 0; game 0's G line then releases all
            // three in order. Filling the last group stops the loop, leaving later games untaken.
            while (finished.Contains(prefix) && !Complete)
            {
                Take(prefix, elapsed);
                prefix++;
            }
        }

        return Complete;
    }

    private void Take(int game, TimeSpan elapsed)
    {
        if (pending.Remove(game, out var list))
        {
            foreach (Found f in list)
            {
                proven[f.Group]++;
                string[] fields = f.Line.Split(' ');
                int colour = fields[1] == "w" ? 0 : 1;
                // The quota is tested first, so a puzzle turned away by a full list is not
                // recorded in seen.
                if (chosen[f.Group, colour].Count < perColour && seen.Add(fields[0] + " " + fields[1]))
                {
                    chosen[f.Group, colour].Add(f);
                }
            }
        }

        for (int g = 0; g < 4; g++)
        {
            // Set only once, so the time of the first filling stands.
            if (filledAt[g] == null && chosen[g, 0].Count >= perColour && chosen[g, 1].Count >= perColour)
            {
                filledAt[g] = elapsed;
            }
        }
    }

    public IEnumerable<string> Lines(int group) =>
        chosen[group, 0].Concat(chosen[group, 1])
            .OrderBy(f => f.ProofSize)
            .ThenBy(f => f.Line, StringComparer.Ordinal)
            .Select(f => f.Line);

    public void Report(TextWriter log, TimeSpan elapsed)
    {
        log.WriteLine($"games {prefix} (complete prefix), candidates {candidates}, proof time {proofMs / 1000:F1} s, wall time {elapsed.TotalSeconds:F1} s");
        for (int g = 0; g < 4; g++)
        {
            string at = filledAt[g] is TimeSpan t ? $"{t.TotalSeconds:F1} s" : "not filled";
            log.WriteLine($"mate in {g + 1}: {chosen[g, 0].Count} white + {chosen[g, 1].Count} black chosen of {proven[g]} proven; group filled at {at}");
        }
    }
}
