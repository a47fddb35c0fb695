/*
 * Counts set bits through BitOperations.PopCount; both methods give the same result.
 */
using System.Numerics;

namespace TarrowickPortApp_5._0;

public static class Bitcount
{
    public static int popcount(ulong b) => BitOperations.PopCount(b);

    public static int popcount_Max15(ulong b) => BitOperations.PopCount(b);
}
