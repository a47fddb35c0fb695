/*
 * Pairs two integers, mg and eg, in one mutable value type.
 */
namespace TarrowickPortApp_5._0;

public struct WeightS
{
    public int mg;
    public int eg;
}
