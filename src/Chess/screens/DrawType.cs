namespace Chess.Screens;

/// <summary>The reason of a drawn game, stored in <see cref="DrawDialog.type"/> before the draw result shows.</summary>
public enum DrawType
{
    Impossibility = 0,
    Stalemate = 1,
    Limit50 = 2,
    Repetition = 3,
    OfferDraw = 4,
}
