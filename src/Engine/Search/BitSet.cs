/*
 * Wraps a bool array of fixed length whose slots are read and set by index; none and SetAll walk
 * the whole of it.
 */
namespace TarrowickPortApp_5._0;

public sealed class BitSet
{
    public readonly bool[] bits;
    public readonly int dim;

    public BitSet(int dim)
    {
        this.dim = dim;
        bits = new bool[dim];
    }

    public bool this[int i]
    {
        get => bits[i];
        set => bits[i] = value;
    }

    public bool none
    {
        // Stops at the first true slot; with a dim of 0 the loop does not run and the answer is
        // true.
        get
        {
            for (int i = 0; i < dim; i++)
            {
                if (bits[i])
                {
                    return false;
                }
            }
            return true;
        }
    }

    public void SetAll(bool val)
    {
        for (int i = 0; i < dim; i++)
        {
            bits[i] = val;
        }
    }
}
