/*
 * Sets the world sprite from its key at start, then again whenever the language event fires, until
 * the object is destroyed.
 */
using Chess.Foundation.Assets;
using Platform.Assets;
using Platform.Inputs;
using Platform.Runtime;
using Platform.Scene3D;

namespace Chess.Foundation.Localization;

/// <summary>Shows the localized sprite of a key on a world sprite.</summary>
public class LanguageSpriteRender : Component
{
    public string Key = string.Empty;

    private SpriteRenderer? spriteRenderer;

    protected override void OnStart()
    {
        spriteRenderer = Owner.GetComponent<SpriteRenderer>();
        Apply();
        // The event reports only later changes, so the language already in use needs the Apply
        // above.
        ShareEvent.OnLanguageChange += OnLanguageChange;
    }

    protected override void OnDestroy()
    {
        ShareEvent.OnLanguageChange -= OnLanguageChange;
    }

    private void OnLanguageChange(int language) => Apply();

    private void Apply()
    {
        // Stays null when the owner has no SpriteRenderer, and a language change then does
        // nothing.
        if (spriteRenderer != null)
        {
            spriteRenderer.Sprite = AssetManager.Instance.GetSprite(Key);
        }
    }
}
