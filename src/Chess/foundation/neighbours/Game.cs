namespace Chess;

// The controller of the single-player and two-player game scenes belongs to the game core.
public partial class Game : SceneCtrl
{
}
