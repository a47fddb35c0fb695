using Chess.Foundation;
using Chess.Game;
using Chess.Training;

namespace Chess.Rewards;

/// <summary>A task advanced by the end of a game: single-player, puzzle or two-player results.</summary>
public class GameTask : Task
{
    public GameTask()
    {
    }

    public GameTask(Task record)
        : base(record)
    {
    }

    private bool Counts => id is 0 or 1 or 2 or 5 or 8 or 9 or 10 or 11 or 14 or 15;

    public override void Register()
    {
        if (Counts)
        {
            ShareEvent.OnCompleteGame += OnCompleteGame;
        }
    }

    public override void CancelRegister()
    {
        if (Counts)
        {
            ShareEvent.OnCompleteGame -= OnCompleteGame;
        }
    }

    public void OnCompleteGame(int res)
    {
        if (Match(res))
        {
            TaskManager.Instance.TaskProgressAdd(index);
        }
    }

    /// <summary>Whether a game that ended with this result (from the player's side) is a step of this task.</summary>
    public bool Match(int res)
    {
        bool puzzle = ShareClass.mode == Mode.Ending;
        return id switch
        {
            0 => ShareClass.Single,
            1 or 2 => ShareClass.Single && res == 1,
            5 => ShareClass.Single && GameManager.fen is { turn: < 20 },
            8 => ShareClass.Single && res == 0,
            9 => puzzle,
            10 or 11 => puzzle && res == 1,
            14 => ShareClass.Single && res == 1 && GameManager.level > 3,
            15 => ShareClass.Double,
            _ => false,
        };
    }
}
