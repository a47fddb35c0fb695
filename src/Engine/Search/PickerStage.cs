/*
 * Numbers the move picker's stages in the order it runs them. The picker moves on by adding one,
 * so a chain such as MainHashMove to MainBadCaptures must stay consecutive, and a new stage
 * belongs inside its chain, with the numbers after it shifted.
 */
namespace TarrowickPortApp_5._0;

public static class PickerStage
{
    public const int MainHashMove = 0;
    public const int MainCaptures = 1;
    public const int MainKillers = 2;
    public const int MainGoodQuiets = 3;
    public const int MainOtherQuiets = 4;
    public const int MainBadCaptures = 5;
    public const int EvasionHashMove = 6;
    public const int Evasions = 7;
    public const int QuiescenceHashMove = 8;
    public const int QuiescenceCaptures = 9;
    public const int QuiescenceQuietChecks = 10;
    public const int CapturesOnlyHashMove = 11;
    public const int CapturesOnly = 12;
    public const int ProbCutHashMove = 13;
    public const int ProbCutCaptures = 14;
    public const int RecaptureStart = 15;
    public const int Recaptures = 16;
    public const int Stop = 17;
}
