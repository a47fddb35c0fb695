using System.Globalization;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Localization;
using Chess.Foundation.Scenes;
using Chess.Training;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Screens;

/// <summary>The saved counters on three tabs: single player, puzzles, two players.</summary>
public class StatisticsDialog : Dialog
{
    public const int TabCount = 3;

    /// <summary>Two per tab: tab t shows entries 2t (its highlighted title) and 2t + 1 (its page).</summary>
    public SceneObject?[] sub = [];

    /// <summary>The labels of the four puzzle counters.</summary>
    public Text?[] des = [];

    /// <summary>The thirteen number texts.</summary>
    public Text?[] data = [];

    protected override bool CloseOnTapOutside => true;

    public override void Show() => StandardShow();

    public override void Hide() => StandardHide();

    protected override void OnDialgShow()
    {
        Refresh();
        RefreshData();
        if (ScreenManager.Instance.Horizontal3D)
        {
            AdManager.Instance?.SetBannerViewState(true);
        }
    }

    protected override void OnDialogHide()
    {
        if (ScreenManager.Instance.Horizontal3D)
        {
            AdManager.Instance?.SetBannerViewState(false);
        }
    }

    /// <summary>The puzzle labels, then the tab of the mode last played (lessons keep the tab shown last).</summary>
    public void Refresh()
    {
        for (int i = 1; i <= des.Length; i++)
        {
            if (des[i - 1] is { } label)
            {
                label.Value = LanguageService.Instance.GetStringByKey("Win in {0} move", "Win in {0} move", i);
            }
        }

        int? tab = ShareClass.mode switch
        {
            Mode.SingleNew or Mode.SingleArchive => 0,
            Mode.Ending => 1,
            Mode.DoubleNew or Mode.DoubleArchive => 2,
            _ => null,
        };
        if (tab is int t)
        {
            OnSubTitleBtnClick(t);
        }
    }

    public void OnSubTitleBtnClick(int t)
    {
        foreach (SceneObject? obj in sub)
        {
            obj?.SetActive(false);
        }

        ShowSub(2 * t);
        ShowSub((2 * t) + 1);
    }

    private void ShowSub(int i)
    {
        if (i >= 0 && i < sub.Length)
        {
            sub[i]?.SetActive(true);
        }
    }

    /// <summary>The values of the thirteen numbers, in their order.</summary>
    public static string[] Values() =>
    [
        Number(GameData.GamePlayedSingle),
        Number(GameData.GameWonSingle),
        Number(GameData.GameDrawSingle),
        Number(GameData.GameLostSingle),
        "L" + Number(GameData.LevelUnlock),
        Number(GameData.GetGameWonInMove(0)),
        Number(GameData.GetGameWonInMove(1)),
        Number(GameData.GetGameWonInMove(2)),
        Number(GameData.GetGameWonInMove(3)),
        Number(GameData.GamePlayedDouble),
        Number(GameData.BlackWonDouble),
        Number(GameData.WhiteWonDouble),
        Number(GameData.GameDrawDouble),
    ];

    public void RefreshData()
    {
        string[] values = Values();
        for (int i = 0; i < data.Length && i < values.Length; i++)
        {
            if (data[i] is { } text)
            {
                text.Value = values[i];
            }
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
