/*
 * Checks that a button carrying ArchiveBtn stays visible only if its saved flag matches whether a
 * non-empty board is stored for its mode.
 */
using Chess.Foundation;
using Chess.Game;
using Platform.Runtime;
using Platform.Saves;

namespace Chess.Tests.GameCore;

[Collection(GameStateCollection.Name)]
public class ArchiveBtnTests
{
    [Theory]
    [InlineData(true, true, "x", true)]
    [InlineData(true, true, "", false)]
    [InlineData(true, false, "", true)]
    [InlineData(false, true, "x", true)]
    [InlineData(false, false, "x", false)]
    public void ShowsItselfByWhetherTheSavedGameExists(bool single, bool saved, string board, bool shown)
    {
        GameHarness.Start(Mode.DoubleNew);
        Store.SetString(single ? "Chess_Board_Archive_Single" : "Chess_Board_Archive_Double", board);
        SceneObject button = new("Resume");
        button.SetActive(false);
        button.AddComponent(new ArchiveBtn { single = single, saved = saved });
        // Activation triggers the decision, so the store and both flags must be set first; no
        // frame is stepped before the result is read.
        button.SetActive(true);
        Assert.Equal(shown, button.ActiveSelf);
    }
}
