using Chess.Foundation.Dialogs;

namespace Chess.Screens;

/// <summary>
/// The developer's empty popup: the standard show and hide, no close by a tap outside. Nothing in
/// the game opens it.
/// </summary>
public class TestDialog : Dialog
{
}
