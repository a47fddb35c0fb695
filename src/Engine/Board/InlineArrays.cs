using System.Runtime.CompilerServices;

namespace TarrowickPortApp_5._0;

// Small fixed-size arrays stored inside their owner, so a cache entry or a state record is one
// block of memory instead of an object plus several little arrays.

[InlineArray(2)]
public struct Int2
{
    private int e;
}

[InlineArray(4)]
public struct Int4
{
    private int e;
}

[InlineArray(2)]
public struct ULong2
{
    private ulong e;
}

[InlineArray(8)]
public struct ULong8
{
    private ulong e;
}

[InlineArray(16)]
public struct ULong16
{
    private ulong e;
}

[InlineArray(2)]
public struct Byte2
{
    private byte e;
}

[InlineArray(2)]
public struct EndgameRef2
{
    private EndgameBase? e;
}

[InlineArray(16)]
public struct Int16
{
    private int e;
}

[InlineArray(64)]
public struct SquareInts
{
    private int e;
}

[InlineArray(256)]
public struct PieceListInts
{
    private int e;
}
