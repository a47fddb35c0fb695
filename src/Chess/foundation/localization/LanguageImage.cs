/*
 * Fetches the sprite for the key at start and again on each language event, so the image follows
 * the language until its object is destroyed.
 */
using Chess.Foundation.Assets;
using Platform.Assets;
using Platform.Inputs;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Foundation.Localization;

/// <summary>Shows the localized sprite of a key on an interface image, at its native size.</summary>
public class LanguageImage : Component
{
    public string Key = string.Empty;

    private Image? image;

    protected override void OnStart()
    {
        image = Owner.GetComponent<Image>();
        Apply();
        ShareEvent.OnLanguageChange += OnLanguageChange;
    }

    protected override void OnDestroy()
    {
        // The event is static, so without this it would keep the destroyed component referenced
        // and go on calling it.
        ShareEvent.OnLanguageChange -= OnLanguageChange;
    }

    private void OnLanguageChange(int language) => Apply();

    private void Apply()
    {
        if (image == null)
        {
            return;
        }

        image.Sprite = AssetManager.Instance.GetSprite(Key);
        // Must follow the assignment: the size is taken from the sprite just set.
        image.SetNativeSize();
    }
}
