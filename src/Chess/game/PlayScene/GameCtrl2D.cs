using System.Numerics;
using Chess.Foundation;
using Chess.Game.View2D;
using Platform.Inputs;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Game.PlayScene;

/// <summary>Input of the flat board: press, drag and release on the board's area pick and move pieces.</summary>
public class GameCtrl2D : Component, IPressHandler, IDragMoveHandler, IReleaseHandler
{
    public GameManager? gm;
    public RectTransform? chessRoot;
    public Vector2 chessPos;
    public bool pickDown;
    public bool downChess;

    private GameManager? Gm => gm != null && !gm.IsDestroyed ? gm : GameManager.Find();

    public void OnPress(PointerEvent e)
    {
        GameManager? g = Gm;
        if (g == null || ShareClass.closeIO || ShareClass.AIThinking)
        {
            return;
        }

        if (ShareClass.gameOver)
        {
            ShareEvent.ClickBoard();
            return;
        }

        pickDown = g.pickChess == null;
        Grid2D? grid = e.PressHit?.GetComponent<Grid2D>();
        if (grid == null)
        {
            return;
        }

        Press(g, grid);
    }

    /// <summary>The press steps after the square is found; shared with the end-to-end board commands.</summary>
    public void Press(GameManager g, Grid grid)
    {
        GameManager.stayGrid = grid;
        if (g.pickChess == null)
        {
            g.ChessPick(grid.p);
            downChess = g.pickChess != null;
            g.pickChess?.Owner.SetAsLastSibling();
            return;
        }

        if (grid.chess != null && grid.chess.black == g.pickChess.black && grid.chess != g.pickChess)
        {
            pickDown = true;
            g.ChessPick(grid.p);
            g.pickChess?.Owner.SetAsLastSibling();
        }

        downChess = grid.chess != null && grid.chess == g.pickChess;
    }

    public void OnDragMove(PointerEvent e)
    {
        GameManager? g = Gm;
        if (g == null || ShareClass.closeIO || ShareClass.gameOver || ShareClass.AIThinking)
        {
            return;
        }

        if (Input.TouchCount > 1)
        {
            g.Rebound();
            return;
        }

        if (g.pickChess is Chess2D piece && downChess && g.path.Count >= 2 && chessRoot != null
            && chessRoot.ScreenPointToLocalPoint(e.Position, out Vector2 local))
        {
            chessPos = local;
            if (piece.rt != null)
            {
                piece.rt.AnchoredPosition = local;
            }

            pickDown = false;
        }
    }

    public void OnRelease(PointerEvent e)
    {
        GameManager? g = Gm;
        if (g == null || ShareClass.closeIO || ShareClass.gameOver || ShareClass.AIThinking || pickDown || g.pickChess == null)
        {
            return;
        }

        Release(g);
    }

    private void Release(GameManager g)
    {
        Chess picked = g.pickChess!;
        Grid? stay = GameManager.stayGrid;
        if (stay != null && stay != picked.grid)
        {
            g.TwicePick(stay.p);
            return;
        }

        float distance = picked.grid == null ? 0f : BoardDistance(picked, picked.grid);
        if (BoardViewRules.ReleaseKeepsSelection(distance, BoardViewRules.ReleaseThreshold2D))
        {
            picked.Rebound();
        }
        else
        {
            g.Rebound();
        }
    }

    /// <summary>
    /// The distance of a piece from its square in board world units, measured in the board's own
    /// space (pieces and squares share one origin), so the board block's scale for the banner or
    /// the layout does not change what counts as a small drag.
    /// </summary>
    private static float BoardDistance(Chess piece, Grid grid)
    {
        if (piece is Chess2D { rt: { } pieceRt } && grid is Grid2D { rt: { } gridRt })
        {
            return Vector2.Distance(pieceRt.AnchoredPosition, gridRt.AnchoredPosition) / BoardViewRules.CanvasUnitsPerWorldUnit;
        }

        float scale = piece.Owner.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        float pixels = Vector3.Distance(piece.Transform.Position, grid.Transform.Position);
        return pixels / (scale * BoardViewRules.CanvasUnitsPerWorldUnit);
    }
}
