using Chess.Foundation;

namespace Chess.Game;

/// <summary>The position upload hook of the victory popup; it uploads nothing.</summary>
public class FenUploding : MonoSingleton<FenUploding>
{
    public void UploadingFen()
    {
    }
}
