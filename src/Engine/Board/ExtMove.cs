/*
 * Pairs a packed move with an integer value, stored inline in arrays.
 */
namespace TarrowickPortApp_5._0;

public struct ExtMove
{
    public int move;
    public int value;
}
