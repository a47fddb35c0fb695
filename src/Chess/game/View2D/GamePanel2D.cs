/*
 * Runs the flat board on the canvas: it creates the 64 squares once, then keeps squares, pieces,
 * captured rows and artwork in step with the game state. While enabled, it lends its squares to
 * the static Board and listens to ShareEvent, whose handlers repaint or rebuild what changed.
 * RefreshDead does not edit the captured rows in place but empties them and refills them from the
 * layout in GameManager.fen. The base panel gets its templates and parents from the overrides
 * here.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.App;
using Chess.Foundation.Assets;
using Chess.Foundation.Scenes;
using Chess.Game.PlayScene;
using Chess.Templates;
using Chess.Training.Lessons;
using Platform.Assets;
using Platform.Host.Windowing;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Game.View2D;

/// <summary>The flat board on the interface canvas: squares, pieces, the two captured-piece rows.</summary>
public class GamePanel2D : GamePanel, IHoverExitHandler
{
    public Image? background;
    public Image? chessboard;
    public Image? playerCemetery;
    public Image? rivalCemetery;
    public RectTransform? gamepPanel;
    public string chessPrefab = BoardTemplates.Chess2D;
    public RectTransform? chessRoot;
    public string gridPrefab = BoardTemplates.Grid2D;
    public RectTransform? gridRoot;

    /// <summary>Over the pieces: the squares' lesson stars, so that a piece does not hide its own.</summary>
    public RectTransform? starRoot;
    public string deadChessPrefab = BoardTemplates.DeadChess2D;
    public RectTransform? playerDeadRoot;
    public RectTransform? rivalDeadRoot;
    public Grid?[,] grids = new Grid?[8, 8];
    public List<Point> all = new();

    protected override void OnCreate()
    {
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                SceneObject obj = BuilderRegistry.Instantiate(gridPrefab, gridRoot?.Owner);
                RectTransform.Of(obj).SetSize(125f, 125f);
                // The template named by gridPrefab must put a Grid2D on its root object, because
                // the result is used without a null check.
                Grid2D grid = obj.GetComponent<Grid2D>()!;
                grid.Init(x, y);
                if (starRoot != null)
                {
                    // From here on the star no longer moves with its square, so RefreshGrid has to
                    // place it separately. Without a starRoot it stays a child of the square.
                    grid.star?.SetParent(starRoot.Owner);
                }

                obj.Name = new Point(x, y).ToString();
                grids[x, y] = grid;
                // The list runs row by row, so square (x, y) sits at index y * 8 + x; for example
                // (3, 2) is entry 19.
                all.Add(new Point(x, y));
            }
        }
    }

    protected override void OnEnable()
    {
        Wire(true);
        // Board is static and the 3D panel writes the same two fields, so the panel being enabled
        // has to put its own squares there.
        Board.grids = grids;
        Board.All = all;
        OnThemeChange();
        OnBannerRelayout();
    }

    protected override void OnDisable()
    {
        Wire(false);
    }

    /// <summary>The subscriptions, made when shown and removed when hidden.</summary>
    private void Wire(bool on)
    {
        // The 3D panel hooks its own RefreshDead to the same event, and both fill Board.dead, so a
        // hidden panel must not stay subscribed.
        ShareEvent.Wire(on, ref ShareEvent.OnAfterChessMove, RefreshDead);
        ShareEvent.Wire(on, ref ShareEvent.OnThemeChange, OnThemeChange);
        ShareEvent.Wire(on, ref ShareEvent.OnThemeChange, RefreshDeadImg);
        ShareEvent.Wire(on, ref ShareEvent.OnScreenSizeChange, OnBannerRelayout);
    }

    public override void RefreshViewByFen() => RebuildFromFen();

    public override void RefreshGrid()
    {
        foreach (Grid? g in grids)
        {
            if (g is Grid2D grid)
            {
                if (grid.rt != null)
                {
                    grid.rt.AnchoredPosition = ShareClass.GetChessAnchoredPosition(grid.p);
                }

                if (starRoot != null && grid.star != null)
                {
                    RectTransform.Of(grid.star).AnchoredPosition = ShareClass.GetChessAnchoredPosition(grid.p) + BoardTemplates.StarOffset2D;
                }

                grid.SetState(GridState.Normal);
            }
        }

        if (chessboard != null)
        {
            // Only the picture turns here; the squares get their places from
            // GetChessAnchoredPosition. Outside Single the rotation is reset to 0, even when
            // invert is set.
            RectTransform.Of(chessboard.Owner).Rotation = ShareClass.Single && GameManager.invert ? 180f : 0f;
        }
    }

    protected override string? ChessTemplate => chessPrefab;

    protected override SceneObject? ChessParent => chessRoot?.Owner;

    protected override string? DeadChessTemplate => deadChessPrefab;

    /// <summary>
    /// The panel itself rather than a row, since the right row is known only once RefreshDead has
    /// the piece's letter.
    /// </summary>
    protected override SceneObject? DeadChessParent => Owner;

    protected override void OnChessReused(Chess chess)
    {
        chess.Owner.SetParent(chessRoot?.Owner);
        chess.Transform.LocalScale = Vector3.One;
    }

    protected override void OnChessNamed(Chess chess, ChessType type) => chess.Owner.Name = type.ToString();

    public override void RefreshDead()
    {
        if (GameManager.fen == null)
        {
            return;
        }

        CleanAllDeadChess();
        foreach (char c in BoardViewRules.DeadLetters(GameManager.fen.layout))
        {
            DeadChess dead = GetDeadChess();
            Board.dead.Add(dead);
            dead.Init(c);
            bool blackLetter = char.IsLower(c);
            // The row depends on colour and view together: 'q' goes to the player's row when the
            // board is not inverted, and 'Q' goes there when it is.
            RectTransform? row = blackLetter != GameManager.invert ? playerDeadRoot : rivalDeadRoot;
            dead.Owner.SetParent(row?.Owner);
            dead.Transform.LocalScale = Vector3.One;
        }

        // Arranged once at the end, when both rows hold all their pieces.
        playerDeadRoot?.Owner.GetComponent<LayoutGroup>()?.Arrange();
        rivalDeadRoot?.Owner.GetComponent<LayoutGroup>()?.Arrange();
    }

    public void OnThemeChange()
    {
        AssetManager assets = AssetManager.Instance;
        // Checked once, so that frame and squares agree: with no usable board sprite the frame
        // colour is painted and each square shows its own colour, otherwise the squares turn
        // clear.
        Sprite? board = PlainArt.Usable(assets.GetChessboard());
        PlainArt.Paint(chessboard, board, PlainArt.Frame);
        foreach (Grid? g in grids)
        {
            (g as Grid2D)?.PaintSquare(board == null);
        }

        Sprite? tray = assets.GetCemetery();
        PlainArt.Paint(playerCemetery, tray, PlainArt.Tray);
        PlainArt.Paint(rivalCemetery, tray, PlainArt.Tray);
        PlainArt.Paint(background, ShareClass.Double && !ScreenManager.view ? assets.GetBackground3D() : assets.GetBackground(), PlainArt.Backdrop);

        foreach (Chess? c in Board.chesses)
        {
            if (c != null && !c.IsDestroyed)
            {
                c.Refresh();
            }
        }
    }

    public void RefreshDeadImg()
    {
        foreach (DeadChess d in Board.dead)
        {
            d.Refresh();
        }
    }

    public void OnBannerRelayout()
    {
        if (!ScreenManager.view || gamepPanel == null)
        {
            return;
        }

        // A banner height of 150 is the neutral value in both branches: it adds no vertical shift,
        // and a taller banner moves the panel up by half the excess.
        float bh = AdManager.Instance?.BannerHeight ?? 0f;
        if (ShareClass.mode == Mode.Teach)
        {
            gamepPanel.AnchoredPosition = new Vector2(0f, 710f + ((bh - 150f) / 2f));
            // Shrinks by the excess over 1100: a banner of 260 gives y = 710 + 55 = 765 and scale
            // 1 - 0.1 = 0.9.
            gamepPanel.Scale = new Vector2(Math.Clamp(1f - ((bh - 150f) / 1100f), 0f, 1f));
        }
        else
        {
            // Before the first measurement the screen's long side is taken as the reference 1920.
            float m = Math.Max(ShareClass.screenSize.X, ShareClass.screenSize.Y);
            if (m <= 0f)
            {
                m = 1920f;
            }

            gamepPanel.AnchoredPosition = new Vector2(0f, (bh - 150f) / 2f);
            // With m = 1920 a banner of 150 gives 1570 / 1500, clamped to 1, while one of 400
            // gives 1320 / 1500 = 0.88. The panel is never enlarged beyond its own size.
            gamepPanel.Scale = new Vector2(Math.Clamp((m - bh - 200f) / 1500f, 0f, 1f));
        }
    }

    public void OnHoverExit(PointerEvent e)
    {
        // Acts only during a press with input open; clearing stayGrid keeps it from naming a
        // square after the pointer has left the board.
        if (!ShareClass.closeIO && ApplicationManager.press && GameManager.stayGrid != null)
        {
            GameManager.stayGrid.stay?.SetActive(false);
            GameManager.stayGrid = null;
        }
    }
}
