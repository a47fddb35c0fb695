/*
 * Tells which way a table score limits the true one; Exact equals Upper | Lower, so a bit test for
 * either accepts it too.
 */
namespace TarrowickPortApp_5._0;

public static class BoundKind
{
    public const int None = 0;
    public const int Upper = 1;
    public const int Lower = 2;
    public const int Exact = 3;
}
