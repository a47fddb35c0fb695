using Platform.Assets;
using Platform.Runtime;
using Platform.Saves;
using Platform.UI;

namespace Chess.Training.Lessons;

/// <summary>The three lesson tiles' progress marks: none before a start, the scene's mark once started, entry 1 once finished.</summary>
public class LearnPanel : Component
{
    /// <summary>The marks of the capture, castling and en passant lessons, in that order.</summary>
    public List<Image> completes = [];

    /// <summary>Mark sprites: 0 started, 1 finished.</summary>
    public List<Sprite?> sprites = [];

    private static readonly string[] Keys = [GameManagerTeach.CaptureKey, GameManagerTeach.CastleKey, GameManagerTeach.EnpassantKey];

    protected override void OnEnable()
    {
        for (int i = 0; i < completes.Count && i < Keys.Length; i++)
        {
            Image mark = completes[i];
            switch (Store.GetInt(Keys[i], 0))
            {
                case 2:
                    mark.Owner.SetActive(true);
                    if (sprites.Count > 1)
                    {
                        mark.Sprite = sprites[1];
                    }

                    break;
                case 0:
                    mark.Owner.SetActive(false);
                    break;
            }
        }
    }
}
