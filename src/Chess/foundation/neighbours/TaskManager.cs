namespace Chess;

// The daily task manager belongs to the rewards; until it lands, the day's tasks start as nothing.
public partial class TaskManager : Singleton<TaskManager>
{
    /// <summary>Prepares the day's tasks; called by GameData.Init on every launch.</summary>
    public void Init()
    {
    }
}
