using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Screens;
using Platform.Assets;
using Platform.UI;

namespace Chess.Training;

/// <summary>The tour's scene controller: background, Home, Detail, the Back key, and the way in and out.</summary>
public class Guide : SceneCtrl
{
    public const float ReleaseDelay = 0.2f;

    public Image? bg;

    protected override void OnStart()
    {
        if (bg != null)
        {
            bg.Sprite = AssetManager.Instance.GetBackground();
        }
    }

    /// <summary>Before the help button loads the tour: landscape forced, banner hidden.</summary>
    public static void Enter()
    {
        ScreenManager.Instance.ForceSetScreen(true);
        AdManager.Instance?.SetBannerViewState(false);
    }

    /// <summary>On leaving the tour: the view setting rules the orientation again, and the portrait setting shows the banner.</summary>
    public static void Exit()
    {
        ScreenManager.Instance.ForceSetScreen(false);
        if (GameData.View == ScreenDir.Ver2D)
        {
            AdManager.Instance?.SetBannerViewState(true);
        }
    }

    public override void OnESCBtnClick()
    {
        base.OnESCBtnClick();
        OnHomeBtnClick();
    }

    public void OnHomeBtnClick()
    {
        if (!ShareClass.closeIO)
        {
            Leave(SceneLinks.Home);
        }
    }

    public void OnDetailBtnClick()
    {
        if (!ShareClass.closeIO)
        {
            DialogManager.Instance?.Show(DialogType.Help);
        }
    }

    /// <summary>
    /// The tour's way out: a held load of the scene, the orientation given back, input locked,
    /// and 0.2 s later input open again and the load released.
    /// </summary>
    public static void Leave(string scene)
    {
        SceneManager.LoadSceneAsync(scene);
        Exit();
        ShareClass.closeIO = true;
        InvokeManager.Add(Release, ReleaseDelay);
    }

    private static void Release()
    {
        ShareClass.closeIO = false;
        SceneManager.JumpAsync();
    }
}
