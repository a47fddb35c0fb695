using Chess.Foundation;
using Chess.Game;

namespace Chess.Rewards;

/// <summary>A task advanced by a special move: a pawn taken, a promotion, castling, en passant.</summary>
public class MoveTask : Task
{
    public MoveTask()
    {
    }

    public MoveTask(Task record)
        : base(record)
    {
    }

    public override void Register()
    {
        switch (id)
        {
            case 3:
                ShareEvent.OnAfterAttackChess += Execute;
                break;
            case 4:
                ShareEvent.OnPromoteOver += Execute;
                break;
            case 6:
                ShareEvent.OnAfterCastling += Execute;
                break;
            case 7:
                ShareEvent.OnAfterEnPassant += Execute;
                break;
        }
    }

    public override void CancelRegister()
    {
        switch (id)
        {
            case 3:
                ShareEvent.OnAfterAttackChess -= Execute;
                break;
            case 4:
                ShareEvent.OnPromoteOver -= Execute;
                break;
            case 6:
                ShareEvent.OnAfterCastling -= Execute;
                break;
            case 7:
                ShareEvent.OnAfterEnPassant -= Execute;
                break;
        }
    }

    public void Execute()
    {
        if (Holds())
        {
            TaskManager.Instance.TaskProgressAdd(index);
        }
    }

    // These events come before the move event passes the turn (and before the controller plays a
    // promotion), so the side to move is the side that moved.
    private bool Holds()
    {
        Fen? fen = GameManager.fen;
        MoveTrack mt = GameManager.mt;
        return id switch
        {
            3 => ShareClass.Single && HumansMove(fen) && mt.type == MoveType.Attack && mt.dead?.type == ChessType.Pawn,
            // Both sides are human in a two-player game, whichever colour the board is drawn for.
            4 => ShareClass.Double || HumansMove(fen),
            6 => ShareClass.Single && HumansMove(fen) && mt.type == MoveType.Castling,
            7 => mt.type == MoveType.EnPassant,
            _ => false,
        };
    }

    private static bool HumansMove(Fen? fen) => fen != null && fen.black == GameManager.invert;
}
