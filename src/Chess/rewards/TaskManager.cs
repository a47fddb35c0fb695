using System.Globalization;
using Chess.Foundation;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Localization;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Game.PlayScene;
using Platform.Data;
using Platform.Logging;
using Platform.Runtime;
using Platform.Saves;

namespace Chess.Rewards;

/// <summary>
/// The day's four tasks: drawn from the task table each new day (or on the dialog's refresh),
/// restored on every other start, each live task subscribed to its event for the whole run.
/// The saved keys are the list's state; this class alone writes them.
/// </summary>
public class TaskManager : Singleton<TaskManager>
{
    public const string TodayTaskIndexKey = "Today_Task_Index";
    public const string TaskCompletedKey = "Task_Completed";
    public const string TaskProgressKeyBase = "Task_Progress";
    public const string BoxRewardCollectedKey = "Box_Reward_Collected";
    public const string DailyTimeKey = "Daily_Time";
    public const string TablePath = "TaskConfig/{0}";
    public const string FallbackLanguage = "en";

    /// <summary>The ids the very first draw may not bring.</summary>
    public const string FirstDrawExclusions = "12;13;14;15";

    /// <summary>The task table loaded at start-up; the texts keep the language of the start.</summary>
    public static TaskConfigClass? tcc;

    /// <summary>The day's live tasks by slot: tier 0, tier 1, then two of tier 2.</summary>
    public List<Task> tasks = [];

    /// <summary>The start-up entry: the table, then today's list, drawn or restored, subscribed.</summary>
    public void Init()
    {
        // A second start in one process (tests) must not leave the first one's handlers behind.
        DropSubscriptions();
        ShareEvent.OnTaskRefreshBtnClick += OnTaskRefreshBtnClick;
        tcc = LoadTable(LanguageService.Instance.GetLanguageName());
        tasks = [];
        if (tcc == null)
        {
            return;
        }

        if (GameData.IsNewDay)
        {
            NewDay();
        }
        else if (!Restore())
        {
            NewDay();
        }

        RegisterAll();
    }

    /// <summary>The daily draw: four live tasks appended to the (empty) list, the day's keys rewritten.</summary>
    public void ReleaseNewTask()
    {
        if (tcc == null)
        {
            return;
        }

        HashSet<int> excluded = ParseIds(Store.GetString(TodayTaskIndexKey, FirstDrawExclusions));
        var (tier0, tier1, tier2) = Candidates(tcc, excluded);
        if (tier0.Count < 1 || tier1.Count < 1 || tier2.Count < 2)
        {
            // Only a saved list that was not written by this class can exclude that much.
            Log.Warning("The exclusions \"" + Store.GetString(TodayTaskIndexKey) + "\" leave too few tasks; drawing from all");
            (tier0, tier1, tier2) = Candidates(tcc, []);
        }

        Task first = tier0[Rand.Range(0, tier0.Count)];
        Task second = tier1[Rand.Range(0, tier1.Count)];
        Task third = tier2[Rand.Range(0, tier2.Count)];
        tier2.Remove(third);
        Task fourth = tier2[Rand.Range(0, tier2.Count)];
        tasks.Add(GetTaskChildType(first));
        tasks.Add(GetTaskChildType(second));
        tasks.Add(GetTaskChildType(third));
        tasks.Add(GetTaskChildType(fourth));
        CleanYesterdayTask();
        Store.SetString(TodayTaskIndexKey, JoinIds(first.id, second.id, third.id, fourth.id));
    }

    /// <summary>Clears the day's keys: list, collected flags, box, progress.</summary>
    public void CleanYesterdayTask()
    {
        Store.DeleteKey(TodayTaskIndexKey);
        Store.SetString(TaskCompletedKey, "0000");
        Store.DeleteKey(BoxRewardCollectedKey);
        for (int i = 0; i < 4; i++)
        {
            Store.DeleteKey(TaskProgressKey(i));
        }
    }

    /// <summary>The live task of a table record; a record of no known kind stays as it is.</summary>
    public Task GetTaskChildType(Task task) => task.type switch
    {
        TaskType.Other => new OtherTask(task),
        TaskType.Move => new MoveTask(task),
        TaskType.Game => new GameTask(task),
        _ => task,
    };

    /// <summary>After a row's refresh video: another task of the same tier in that slot, from progress 0.</summary>
    public void OnTaskRefreshBtnClick(int index)
    {
        if (tcc == null || index < 0 || index >= tasks.Count)
        {
            return;
        }

        Task old = tasks[index];
        var candidates = new List<Task>();
        foreach (Task record in tcc.tasks)
        {
            if (record.level == old.level && !IsInList(record.id))
            {
                candidates.Add(record);
            }
        }

        if (candidates.Count == 0)
        {
            Log.Warning("No other task of tier " + old.level + " to refresh slot " + index);
            return;
        }

        old.CancelRegister();
        Task picked = GetTaskChildType(candidates[Rand.Range(0, candidates.Count)]);
        tasks[index] = picked;
        picked.Register();
        picked.index = index;

        string[] parts = Store.GetString(TodayTaskIndexKey).Split(';');
        if (parts.Length != 4)
        {
            parts = [.. tasks.Select(t => t.id.ToString(CultureInfo.InvariantCulture))];
        }

        parts[index] = picked.id.ToString(CultureInfo.InvariantCulture);
        Store.SetString(TodayTaskIndexKey, string.Join(';', parts));
        Store.DeleteKey(TaskProgressKey(index));
    }

    /// <summary>The dialog's refresh of the whole list once the day's limit has passed.</summary>
    public void OnRefreshBtnClick()
    {
        foreach (Task task in tasks)
        {
            task.CancelRegister();
        }

        tasks.Clear();
        if (tcc == null)
        {
            return;
        }

        NewDay();
        RegisterAll();
    }

    /// <summary>Goes where the slot's task is done.</summary>
    public void OnGoBtnClick(int index)
    {
        if (index < 0 || index >= tasks.Count)
        {
            return;
        }

        Task task = tasks[index];
        switch (task.modeType)
        {
            case 0:
            case 4:
                SceneManager.Instance?.OnSingleBtnClick();
                break;
            case 1:
                SceneManager.Instance?.OnEndingBtnClick();
                break;
            case 2:
                SceneManager.Instance?.OnDoubleBtnClick();
                break;
            case 3:
                if (task.id == 13)
                {
                    DialogManager.Instance?.Show(DialogType.Theme);
                }
                else if (task.id == 12)
                {
                    DialogManager.Instance?.Show(DialogType.Shop);
                }

                break;
        }
    }

    public string TaskProgressKey(int index) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", TaskProgressKeyBase, index);

    /// <summary>One step of progress; nothing caps it.</summary>
    public void TaskProgressAdd(int index) => Store.SetInt(TaskProgressKey(index), GetTaskProgress(index) + 1);

    public int GetTaskProgress(int index) => Store.GetInt(TaskProgressKey(index));

    /// <summary>Marks the slot collected; the dialog pays the reward.</summary>
    public void CollectTask(int index)
    {
        if (index is < 0 or > 3)
        {
            return;
        }

        char[] flags = CompletedFlags().ToCharArray();
        flags[index] = '1';
        Store.SetString(TaskCompletedKey, new string(flags));
    }

    public bool IsTaskComplete(int index) => index is >= 0 and <= 3 && CompletedFlags()[index] == '1';

    public int GetCompletetTaskCount() => CompletedFlags().Count(c => c == '1');

    public void CollectBoxReward() => Store.SetInt(BoxRewardCollectedKey, 1);

    public bool BoxRewardCanCollect() => Store.GetInt(BoxRewardCollectedKey) == 0;

    /// <summary>Some task of the day has reached its target and is not collected yet.</summary>
    public bool HaveCanCollectTask()
    {
        for (int i = 0; i < tasks.Count && i < 4; i++)
        {
            if (GetTaskProgress(i) >= tasks[i].count && !IsTaskComplete(i))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Puts the manager back to before its first start: no table, no list, no handlers.</summary>
    internal static void ResetForTests()
    {
        Instance.DropSubscriptions();
        Instance.tasks = [];
        tcc = null;
    }

    /// <summary>
    /// The table of the language, else the English one, else none (no tasks this run); a table that
    /// cannot serve the draw counts as unreadable.
    /// </summary>
    internal static TaskConfigClass? LoadTable(string code)
    {
        TaskConfigClass? table = ReadTable(code);
        if (table == null && code != FallbackLanguage)
        {
            Log.Warning("Task table of \"" + code + "\" unreadable; using the English one");
            table = ReadTable(FallbackLanguage);
        }

        if (table == null)
        {
            Log.Error("No task table could be read: no daily tasks this run");
        }

        return table;
    }

    private static TaskConfigClass? ReadTable(string code)
    {
        string path = string.Format(CultureInfo.InvariantCulture, TablePath, code);
        string text = ChessTool.GetFileString(path);
        if (!Json.TryFill(text, out TaskConfigClass table, out string error))
        {
            Log.Error("Task table " + path + ": " + error);
            return null;
        }

        string? problem = table.Problem();
        if (problem != null)
        {
            Log.Error("Task table " + path + ": " + problem);
            return null;
        }

        return table;
    }

    private void NewDay()
    {
        Store.SetString(DailyTimeKey, GameData.timeString);
        GameData.NewTaskLimit();
        ReleaseNewTask();
    }

    /// <summary>Today's saved list; false (and logged) when it is not four ids of the table with four flags.</summary>
    private bool Restore()
    {
        string saved = Store.GetString(TodayTaskIndexKey);
        string[] parts = saved.Split(';');
        var restored = new List<Task>(4);
        if (parts.Length == 4)
        {
            foreach (string part in parts)
            {
                if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id < 0 || id >= tcc!.tasks.Count)
                {
                    break;
                }

                restored.Add(GetTaskChildType(tcc.tasks[id]));
            }
        }

        string flags = Store.GetString(TaskCompletedKey, "0000");
        if (restored.Count != 4 || flags.Length != 4 || flags.Any(c => c is not ('0' or '1')))
        {
            Log.Warning("The saved task list \"" + saved + "\" (flags \"" + flags + "\") cannot be restored; drawing a new one");
            return false;
        }

        tasks.AddRange(restored);
        return true;
    }

    private void RegisterAll()
    {
        for (int i = 0; i < tasks.Count; i++)
        {
            tasks[i].Register();
            tasks[i].index = i;
        }
    }

    private void DropSubscriptions()
    {
        ShareEvent.OnTaskRefreshBtnClick -= OnTaskRefreshBtnClick;
        foreach (Task task in tasks)
        {
            task.CancelRegister();
        }
    }

    private bool IsInList(int id)
    {
        foreach (Task task in tasks)
        {
            if (task.id == id)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The collected flags; a text that is not four "0"/"1" reads as none collected.</summary>
    private static string CompletedFlags()
    {
        string flags = Store.GetString(TaskCompletedKey, "0000");
        return flags.Length == 4 && flags.All(c => c is '0' or '1') ? flags : "0000";
    }

    private static (List<Task> Tier0, List<Task> Tier1, List<Task> Tier2) Candidates(TaskConfigClass table, HashSet<int> excluded)
    {
        var tiers = (new List<Task>(), new List<Task>(), new List<Task>());
        foreach (Task record in table.tasks)
        {
            if (excluded.Contains(record.id))
            {
                continue;
            }

            switch (record.level)
            {
                case 0:
                    tiers.Item1.Add(record);
                    break;
                case 1:
                    tiers.Item2.Add(record);
                    break;
                case 2:
                    tiers.Item3.Add(record);
                    break;
            }
        }

        return tiers;
    }

    private static HashSet<int> ParseIds(string text)
    {
        var ids = new HashSet<int>();
        foreach (string part in text.Split(';'))
        {
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int id))
            {
                ids.Add(id);
            }
        }

        return ids;
    }

    private static string JoinIds(int a, int b, int c, int d) =>
        string.Format(CultureInfo.InvariantCulture, "{0};{1};{2};{3}", a, b, c, d);
}
