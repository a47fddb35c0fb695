using Chess.Foundation.Dialogs;

namespace Chess.Screens;

/// <summary>The tour's static help page; it grows from a hundredth of its size.</summary>
public class HelpDialog : Dialog
{
    public const float StartScale = 0.01f;

    protected override bool CloseOnTapOutside => true;

    protected override float ShowStartScale => StartScale;

    public override void Show() => StandardShow();

    public override void Hide() => StandardHide();
}
