/*
 * Keeps a caption of two labels in step with the game by listening to ShareEvent while enabled. A
 * board refresh rewrites level and turn, a move rewrites the turn alone, and a screen size change
 * repositions the caption. Enabling only places it; the texts wait for those events. DotCoroutine
 * holds the one running dots routine, which writes to the turn label too, so it is stopped before
 * another starts.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Localization;
using Chess.Foundation.Scenes;
using Chess.Training;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Game.PlayScene;

/// <summary>The caption above the board: level or mode, move number and side to move, the thinking dots.</summary>
public class InfoPanel : Component
{
    public RectTransform? infoRt;
    public Text? level;
    public Text? turn;
    public Routine? DotCoroutine;

    protected override void OnEnable()
    {
        Wire(true);
        OnBannerRelayout();
    }

    protected override void OnDisable()
    {
        Wire(false);
        StopDots();
    }

    /// <summary>The subscriptions, made when shown and removed when hidden.</summary>
    private void Wire(bool on)
    {
        ShareEvent.Wire(on, ref ShareEvent.OnAfterChessMove, OnAfterChessMove);
        ShareEvent.Wire(on, ref ShareEvent.OnRefreshByFen, RefreshTurn);
        ShareEvent.Wire(on, ref ShareEvent.OnScreenSizeChange, OnBannerRelayout);
    }

    private static string Phrase(string key, string fallback = "Not Found") =>
        LanguageService.Instance?.GetStringByKey(key, fallback) ?? fallback;

    /// <summary>"{move number}.{side to move}".</summary>
    public static string TurnText()
    {
        // With no position loaded the caption reads as move 1, white to move.
        Fen? fen = GameManager.fen;
        int number = fen?.turn ?? 1;
        string side = Phrase(fen != null && fen.black ? "black's\nmove" : "white's\nmove");
        return string.Format(CultureInfo.InvariantCulture, "{0}.{1}", number, side);
    }

    /// <summary>
    /// The engine has black when invert is false and white when it is true; without a position it
    /// is never to move.
    /// </summary>
    private static bool EngineToMove => GameManager.fen != null && GameManager.fen.black != GameManager.invert;

    public void OnAfterChessMove()
    {
        if (ShareClass.guide)
        {
            return;
        }

        string t = TurnText();
        SetTurn(t);
        if (ShareClass.WithAI)
        {
            StopDots();
            if (EngineToMove)
            {
                DotCoroutine = StartRoutine(DotAnim(t));
            }
        }
    }

    public void RefreshTurn()
    {
        if (ShareClass.guide)
        {
            SetLevel(Phrase("Tutorial"));
            SetTurn(Phrase("white's\nmove"));
            return;
        }

        if (ShareClass.mode == Mode.Ending)
        {
            // The limit is one less than the number shown: 0 gives "mate in 1 move", 2 gives "mate
            // in 3 moves".
            string key = ShareClass.endingLimit > 0 ? "mate in {0} moves" : "mate in {0} move";
            string phrase = LanguageService.Instance?.GetStringByKey(key, "", ShareClass.endingLimit + 1) ?? "";
            SetLevel(phrase);
        }
        else if (!ShareClass.Single)
        {
            SetLevel(Phrase("Two Players"));
            string text = TurnText();
            SetTurn(text);
            // Dots left from a game against the engine would keep overwriting the turn text.
            StopDots();
            return;
        }
        else
        {
            // Clamped so that a level outside the table shows its first or last entry instead of
            // throwing.
            int lv = Math.Clamp(GameManager.level, 0, ShareClass.levelDescribe.Length - 1);
            SetLevel(Phrase(ShareClass.levelDescribe[lv]));
        }

        string t = TurnText();
        SetTurn(t);
        StopDots();
        if (EngineToMove)
        {
            DotCoroutine = StartRoutine(DotAnim(t));
        }
    }

    public IEnumerator DotAnim(string t)
    {
        int n = 1;
        // Ends by itself once the game is over, at its next one-second wake.
        while (!ShareClass.gameOver)
        {
            SetTurn(t + new string('.', n));
            yield return Wait.Seconds(1f);
            // Cycles 1, 2, 3, 1. The dots are added to the fixed t each time, so they don't pile
            // up.
            n = n % 3 + 1;
        }
    }

    public void OnBannerRelayout()
    {
        if (infoRt == null)
        {
            return;
        }

        // In the vertical layout the caption shifts by the banner's height, or by 0 when there is
        // no ad manager.
        infoRt.AnchoredPosition = ScreenManager.Instance.Vertical2D
            ? new Vector2(0f, AdManager.Instance?.BannerHeight ?? 0f)
            : Vector2.Zero;
    }

    private void StopDots()
    {
        if (DotCoroutine != null)
        {
            // Clearing the field as well makes a repeated call harmless.
            StopRoutine(DotCoroutine);
            DotCoroutine = null;
        }
    }

    private void SetTurn(string text)
    {
        if (turn != null)
        {
            turn.Value = text;
        }
    }

    private void SetLevel(string text)
    {
        if (level != null)
        {
            level.Value = text;
        }
    }
}
