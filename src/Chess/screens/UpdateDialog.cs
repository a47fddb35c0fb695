using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.App;
using Chess.Foundation.Config;
using Chess.Foundation.Dialogs;
using Platform.Saves;
using Platform.UI;

namespace Chess.Screens;

/// <summary>
/// The update reminder, first of the start-up prompts: shown by the configuration's rule for this
/// build a number of times over different runs, or at every run without a way to close it.
/// </summary>
public class UpdateDialog : Dialog
{
    /// <summary>From this many reminders on the rule is forced: every run, no close.</summary>
    public const int ForcedTimes = 100;

    public const float GotXAlone = 0f;
    public const float GotXBeside = -200f;

    /// <summary>The reminder count of the rule that names this build (100 or more: forced).</summary>
    public static int num;

    /// <summary>Shown already in this run.</summary>
    public static bool haveOpen;

    public Text? title;
    public Text? content;
    public Text? button;
    public RectTransform? closeBtn;
    public RectTransform? gotBtn;

    public static bool Forced => num >= ForcedTimes;

    /// <summary>The reminder rule; shows the reminder at once and returns true when it is due.</summary>
    public static bool Open()
    {
        if (haveOpen)
        {
            return false;
        }

        num = (ConfigClass.config ?? new ConfigClass()).GetRemindTimes();
        if (!Forced)
        {
            if (num < 1)
            {
                return false;
            }

            // A damaged negative count would remind more often than the rule says.
            int shown = Math.Max(0, Store.GetInt("RemindVersion"));
            if (shown >= num)
            {
                return false;
            }

            Store.SetInt("RemindVersion", shown + 1);
        }

        DialogManager.Instance?.Show(DialogType.Update);
        return true;
    }

    protected override void OnDialgShow()
    {
        haveOpen = true;
        List<string> texts = (ConfigClass.config ?? new ConfigClass()).getUpdateContent();
        SetText(title, texts[0]);
        SetText(content, texts[1]);
        SetText(button, texts[2]);
        bool forced = Forced;

        // A forced reminder takes the back key and does nothing with it.
        responseESC = !forced;
        closeBtn?.Owner.SetActive(!forced);
        if (gotBtn != null)
        {
            gotBtn.AnchoredPosition = new Vector2(forced ? GotXAlone : GotXBeside, gotBtn.AnchoredPosition.Y);
        }
    }

    /// <summary>The store page of the app the configuration names; the reminder stays open.</summary>
    public void OnGetBtnClick()
    {
        if (!ShareClass.closeIO)
        {
            ApplicationManager.JumpToGoogleByConfig();
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
