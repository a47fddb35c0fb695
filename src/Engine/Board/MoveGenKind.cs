/*
 * Numbers the generation kinds by which MoveList.generate and its helpers choose their work.
 */
namespace TarrowickPortApp_5._0;

public static class MoveGenKind
{
    public const int Captures = 0;
    public const int Quiets = 1;
    public const int QuietChecks = 2;
    public const int Evasions = 3;
    public const int NonEvasions = 4;
    public const int Legal = 5;
}
