using Chess.Foundation;
using Chess.Foundation.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Screens;

/// <summary>Gives the button on its object a click sound of the chosen kind.</summary>
public class AFXButton : Component
{
    public UIAFX UIAFXType = UIAFX.ui_click;

    protected override void OnStart()
    {
        Owner.GetComponent<Button>()?.OnClick.AddListener(Play);
    }

    private void Play() => SoundManager.Instance?.PlayUISoundEffect(UIAFXType);
}
