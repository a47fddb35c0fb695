/*
 * Introduces the lesson chosen in TeachManager.type and starts it on Enter. Showing the popup
 * fills in title and content and, in the horizontal 3D layout, turns the banner on; hiding it
 * turns the banner off again. The lesson scene reads the same type, so it must not change between
 * the choice and Enter.
 */
using Chess.Foundation.Ads;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Templates;
using Platform.UI;

namespace Chess.Training.Lessons;

/// <summary>The lesson popup: the chosen lesson's title and introduction, and Enter into the lesson.</summary>
public class LearnDialog : Dialog
{
    public Text? title;
    public Text? content;

    protected override bool CloseOnTapOutside => true;

    public static (string Title, string Content)? Texts(TeachType type) => type switch
    {
        TeachType.Capture => ("How The Pieces Capture", "In this lesson, we will take some time to learn how the pieces capture safely."),
        TeachType.Castle => ("How to castle", "Castling is a move in the game of chess that keeps your king safe."),
        TeachType.Enpassant => ("How to En passant", "In this lesson,let's learn about the trickiest move in the game of chess: en passant."),
        _ => null,
    };

    public override void Show() => StandardShow();

    public override void Hide() => StandardHide();

    protected override void OnDialgShow()
    {
        if (ScreenManager.Instance.Horizontal3D)
        {
            AdManager.Instance?.SetBannerViewState(true);
        }

        // The pattern matches only a non-null pair, so an unknown type leaves both labels as they
        // were.
        if (Texts(TeachManager.type) is var (t, c))
        {
            if (title != null)
            {
                title.Value = t;
            }

            if (content != null)
            {
                content.Value = c;
            }
        }
    }

    protected override void OnDialogHide()
    {
        if (ScreenManager.Instance.Horizontal3D)
        {
            AdManager.Instance?.SetBannerViewState(false);
        }
    }

    public void OnEnterBtnClick()
    {
        Hide();
        // Switched off here as well, so the banner is down before the scene load whether or not
        // the hide callback has run by then.
        if (ScreenManager.Instance.Horizontal3D)
        {
            AdManager.Instance?.SetBannerViewState(false);
        }

        SceneManager.LoadScene(LessonTemplates.TeachScene);
    }
}
