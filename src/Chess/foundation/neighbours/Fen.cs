namespace Chess;

// The position being played belongs to the game core; the foundation only writes its FEN text
// (ToString) into the feedback mail.
public partial class Fen
{
}
