using System;

namespace TarrowickPortApp_5._0;

/// <summary>The playing-strength limit: picks a weaker move among the best lines.</summary>
public sealed class Skill
{
    /// <summary>Shared by all searches of the process; tests may replace it for a fixed sequence.</summary>
    public static RKISS rk = new(73);

    /// <summary>The clock whose reading decides how many draws to skip; replaceable for tests.</summary>
    public static Func<long> SeedClock = Time.wall;

    public int level;
    public int best;

    public Skill(int l)
    {
        level = l;
    }

    public bool enabled => level < 20;

    public int pick_move()
    {
        int n = (int)(uint)SeedClock() % 50;
        for (int i = 0; i < n; i++)
        {
            rk.rand64();
        }
        var rm = Search.RootMoves;
        int multiPV = Search.MultiPV;
        int variance = Math.Min(rm[0].score - rm[multiPV - 1].score, 198);
        int weakness = 120 - (2 * level);
        int maxScore = -Types.InfiniteScore;
        best = Types.NoMove;
        for (int i = 0; i < multiPV; i++)
        {
            int s = rm[i].score;
            if (i > 0 && rm[i - 1].score > s + 200)
            {
                break;
            }
            uint r = (uint)rk.rand64();
            s += ((weakness * (rm[0].score - s)) + (variance * (int)(r % (uint)weakness))) / 128;
            if (s > maxScore)
            {
                maxScore = s;
                best = rm[i].pv[0];
            }
        }
        return best;
    }
}
