using System.Globalization;
using System.Numerics;
using Platform.Assets;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Rewards;

/// <summary>One row of the daily tasks popup: a slot's task, its progress, reward and buttons, and the collected stamp.</summary>
public class TaskItem : Component
{
    public const float StampSeconds = 0.5f;

    /// <summary>The slot 0..3 the row shows.</summary>
    public int index;

    public Button? refreshBtn;
    public Button? goBtn;
    public Button? collectBtn;
    public Image? icon;
    public Text? taskName;
    public Text? taskDes;
    public Image? barImg;
    public Text? barText;
    public Image? rewardIcon;
    public Image? rewardCount;
    public AlphaGroup? completed;

    /// <summary>0 the undo, 1 the hint, 2..6 the icons by where Go leads, from 7 the amounts (7 shows one).</summary>
    public Sprite?[] sprites = [];

    /// <summary>The slot's task, or none when the day has no such slot.</summary>
    public Task? Task => index >= 0 && index < TaskManager.Instance.tasks.Count ? TaskManager.Instance.tasks[index] : null;

    /// <summary>Shows the slot's task as saved now.</summary>
    public void Init()
    {
        Task? t = Task;
        Owner.SetActive(t != null);
        if (t == null)
        {
            return;
        }

        TaskManager tm = TaskManager.Instance;
        int p = tm.GetTaskProgress(index);
        int target = Math.Max(t.count, 0);
        SetText(taskName, t.name);
        SetText(taskDes, t.des);
        if (barImg != null)
        {
            barImg.FillAmount = target > 0 ? Math.Clamp((float)p / target, 0f, 1f) : 1f;
        }

        SetText(barText, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Clamp(p, 0, target), target));
        SetSprite(icon, t.modeType + 2);
        SetSprite(rewardIcon, t.rewardType);
        SetSprite(rewardCount, t.rewardCount + 6);
        RefreshBtn(p >= t.count);
        if (tm.IsTaskComplete(index))
        {
            Completed();
        }
        else if (completed != null)
        {
            Tweens.Kill(completed);
            Tweens.Kill(completed.Transform);
            completed.Owner.SetActive(false);
        }
    }

    /// <summary>A complete task shows only its collect button; otherwise refresh and Go.</summary>
    public void RefreshBtn(bool complete)
    {
        SetActive(collectBtn, complete);
        SetActive(refreshBtn, !complete);
        SetActive(goBtn, !complete);
    }

    /// <summary>The collected look: no buttons, no reward icon, the stamp.</summary>
    public void Completed()
    {
        SetActive(collectBtn, false);
        SetActive(refreshBtn, false);
        SetActive(goBtn, false);
        rewardIcon?.Owner.SetActive(false);
        if (completed != null)
        {
            Tweens.Kill(completed);
            Tweens.Kill(completed.Transform);
            completed.Owner.SetActive(true);
            completed.Alpha = 1f;
            completed.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>The same, with the stamp pressed on: from twice its size and clear to its place.</summary>
    public void CompletedAnim()
    {
        Completed();
        if (completed == null)
        {
            return;
        }

        AlphaGroup stamp = completed;
        stamp.Alpha = 0f;
        stamp.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        stamp.FadeTo(1f, StampSeconds);
        stamp.Transform.ScaleTo(Vector3.One, StampSeconds);
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }

    private void SetSprite(Image? image, int i)
    {
        if (image == null)
        {
            return;
        }

        image.Owner.SetActive(true);
        image.Sprite = i >= 0 && i < sprites.Length ? sprites[i] : null;
        if (image.Sprite != null)
        {
            image.SetNativeSize();
        }
    }

    private static void SetActive(Component? c, bool on) => c?.Owner.SetActive(on);
}
