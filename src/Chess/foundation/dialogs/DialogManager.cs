using System.Numerics;
using Chess.Foundation.Ads;
using Chess.Foundation.Scenes;
using Chess.Templates;
using Platform.Logging;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Foundation.Dialogs;

/// <summary>
/// The scene's popups: one open at a time over a black mask, later requests queued, the back key,
/// the show and hide events, and the full-screen ad cover. Its state dies with the scene.
/// </summary>
public class DialogManager : MonoSingleton<DialogManager>
{
    public const string DialogTemplatePath = "Prefabs/Dialog/{0}Dialog";
    public const string ADCoverTemplatePath = "Prefabs/ADCover";

    /// <summary>Parent of every dialog and of the ad cover; set when the scene is built.</summary>
    public SceneObject? DialogRoot;

    /// <summary>The full-screen black mask behind the dialogs; set when the scene is built.</summary>
    public Image? DialogMask;

    public readonly Dictionary<DialogType, Dialog> dialogs = [];
    public readonly Stack<Dialog> OpeningDialogStack = new();
    public readonly Queue<Dialog> WaitForOpenDialogQueue = new();
    public SceneObject? adcover;

    /// <summary>True while the current scene has a popup open.</summary>
    public static bool ExitOpenDialog => Find() is { } manager && manager.OpeningDialogStack.Count > 0;

    /// <summary>The top dialog, or none.</summary>
    public Dialog? CurrentDialog => OpeningDialogStack.Count > 0 ? OpeningDialogStack.Peek() : null;

    /// <summary>Opens the dialog now, or queues it behind the open one.</summary>
    public void Show(DialogType type) => Request(type, masked: true);

    /// <summary>The same, that many seconds later; dropped when the scene has gone by then, and a
    /// result popup also when its game has been replaced by a new one.</summary>
    public void Show(DialogType type, float delay) => InvokeManager.Add(() => ShowUnlessGone(type), delay);

    // A result due after the player left the game's scene belongs to no screen any more, and one due
    // after a new game began belongs to no game.
    private void ShowUnlessGone(DialogType type)
    {
        if (IsDestroyed)
        {
            return;
        }
        if (type is DialogType.Victory or DialogType.Defeat or DialogType.Draw && !ShareClass.gameOver)
        {
            return;
        }
        Show(type);
    }

    /// <summary>Like Show without the mask and without positioning.</summary>
    public void ShowWithOutMask(DialogType type) => Request(type, masked: false);

    // Both ways in: nothing while that dialog is up, queued behind an open one (whose close shows
    // it over the mask), else opened now; only a masked one puts up the mask and is placed.
    private void Request(DialogType type, bool masked)
    {
        Dialog? dialog = LoadDialog(type);
        if (dialog == null || dialog.Owner.ActiveSelf)
        {
            return;
        }

        if (OpeningDialogStack.Count > 0)
        {
            WaitForOpenDialogQueue.Enqueue(dialog);
            return;
        }

        if (masked)
        {
            ShowBlackMask();
            dialog.SetDialogPos(PlaceOffset);
            placed.Add(dialog);
        }
        else
        {
            placed.Remove(dialog);
        }

        Open(dialog);
    }

    // Where a masked popup is placed: raised by half the banner upright; sideways the popup has
    // the window's full height.
    private static Vector2 PlaceOffset => ScreenManager.view ? new Vector2(0f, (AdManager.Instance?.BannerHeight ?? 0f) * 0.5f) : Vector2.Zero;

    // The popups this manager placed on opening.
    private readonly HashSet<Dialog> placed = [];

    protected override void OnCreate() => ShareEvent.OnScreenRotation += OnScreenRotation;

    protected override void OnDestroy() => ShareEvent.OnScreenRotation -= OnScreenRotation;

    /// <summary>
    /// A turn: every popup open or waiting that was placed on opening is placed again as it would be
    /// opened in the new shape, so a popup raised for the tall window's banner is not pushed off
    /// the top of the wide one.
    /// </summary>
    public void OnScreenRotation()
    {
        Vector2 offset = PlaceOffset;
        foreach (Dialog dialog in OpeningDialogStack)
        {
            Replace(dialog, offset);
        }

        foreach (Dialog dialog in WaitForOpenDialogQueue)
        {
            Replace(dialog, offset);
        }
    }

    private void Replace(Dialog dialog, Vector2 offset)
    {
        if (!dialog.IsDestroyed && placed.Contains(dialog))
        {
            dialog.SetDialogPos(offset);
        }
    }

    /// <summary>Close bookkeeping of a dialog whose hide has begun: the next queued one, or the mask and the event.</summary>
    public void Hide(Dialog dialog)
    {
        if (OpeningDialogStack.Count == 0)
        {
            return;
        }

        if (OpeningDialogStack.Peek() == dialog)
        {
            OpeningDialogStack.Pop();
        }

        if (WaitForOpenDialogQueue.Count > 0)
        {
            // A queued dialog keeps its position and the mask stays up.
            ShowBlackMask();
            Open(WaitForOpenDialogQueue.Dequeue());
            return;
        }

        if (OpeningDialogStack.Count == 0)
        {
            HideBlackMask();
            ShareEvent.DialogHide(dialog);
        }
    }

    /// <summary>Hides the top dialog, if any.</summary>
    public void Hide() => CurrentDialog?.Hide();

    /// <summary>The back key: true when a dialog is open (the key is taken, even if that dialog ignores it).</summary>
    public bool OnESCBtnClick()
    {
        if (OpeningDialogStack.Count == 0)
        {
            return false;
        }

        Dialog top = OpeningDialogStack.Peek();
        if (top.responseESC)
        {
            top.OnESCBtnClick();
        }

        return true;
    }

    public void ShowBlackMask()
    {
        EnsureLayer();
        if (DialogMask == null)
        {
            return;
        }

        Tweens.Kill(DialogMask);
        DialogMask.Owner.SetActive(true);
        FadeMask(ShareClass.BlackMaskAlpha);
    }

    public void HideBlackMask()
    {
        if (DialogMask == null)
        {
            return;
        }

        Image mask = DialogMask;
        Tweens.Kill(mask);
        FadeMask(0f).OnComplete(() => mask.Owner.SetActive(false));
    }

    public void FrontBlackMask() => DialogMask?.Owner.SetAsLastSibling();

    /// <summary>The cached dialog of the type, or a new one from its template, inactive.</summary>
    public Dialog? LoadDialog(DialogType type)
    {
        EnsureLayer();
        if (dialogs.TryGetValue(type, out Dialog? cached) && !cached.IsDestroyed && !cached.Owner.IsDestroyed)
        {
            return cached;
        }

        string path = string.Format(System.Globalization.CultureInfo.InvariantCulture, DialogTemplatePath, type);
        SceneObject? obj = BuilderRegistry.TryInstantiate(path, DialogRoot);
        Dialog? dialog = obj?.GetComponent<Dialog>();
        if (obj == null || dialog == null)
        {
            Log.Error("Dialog template missing: " + path);
            obj?.Destroy();
            return null;
        }

        obj.SetActive(false);
        dialogs[type] = dialog;
        return dialog;
    }

    public void Preload(DialogType type) => LoadDialog(type);

    public void ShowADCover()
    {
        EnsureLayer();
        if (adcover == null || adcover.IsDestroyed)
        {
            adcover = BuilderRegistry.TryInstantiate(ADCoverTemplatePath, DialogRoot);
            if (adcover == null)
            {
                Log.Error("Ad cover template missing: " + ADCoverTemplatePath);
                return;
            }
        }
        else
        {
            adcover.SetActive(true);
        }

        adcover.SetAsLastSibling();
    }

    public void HideADCover() => adcover?.SetActive(false);

    /// <summary>A manager that no scene wired (one made on first use) builds its own popup layer.</summary>
    private void EnsureLayer()
    {
        if (DialogRoot == null)
        {
            DialogLayerTemplate.BuildInto(Owner, this);
        }
    }

    private void Open(Dialog dialog)
    {
        dialog.Owner.SetAsLastSibling();
        dialog.Show();
        ShareEvent.DialogShow(dialog);
        OpeningDialogStack.Push(dialog);
    }

    private ValueTween<float> FadeMask(float alpha)
    {
        Image mask = DialogMask!;
        return Tweens.To(() => mask.Color.A, a => mask.Color = mask.Color with { A = a }, alpha, Dialog.AnimationSeconds)
            .SetTarget(mask);
    }
}
