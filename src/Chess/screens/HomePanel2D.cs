namespace Chess.Screens;

/// <summary>The button set of the portrait home layout.</summary>
public class HomePanel2D : HomePanel
{
}
