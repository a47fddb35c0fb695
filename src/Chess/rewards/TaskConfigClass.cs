namespace Chess.Rewards;

/// <summary>The task table of one language: sixteen records in id order.</summary>
public class TaskConfigClass
{
    public List<Task> tasks = [];

    /// <summary>
    /// Why the table cannot serve the daily draw, or null when it can: every record in id order,
    /// and enough tasks of each tier that a day that excludes the day before (or, at the very first
    /// draw, the ids 12 to 15) still finds one of tier 0, one of tier 1 and two of tier 2.
    /// </summary>
    public string? Problem()
    {
        if (tasks == null || tasks.Count == 0)
        {
            return "no tasks";
        }

        int[] all = new int[3];
        int[] first = new int[3];
        for (int i = 0; i < tasks.Count; i++)
        {
            Task? t = tasks[i];
            if (t == null)
            {
                return "record " + i + " is empty";
            }

            if (t.id != i)
            {
                return "record " + i + " has the id " + t.id;
            }

            if (t.level is >= 0 and <= 2)
            {
                all[t.level]++;
                if (t.id < 12)
                {
                    first[t.level]++;
                }
            }
        }

        if (all[0] < 2 || all[1] < 2 || all[2] < 4)
        {
            return "too few tasks per tier for a day after another";
        }

        if (first[0] < 1 || first[1] < 1 || first[2] < 2)
        {
            return "too few tasks per tier among the ids 0 to 11";
        }

        return null;
    }
}
