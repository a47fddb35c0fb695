/*
 * Numbers the node types that search maps to its compiled bodies.
 */
namespace TarrowickPortApp_5._0;

public static class NodeKind
{
    public const int Root = 0;
    public const int Pv = 1;
    public const int ZeroWindow = 2;
}
