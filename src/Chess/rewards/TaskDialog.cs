using System.Collections;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Scenes;
using Platform.Runtime;

namespace Chess.Rewards;

/// <summary>
/// The popup of the day's four tasks: rows with progress, Go, refresh by video and collect, the
/// strip with the bonus box and the countdown to new tasks, and the deliveries of what is collected.
/// </summary>
public class TaskDialog : RewardDialog
{
    public const float DeliveryWait = 0.5f;
    public const float StampDelay = 2.5f;
    public const int BoxUnitsPerKind = 5;
    public const float BoxIconGap = 0.1f;

    public TaskReward? sr2D;
    public TaskReward? sr3D;
    public TaskItem[] task2D = [];
    public TaskItem[] task3D = [];
    public TaskItem[] task = [];
    public TaskReward? sr;

    /// <summary>The row whose refresh video is pending.</summary>
    public int clickIndex;

    public void AfterDialogShow()
    {
    }

    public void AfterDialogHide()
    {
    }

    public override void RefreshView()
    {
        RefreshProp();
        bool portrait = ScreenManager.view;
        task = portrait ? task2D : task3D;
        sr = portrait ? sr2D : sr3D;
        sr?.OnDialogShow();
        foreach (TaskItem row in task)
        {
            row.Init();
        }
    }

    public void RefreshHint(int hint) => hintCount?.Refresh();

    public void RefreshUndo(int undo) => undoCount?.Refresh();

    /// <summary>A row's refresh button: a video replaces the task.</summary>
    public void OnRewardBtnClick(int index)
    {
        if (ShareClass.closeIO)
        {
            return;
        }

        AdManager.ShowRewardFor(RewardType.TaskRefresh, () => clickIndex = index);
    }

    public override void OnRewardFinish()
    {
        if (AdManager.rewardType != RewardType.TaskRefresh)
        {
            return;
        }

        ShareEvent.TaskRefreshBtnClick(clickIndex);

        // Every row: the same video has also counted for the video task, wherever it is.
        foreach (TaskItem row in task)
        {
            row.Init();
        }
    }

    public void OnGoBtnClick(int index)
    {
        if (ShareClass.closeIO)
        {
            return;
        }

        Hide();
        TaskManager.Instance.OnGoBtnClick(index);
    }

    public void OnCollectBtnClick(int index)
    {
        TaskManager tm = TaskManager.Instance;
        if (ShareClass.closeIO || index < 0 || index >= tm.tasks.Count || tm.IsTaskComplete(index)
            || tm.GetTaskProgress(index) < tm.tasks[index].count)
        {
            return;
        }

        tm.CollectTask(index);

        // Paid with the collection: the flight only shows it, so a popup closed mid-flight loses nothing.
        Task t = tm.tasks[index];
        if (t.rewardType == 1)
        {
            GameData.Hint += t.rewardCount;
        }
        else
        {
            GameData.Undo += t.rewardCount;
        }

        Begin(Collect(index));
        sr?.OnCollectBtnClick();
        ShareEvent.TaskCollectBtnClick();
        if (index < task.Length)
        {
            // A new list drawn in the meantime puts another task in the row: no stamp on it.
            TaskItem row = task[index];
            row.CallLater(StampDelay, () =>
            {
                if (tm.IsTaskComplete(index))
                {
                    row.CompletedAnim();
                }
            });
        }
    }

    public void OnBoxBtnClick()
    {
        TaskManager tm = TaskManager.Instance;
        if (ShareClass.closeIO || tm.GetCompletetTaskCount() < 3 || !tm.BoxRewardCanCollect())
        {
            return;
        }

        sr?.OnBoxBtnClick();
        tm.CollectBoxReward();
        GameData.Hint += BoxUnitsPerKind;
        GameData.Undo += BoxUnitsPerKind;
        Begin(CollectReward());
    }

    public void OnRefreshBtnClick()
    {
        if (ShareClass.closeIO || GameData.TaskLimit > Clock.Now)
        {
            return;
        }

        TaskManager.Instance.OnRefreshBtnClick();
        foreach (TaskItem row in task)
        {
            row.Init();
        }

        sr?.OnRefreshBtnClick();

        // A new list can take away a task that waited to be collected: the badge reads it again.
        ShareEvent.TaskCollectBtnClick();
    }

    public void OnCloseBtnClick()
    {
        if (!ShareClass.closeIO)
        {
            Hide();
        }
    }

    /// <summary>The row delivery: one icon per unit from the row's reward icon into its counter.</summary>
    public IEnumerator Collect(int index)
    {
        Task t = TaskManager.Instance.tasks[index];
        int n = Math.Max(0, t.rewardCount);
        int k = t.rewardType == 1 ? 1 : 0;
        RewardDelivery d = new(hintCount!, undoCount!, k == 1 ? n : 0, k == 1 ? 0 : n);
        d.Begin();
        try
        {
            yield return Wait.Seconds(DeliveryWait);
            Vector3 from = index < task.Length && task[index].rewardIcon is { } ri ? ri.Transform.Position : Transform.Position;
            Vector3 to = Counter(k).Target;
            for (int i = 0; i < n; i++)
            {
                FlyIcon icon = flyIcon!.Spawn(Owner);
                icon.Init(k, from, rand: true);
                icon.Fly(to, (float)i / n, () => d.Land(k));
            }

            yield return Wait.Until(() => d.Over);
        }
        finally
        {
            d.Abort();
        }
    }

    /// <summary>The box delivery: ten icons out of the box, undo first, 0.1 s apart.</summary>
    public IEnumerator CollectReward()
    {
        RewardDelivery d = new(hintCount!, undoCount!, BoxUnitsPerKind, BoxUnitsPerKind);
        d.Begin();
        try
        {
            yield return Wait.Seconds(DeliveryWait);
            Vector3 from = sr?.boxBtn is { } box ? box.Transform.Position : Transform.Position;
            for (int i = 0; i < BoxUnitsPerKind * 2; i++)
            {
                int k = i % 2;
                FlyIcon icon = flyIcon!.Spawn(Owner);
                icon.Init(k, from, rand: false);
                icon.FlyTaskBox(Counter(k).Target, i * BoxIconGap, () => d.Land(k));
            }

            yield return Wait.Until(() => d.Over);
        }
        finally
        {
            d.Abort();
        }
    }

    protected override void OnCreate()
    {
        foreach (TaskItem row in task2D.Concat(task3D))
        {
            int slot = row.index;
            row.refreshBtn?.OnClick.AddListener(() => OnRewardBtnClick(slot));
            row.goBtn?.OnClick.AddListener(() => OnGoBtnClick(slot));
            row.collectBtn?.OnClick.AddListener(() => OnCollectBtnClick(slot));
        }

        foreach (TaskReward? strip in new[] { sr2D, sr3D })
        {
            strip?.boxBtn?.OnClick.AddListener(OnBoxBtnClick);
            strip?.refreshBtn?.OnClick.AddListener(OnRefreshBtnClick);
        }
    }
}
