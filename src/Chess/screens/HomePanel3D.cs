namespace Chess.Screens;

/// <summary>The button set of the landscape home layout.</summary>
public class HomePanel3D : HomePanel
{
}
