/*
 * Fills two tables from material key to endgame rule in the constructor, then answers probes from
 * them. Codes up to 9 go to m1, which serves value functions, and higher codes go to m2, which
 * serves scale functions.
 */
using System.Collections.Generic;

namespace TarrowickPortApp_5._0;

/// <summary>One thread's registry of endgame functions by exact material key.</summary>
public sealed class Endgames
{
    public readonly Dictionary<ulong, EndgameBase> m1 = new();
    public readonly Dictionary<ulong, EndgameBase> m2 = new();

    public Endgames()
    {
        add("KPK", 3);
        add("KNNK", 0);
        add("KBNK", 2);
        add("KRKP", 4);
        add("KRKB", 5);
        add("KRKN", 6);
        add("KQKP", 7);
        add("KQKR", 8);
        add("KNPK", 19);
        add("KNPKB", 20);
        add("KRPKR", 12);
        add("KRPKB", 13);
        add("KBPKB", 16);
        add("KBPKN", 18);
        add("KBPPKB", 17);
        add("KRPPKRP", 14);
    }

    public Dictionary<ulong, EndgameBase> map(int E) => E > 9 ? m2 : m1;

    /// <summary>
    /// Each code is stored twice, once for each strong side, because swapping the colours changes
    /// the key. A repeated key replaces the earlier entry.
    /// </summary>
    public void add(string code, int E)
    {
        map(E)[EndgameBase.key(code, PieceColor.White)] = new Endgame(PieceColor.White, E);
        map(E)[EndgameBase.key(code, PieceColor.Black)] = new Endgame(PieceColor.Black, E);
    }

    /// <summary>
    /// On a miss, both the result and eg are null.
    /// </summary>
    public EndgameBase? probeValueFunction(ulong key, out EndgameBase? eg) => m1.TryGetValue(key, out eg) ? eg : eg = null;

    public EndgameBase? probeScaleFunction(ulong key, out EndgameBase? eg) => m2.TryGetValue(key, out eg) ? eg : eg = null;
}
