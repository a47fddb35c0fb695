/*
 * Keeps GameManager.stayGrid on the last entered square of the held piece's path and lights its
 * marker while the press is down.
 */
using Chess.Foundation;
using Chess.Foundation.App;

namespace Chess.Game.PlayScene;

/// <summary>The hover rule both square views share: which square a held piece is over.</summary>
public static class GridHover
{
    public static void Enter(Grid grid)
    {
        GameManager? gm = GameManager.Find();
        if (ShareClass.closeIO || gm?.pickChess == null)
        {
            return;
        }

        // Cleared before the path test, so entering a square off the path leaves null and Release
        // calls no TwicePick.
        if (GameManager.stayGrid != null)
        {
            GameManager.stayGrid.stay?.SetActive(false);
            GameManager.stayGrid = null;
        }

        if (gm.path.Contains(grid))
        {
            GameManager.stayGrid = grid;
            if (grid != gm.pickChess.grid && ApplicationManager.press)
            {
                grid.stay?.SetActive(true);
            }
        }
    }
}
