namespace Chess;

// What the frame loop and the watchdog need of the engine bridge; the game core's own part of
// this class holds the bridge.
public partial class AI : Singleton<AI>
{
    /// <summary>The engine's chosen move, -1 while no reply is pending. Crosses threads atomically.</summary>
    public static int move = -1;

    /// <summary>The search depth used for the current engine level.</summary>
    public int GetDepth()
    {
        int level = GameManager.level;
        if (Strategy.HasDifficultyTestUser2)
        {
            if (Strategy.DifficultyTestUser2Mode == 0)
            {
                return level + 1;
            }

            return level > 3 ? level - 3 : 1;
        }

        if (level == 8)
        {
            return 9;
        }

        return level > 4 ? level - 2 : 1;
    }
}
