using Chess.Foundation;
using Platform.Runtime;
using Platform.Saves;

namespace Chess.Game;

/// <summary>Shows or hides its button by whether a saved game exists.</summary>
public class ArchiveBtn : Component
{
    /// <summary>Concerns the single-player saved game, else the two-player one.</summary>
    public bool single = true;

    /// <summary>Show the button when the saved game exists, else when none exists.</summary>
    public bool saved = true;

    protected override void OnEnable()
    {
        string key = single ? GameData.ChessBoardArchiveSingle : GameData.ChessBoardArchiveDouble;
        bool exists = Store.GetString(key).Length > 0;
        if (exists != saved)
        {
            Owner.SetActive(false);
        }
    }
}
