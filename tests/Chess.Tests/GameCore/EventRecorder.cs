/*
 * Adds one handler to each of seven static move events, and each handler writes its event's name
 * to a list, so a test can play a move and compare the order. Disposing the recorder removes the
 * handlers. The static Handlers method stands apart from this and lists who is subscribed to a
 * given event.
 */
using Chess.Foundation;

namespace Chess.Tests.GameCore;

/// <summary>Records the move events in the order they are raised.</summary>
internal sealed class EventRecorder : IDisposable
{
    public readonly List<string> events = new();

    /// <summary>
    /// The delegates are kept because removal needs the same instance; a lambda written anew in
    /// Dispose would not match.
    /// </summary>
    private readonly Action before, after, move, attack, castling, passant, anim;

    public EventRecorder()
    {
        before = () => events.Add("BeforeChessMove");
        move = () => events.Add("ChessMove");
        after = () => events.Add("AfterChessMove");
        attack = () => events.Add("AfterAttackChess");
        castling = () => events.Add("AfterCastling");
        passant = () => events.Add("AfterEnPassant");
        anim = () => events.Add("AfterChessMoveAnim");
        ShareEvent.OnBeforeChessMove += before;
        ShareEvent.OnChessMove += move;
        ShareEvent.OnAfterChessMove += after;
        ShareEvent.OnAfterAttackChess += attack;
        ShareEvent.OnAfterCastling += castling;
        ShareEvent.OnAfterEnPassant += passant;
        ShareEvent.OnAfterChessMoveAnim += anim;
    }

    public void Dispose()
    {
        // The events are static and outlive the recorder, so handlers left behind would go on
        // recording during later tests.
        ShareEvent.OnBeforeChessMove -= before;
        ShareEvent.OnChessMove -= move;
        ShareEvent.OnAfterChessMove -= after;
        ShareEvent.OnAfterAttackChess -= attack;
        ShareEvent.OnAfterCastling -= castling;
        ShareEvent.OnAfterEnPassant -= passant;
        ShareEvent.OnAfterChessMoveAnim -= anim;
    }

    /// <summary>The handler names subscribed to an event, in subscription order.</summary>
    public static List<string> Handlers(Delegate? d)
    {
        List<string> names = new();
        // An event without subscribers is a null delegate and gives an empty list.
        if (d == null)
        {
            return names;
        }
        foreach (Delegate h in d.GetInvocationList())
        {
            // Gives names such as ChessPath.RefreshTerritory. An inherited handler appears under
            // the class that declares it.
            names.Add(h.Method.DeclaringType!.Name + "." + h.Method.Name);
        }
        return names;
    }
}
