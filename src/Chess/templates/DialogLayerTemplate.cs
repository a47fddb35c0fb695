using Chess.Foundation.Dialogs;
using Chess.Game.PlayScene;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>
/// The popup layer of a scene: a canvas above the scene's own interface holding the dialog root,
/// whose first child is the black mask, and the scene's dialog manager wired to both.
/// </summary>
public static class DialogLayerTemplate
{
    /// <summary>Draws above every scene canvas and below the ad overlays.</summary>
    public const int SortOrder = 100;

    public static DialogManager Build(SceneObject? parent = null)
    {
        var layer = new SceneObject("DialogCanvas", parent);
        DialogManager manager = layer.AddComponent<DialogManager>();
        BuildInto(layer, manager);
        return manager;
    }

    /// <summary>Makes the object a popup layer and wires the manager to its root and mask.</summary>
    public static void BuildInto(SceneObject layer, DialogManager manager)
    {
        layer.GetOrAddComponent<Canvas>().SortOrder = SortOrder;
        layer.GetOrAddComponent<CanvasScaler>();

        // Fitted as the scene's own canvases are: the layout's reference resolution always fits
        // the window, so no popup hangs over its edges in a window narrower or squarer than 9:16.
        layer.GetOrAddComponent<CanvasMatch>();

        var root = new SceneObject("DialogRoot", layer);
        RectTransform.Of(root).Stretch();

        var maskObject = new SceneObject("DialogMask", root);
        RectTransform.Of(maskObject).Stretch();
        Image mask = maskObject.AddComponent<Image>();

        // Transparent until shown; while up it takes every press meant for the scene below.
        mask.Color = new Color(0f, 0f, 0f, 0f);
        mask.RaycastTarget = true;
        maskObject.SetActive(false);

        manager.DialogRoot = root;
        manager.DialogMask = mask;
    }
}
