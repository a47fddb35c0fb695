/*
 * Draws the progress strip from state that TaskManager and GameData hold, and saves nothing
 * itself. OnDialogShow snaps the bar, box and lid to the saved state and restarts the countdown,
 * while the click handlers animate from what is already on screen. A collection has to be saved
 * before OnCollectBtnClick runs, because the new count is read back from TaskManager. The
 * countdown routine alone switches the refresh button.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Localization;
using Chess.Game;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Rewards;

/// <summary>The strip under the task rows: collected tasks out of three, the bonus box, the countdown to new tasks.</summary>
public class TaskReward : Component
{
    public static readonly Vector2 LidClosed = new(0f, 38f);
    public static readonly Vector2 LidOpen = new(50f, 20f);
    public const float LidOpenAngle = -60f;
    public const float BarSeconds = 0.5f;
    public const float LidSeconds = 1f;

    public Image? bar;
    public Text? time;
    public Button? boxBtn;
    public RectTransform? boxTopRt;
    public Button? refreshBtn;
    public Text[] taskTexts = [];
    public Sequence? sequence;

    private Routine? countdown;

    public void OnDialogShow()
    {
        for (int i = 0; i < taskTexts.Length; i++)
        {
            taskTexts[i].Value = string.Format(CultureInfo.InvariantCulture, "{0} {1}", i + 1, LanguageService.Instance.GetStringByKey("task", "Not Found"));
        }

        TaskManager tm = TaskManager.Instance;
        int c = tm.GetCompletetTaskCount();
        if (bar != null)
        {
            // A bar tween still running from an earlier collection would overwrite the value set
            // here. Two collected tasks fill 2/3; the clamp keeps a fourth from passing 1.
            Tweens.Kill(bar);
            bar.FillAmount = Math.Clamp(c / 3f, 0f, 1f);
        }

        SetBox(c > 2 && tm.BoxRewardCanCollect());
        if (boxTopRt != null)
        {
            Tweens.Kill(boxTopRt.Transform);
            bool opened = !tm.BoxRewardCanCollect();
            boxTopRt.AnchoredPosition = opened ? LidOpen : LidClosed;
            boxTopRt.Rotation = opened ? LidOpenAngle : 0f;
        }

        StartCountdown();
    }

    /// <summary>After a collection: the bar grows to the new count and the box opens up at three.</summary>
    public void OnCollectBtnClick()
    {
        TaskManager tm = TaskManager.Instance;
        int c = tm.GetCompletetTaskCount();
        if (bar != null)
        {
            Tweens.Kill(bar);
            bar.FillTo(Math.Clamp(c / 3f, 0f, 1f), BarSeconds).SetTarget(bar);
        }

        SetBox(c >= 3 && tm.BoxRewardCanCollect());
    }

    /// <summary>The box opens: its lid swings up and off, the squash stops.</summary>
    public void OnBoxBtnClick()
    {
        if (boxBtn != null)
        {
            boxBtn.Interactable = false;
        }

        if (boxTopRt != null)
        {
            RectTransform lid = boxTopRt;
            Tweens.Kill(lid.Transform);
            lid.AnchorPosTo(LidOpen, LidSeconds);
            // Tied to the lid's Transform so that the Kill calls on that Transform also stop this
            // rotation.
            Tweens.To(() => lid.Rotation, v => lid.Rotation = v, LidOpenAngle, LidSeconds).SetTarget(lid.Transform);
        }

        sequence?.Pause();
    }

    /// <summary>After the whole list was drawn anew: the new day's strip at once, the countdown from the new limit.</summary>
    public void OnRefreshBtnClick() => OnDialogShow();

    /// <summary>
    /// Keeps refresh disabled until TaskLimit has passed. The remaining time is recomputed from the
    /// clock on each pass, so late ticks add no drift.
    /// </summary>
    public IEnumerator RunTime()
    {
        if (refreshBtn != null)
        {
            refreshBtn.Interactable = false;
        }

        while (true)
        {
            TimeSpan d = GameData.TaskLimit - Clock.Now;
            if (d <= TimeSpan.Zero)
            {
                if (refreshBtn != null)
                {
                    refreshBtn.Interactable = true;
                }

                SetTime("00:00:00");
                yield break;
            }

            // TotalHours keeps whole days in the figure: 25 h 3 min 4 s reads 25:03:04, where
            // Hours would give 01.
            SetTime(string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)d.TotalHours, d.Minutes, d.Seconds));
            yield return Wait.Seconds(1f);
        }
    }

    private void StartCountdown()
    {
        // Stopped first, or two routines would write the same label after a reopen or a list
        // refresh.
        countdown?.Stop();
        countdown = Owner.ActiveInHierarchy ? StartRoutine(RunTime()) : null;
    }

    /// <summary>
    /// The squash runs only while the box can be collected. Pausing can leave the button
    /// mid-squash, hence the scale reset.
    /// </summary>
    private void SetBox(bool enabled)
    {
        if (boxBtn == null)
        {
            return;
        }

        boxBtn.Interactable = enabled;
        if (enabled)
        {
            ChessTool.Jelly(boxBtn.Transform, ref sequence);
        }
        else if (sequence != null)
        {
            sequence.Pause();
            boxBtn.Transform.LocalScale = Vector3.One;
        }
    }

    private void SetTime(string value)
    {
        if (time != null)
        {
            time.Value = value;
        }
    }
}
