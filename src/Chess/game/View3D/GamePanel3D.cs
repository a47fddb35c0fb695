/*
 * Runs the board in the 3D scene: it creates the 64 squares once, scales the whole board to the
 * screen, and keeps squares, pieces, trays and artwork in step with the game state. While enabled,
 * it lends its squares to the static Board and answers the move and theme events. Captured pieces
 * place themselves through the static counters of DeadChess3D, so RefreshDead must reset those
 * before it creates the row anew. The base panel works with the templates and parents supplied by
 * the overrides here.
 */
using System.Collections;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Game.PlayScene;
using Chess.Game.View2D;
using Chess.Templates;
using Platform.Assets;
using Platform.Host.Windowing;
using Platform.Runtime;
using Platform.Scene3D;
using Platform.UI;

namespace Chess.Game.View3D;

/// <summary>The board in the 3D scene: flat board sprite, squares with colliders, standing pieces, two trays.</summary>
public class GamePanel3D : GamePanel
{
    public Image? background;
    public SpriteRenderer? chessboard;
    public Transform? root;
    public string chessPrefab = BoardTemplates.Chess3D;
    public SceneObject? chessRoot;
    public string gridPrefab = BoardTemplates.Grid3D;
    public SceneObject? gridRoot;
    public string deadChessPrefab = BoardTemplates.DeadChess3D;
    public SceneObject? deadChessRoot;
    public Grid?[,] grids = new Grid?[8, 8];
    public List<Point> all = new();

    protected override void OnCreate()
    {
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                SceneObject obj = BuilderRegistry.Instantiate(gridPrefab, gridRoot);
                Grid3D grid = obj.GetComponent<Grid3D>()!;
                grid.Init(x, y);
                obj.Name = new Point(x, y).ToString();
                grids[x, y] = grid;
                // Filled row by row, x running fastest, so (0, 1) follows (7, 0) at index 8.
                all.Add(new Point(x, y));
            }
        }

        // The scale is applied on the next frame and once more after two seconds, so a screen size
        // that has changed in between is still taken up.
        StartRoutine(AutoScale());
        StartRoutine(AutoScaleDelay());
    }

    private IEnumerator AutoScale()
    {
        yield return Wait.NextFrame;
        ApplyScale();
    }

    private IEnumerator AutoScaleDelay()
    {
        yield return Wait.Seconds(2f);
        ApplyScale();
    }

    private void ApplyScale()
    {
        if (root != null)
        {
            float s = BoardViewRules.Board3DScale(Screen.Width, Screen.Height);
            // One factor on all three axes of the root keeps the proportions; everything beneath
            // it goes on using unscaled board units.
            root.LocalScale = new Vector3(s, s, s);
        }
    }

    protected override void OnEnable()
    {
        Wire(true);
        // Replaces whatever squares the flat panel left in the static Board, which RefreshGrid
        // below reads instead of this panel's own array.
        Board.grids = grids;
        Board.All = all;
        OnThemeChange();
    }

    protected override void OnDisable()
    {
        Wire(false);
    }

    /// <summary>The subscriptions, made when shown and removed when hidden.</summary>
    private void Wire(bool on)
    {
        ShareEvent.Wire(on, ref ShareEvent.OnAfterChessMove, RefreshDead);
        ShareEvent.Wire(on, ref ShareEvent.OnThemeChange, OnThemeChange);
        ShareEvent.Wire(on, ref ShareEvent.OnThemeChange, RefreshDeadImg);
    }

    public override void RefreshViewByFen() => RebuildFromFen();

    public override void RefreshGrid()
    {
        foreach (Grid? g in Board.grids)
        {
            // The squares come from the shared Board, so an entry may be empty or already
            // destroyed; touching its Transform has to be avoided.
            if (g == null || g.IsDestroyed)
            {
                continue;
            }

            g.Transform.LocalPosition = ShareClass.GetChessPosition(g.p);
            g.SetState(GridState.Normal);
        }

        if (chessboard != null)
        {
            // The 90 degrees about X lay the upright sprite flat. The extra 180 about Z turn the
            // picture for an inverted board in Single mode; the squares are placed by
            // GetChessPosition instead.
            chessboard.Transform.LocalEulerAngles = ShareClass.Single && GameManager.invert
                ? new Vector3(90f, 0f, 180f)
                : new Vector3(90f, 0f, 0f);
        }
    }

    protected override bool ThreeD => true;

    protected override string? ChessTemplate => chessPrefab;

    protected override SceneObject? ChessParent => chessRoot;

    protected override string? DeadChessTemplate => deadChessPrefab;

    protected override SceneObject? DeadChessParent => deadChessRoot;

    protected override void OnChessNamed(Chess chess, ChessType type) => chess.Owner.Name = type.ToString();

    /// <summary>Puts one captured piece back on the pool without hiding it.</summary>
    public void CleanDeadChess(DeadChess dead) => deadChess3DPool.Push(dead);

    public override void RefreshDead()
    {
        // During the guide, or before a position exists, the trays are left exactly as they are.
        if (ShareClass.guide || GameManager.fen == null)
        {
            return;
        }

        CleanAllDeadChess();
        // Must come before the first Init below, which takes its place from these counters;
        // otherwise the new pieces would be lined up behind the places of the previous fill.
        DeadChess3D.wIndex = 0;
        DeadChess3D.bIndex = 0;
        foreach (char c in BoardViewRules.DeadLetters(GameManager.fen.layout))
        {
            DeadChess dead = GetDeadChess();
            Board.dead.Add(dead);
            dead.Init(c);
        }
    }

    public void OnThemeChange()
    {
        AssetManager assets = AssetManager.Instance;
        PlainArt.Paint(background, assets.GetBackground(), PlainArt.Backdrop);
        // The same result decides frame and squares: when it is null the board shows the frame
        // colour and each square turns on its plain face, otherwise the plain faces are hidden.
        Sprite? board = PlainArt.Usable(assets.GetChessboard());
        PlainArt.Paint(chessboard, board, PlainArt.Frame);
        if (chessboard != null)
        {
            // Set whether or not a sprite was found, so the plain frame gets the same extent as
            // the art: eight squares take 10 units, leaving 0.4 on each side.
            chessboard.Size = new Vector2(BoardSize, BoardSize);
        }

        foreach (Grid? g in grids)
        {
            (g as Grid3D)?.PaintSquare(board == null);
        }

        foreach (Chess? c in Board.chesses)
        {
            // Board.chesses may hold empty places and destroyed pieces, and only a living piece
            // can be redrawn.
            if (c != null && !c.IsDestroyed)
            {
                c.Refresh();
            }
        }
    }

    public void RefreshDeadImg()
    {
        // Redraws the pieces where they stand; Refresh does not touch the tray counters, so a
        // theme change moves nothing.
        foreach (DeadChess d in Board.dead)
        {
            d.Refresh();
        }
    }

    /// <summary>The board sprite's side in board units: eight squares of 1.25 and the frame, at 100 pixels a unit.</summary>
    public const float BoardSize = 10.8f;
}
