namespace Chess;

// The puzzle board's scene controller belongs to the training modes.
public partial class Ending : SceneCtrl
{
}
