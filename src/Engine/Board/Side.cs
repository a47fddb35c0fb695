namespace TarrowickPortApp_5._0;

// The side as a type argument: move generation and evaluation write a term once, and the JIT
// compiles a body per colour in which every colour-dependent index, shift and rank is a constant.
internal interface ISide
{
    static abstract int Us { get; }
}

internal struct WhiteSide : ISide
{
    public static int Us => PieceColor.White;
}

internal struct BlackSide : ISide
{
    public static int Us => PieceColor.Black;
}
