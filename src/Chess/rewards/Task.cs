namespace Chess.Rewards;

/// <summary>
/// One record of the task table, and the base of the live tasks that count progress. A plain
/// record never counts: only the live classes subscribe to an event.
/// </summary>
public class Task
{
    /// <summary>Today's slot 0..3; set by the manager once the task is in the day's list.</summary>
    public int index;

    /// <summary>The task number 0..15, which selects what counts as progress.</summary>
    public int id;
    public string name = string.Empty;
    public string des = string.Empty;
    public TaskType type;

    /// <summary>Where the Go button leads; also the row icon.</summary>
    public int modeType;

    /// <summary>The progress target.</summary>
    public int count;

    /// <summary>The tier 0, 1 or 2; records of any other tier are never drawn.</summary>
    public int level;

    /// <summary>1 pays hints, 0 pays undos.</summary>
    public int rewardType;
    public int rewardCount;

    public Task()
    {
    }

    /// <summary>A copy of every field but the slot, which starts at 0.</summary>
    protected Task(Task record)
    {
        id = record.id;
        name = record.name;
        des = record.des;
        type = record.type;
        modeType = record.modeType;
        count = record.count;
        level = record.level;
        rewardType = record.rewardType;
        rewardCount = record.rewardCount;
    }

    /// <summary>Subscribes the progress handler to its event.</summary>
    public virtual void Register()
    {
    }

    /// <summary>Removes that subscription.</summary>
    public virtual void CancelRegister()
    {
    }
}
