/*
 * Holds a 30-element integer array and a trace method returning text.
 */
namespace TarrowickPortApp_5._0;

public static class Tracing
{
    public static readonly int[] terms = new int[2 * 15];

    public static string do_trace(Position pos) => "";
}
