using Chess.Foundation;
using Platform.Runtime;
using Platform.Tweening;

namespace Chess.Game.PlayScene;

/// <summary>What every piece move animation shares: the input lock and the event when it lands.</summary>
public static class PieceMotion
{
    public const float Seconds = 0.3f;

    /// <summary>Locks input and starts the tween; it unlocks and raises the after-animation event when it ends.</summary>
    public static void Run(Tween tween)
    {
        ShareClass.closeIO = true;
        tween.SetEase(Ease.OutBack).OnComplete(Landed);
    }

    private static void Landed()
    {
        ShareClass.closeIO = false;
        ShareEvent.AfterChessMoveAnim();
    }
}
