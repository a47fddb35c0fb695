/*
 * Polls the primary pointer each frame and turns one gesture into picks, drags and moves on the 3D
 * board. OnUpdate hands the pointer to Press, Drag and Release, which find squares by ray cast.
 * Press leaves pickDown, downChess and clickPos behind, and these decide whether Drag may carry
 * the piece and whether Release acts. The target square travels in the static
 * GameManager.stayGrid, which Press sets and GridHover also sets or clears, so Release reads
 * whichever wrote last.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Dialogs;
using Chess.Game.View3D;
using Platform.Inputs;
using Platform.Runtime;
using Platform.Scene3D;
using Platform.UI;

namespace Chess.Game.PlayScene;

/// <summary>Input of the 3D board: each frame it polls the primary pointer and ray-casts against the squares' layer.</summary>
public class GameCtrl3D : Component
{
    /// <summary>Only the squares' colliders answer the board's ray casts.</summary>
    public const int LayerMask = 1 << Grid3D.Layer;

    public GameManager? gm;
    public bool pickDown;
    public bool downChess;
    public bool draging;
    public Vector3 clickPos;

    // The gesture began on a full-window ad, so its release (the one that closes the ad) is the ad's too.
    private bool adGesture;

    private GameManager? Gm => gm != null && !gm.IsDestroyed ? gm : GameManager.Find();

    protected override void OnUpdate()
    {
        GameManager? g = Gm;
        if (g == null)
        {
            return;
        }

        // The pointer is read raw here, so taps on the stand-in's ad screen would reach the board.
        if (StandInAdService.Shared.IsPresenting)
        {
            adGesture = true;
            return;
        }

        // An ad may close while the finger is still down. Input stays swallowed through the frame
        // of the release, where PointerHeld is false and the flag drops; a fresh press passes
        // straight on.
        if (adGesture && !Input.PointerDown)
        {
            adGesture = Input.PointerHeld;
            return;
        }

        adGesture = false;
        if (Input.PointerDown)
        {
            Press(g, Input.PointerPosition);
        }

        if (Input.PointerUp)
        {
            draging = false;
            Release(g);
        }
        else if (Input.PointerHeld)
        {
            Drag(g, Input.PointerPosition);
        }
    }

    public void Press(GameManager g, Vector2 screen)
    {
        // Tested before gameOver, so a click on a finished board waits until the last move's
        // animation has unlocked input.
        if (ShareClass.closeIO || ShareClass.AIThinking)
        {
            return;
        }

        if (ShareClass.gameOver)
        {
            ShareEvent.ClickBoard();
            return;
        }

        if (DialogManager.ExitOpenDialog)
        {
            return;
        }

        clickPos = new Vector3(screen, 0f);
        draging = false;
        downChess = false;
        foreach (RaycastHit hit in Cast(screen))
        {
            Grid? grid = hit.Object.GetComponent<Grid>();
            if (grid == null)
            {
                continue;
            }

            GameManager.stayGrid = grid;
            // True when this press does the picking, which makes Release ignore the same gesture:
            // a tap selects and the piece stays selected.
            pickDown = g.pickChess == null;
            if (g.pickChess == null)
            {
                g.ChessPick(grid.p);
                downChess = g.pickChess != null;
                return;
            }

            if (grid.chess != null && grid.chess.black == g.pickChess.black && grid.chess != g.pickChess)
            {
                pickDown = true;
                g.ChessPick(grid.p);
            }

            downChess = grid.chess != null && grid.chess == g.pickChess;
        }
    }

    public void Drag(GameManager g, Vector2 screen)
    {
        if (ShareClass.closeIO || ShareClass.gameOver || ShareClass.AIThinking)
        {
            return;
        }

        // A still pointer must not count as a drag, or holding a fresh pick would clear pickDown
        // and let its release act.
        if (new Vector3(screen, 0f) == clickPos)
        {
            return;
        }

        if (Input.TouchCount > 1)
        {
            g.Rebound();
            return;
        }

        if (g.pickChess != null && downChess && g.path.Count >= 2)
        {
            // The gesture is now a real drag, so its release must be handled even if its press
            // picked the piece.
            pickDown = false;
            draging = true;
            foreach (RaycastHit hit in Cast(screen))
            {
                g.pickChess.Transform.Position = hit.Point;
            }
        }
    }

    public void Release(GameManager g)
    {
        if (ShareClass.closeIO || ShareClass.gameOver || ShareClass.AIThinking || pickDown || g.pickChess == null)
        {
            return;
        }

        Chess picked = g.pickChess;
        Grid? stay = GameManager.stayGrid;
        if (stay != null && stay != picked.grid)
        {
            g.TwicePick(stay.p);
            return;
        }

        // No square is under the pointer but a UI element is selected: the pick is left as it
        // stands.
        if (stay == null && EventSystem.Selected != null)
        {
            return;
        }

        // Local positions compare only while piece and square share one origin. A piece without a
        // square counts as distance 0.
        float distance = picked.grid == null ? 0f : Vector3.Distance(picked.Transform.LocalPosition, picked.grid.Transform.LocalPosition);
        if (BoardViewRules.ReleaseKeepsSelection(distance, BoardViewRules.ReleaseThreshold3D))
        {
            picked.Rebound();
        }
        else
        {
            g.Rebound();
        }
    }

    private static RaycastHit[] Cast(Vector2 screen)
    {
        Camera? cam = Camera.Main;
        // Without a main camera the array is empty, so the callers' loops do nothing.
        return cam == null ? [] : Physics.RaycastAll(cam.ScreenPointToRay(screen), float.PositiveInfinity, LayerMask);
    }
}
