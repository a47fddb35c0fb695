using Chess.Foundation.Ads;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;

namespace Chess.Screens;

/// <summary>
/// A confirmation of the play screens: closes on a tap outside and shows the banner while it is
/// open in the landscape 3D layout.
/// </summary>
public abstract class ConfirmDialog : Dialog
{
    protected override bool CloseOnTapOutside => true;

    public override void Show() => StandardShow();

    public override void Hide() => StandardHide();

    protected override void OnDialgShow() => BannerIn3D(true);

    protected override void OnDialogHide() => BannerIn3D(false);

    protected static void BannerIn3D(bool show)
    {
        if (ScreenManager.Instance.Horizontal3D)
        {
            AdManager.Instance?.SetBannerViewState(show);
        }
    }
}
