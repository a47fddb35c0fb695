/*
 * Compares a popup that was open while the window turned with the same popup opened afresh in the
 * new shape. The test opens a popup, turns the window, records the plate positions, then hides and
 * shows the popup again and records them once more. Clipped supplies the rectangles for both
 * checks, and Path supplies the keys that match plates between the two recordings. Faults are
 * gathered in a list and asserted once at the end, so one failure reports them together.
 */
using System.Globalization;
using Chess.Foundation;
using Chess.Foundation.App;
using Chess.Foundation.Dialogs;
using Chess.Game.PlayScene;
using Chess.Screens;
using Platform.Assets;
using Platform.Runtime;
using Platform.Saves;
using Platform.UI;

namespace Chess.Tests.Screens;

/// <summary>
/// A popup open while the window turns is laid out again for the new shape: every picture of it
/// inside the window, and its plates where the popup opened in that shape puts them.
/// </summary>
public sealed class PopupTurnTests : PopupsTest
{
    /// <summary>
    /// Pairs each DialogType except End with both starting shapes, so Setting yields (Setting,
    /// true) and (Setting, false). A value added to the enum joins the test by itself.
    /// </summary>
    public static TheoryData<DialogType, bool> Cases()
    {
        TheoryData<DialogType, bool> data = [];
        foreach (DialogType type in Enum.GetValues<DialogType>())
        {
            if (type != DialogType.End)
            {
                data.Add(type, true);
                data.Add(type, false);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void APopupTurnedWhileOpenStaysInsideTheWindowWhereItOpensInThatShape(DialogType type, bool tallFirst)
    {
        Store.SetInt("LockTestUser", 1);
        // The opening dialog is found in the scene started with play false; other types are shown
        // through the manager.
        StartScene(portrait: tallFirst, play: type != DialogType.Opening);
        Dialog? open = type == DialogType.Opening ? World.FindFirst<OpeningDialog>() : Show(type);
        Host.StepSeconds(0.5f);
        if (open == null || DialogManager.Instance!.CurrentDialog != open)
        {
            // A popup this scene does not open.
            return;
        }

        // A tall start turns wide and a wide start turns tall, so tallFirst passes straight
        // through as toWide.
        Turn(tallFirst);
        List<string> faults = [];
        UiRect window = new(0f, 0f, Platform.UI.Screen.Width, Platform.UI.Screen.Height);
        // Recorded before the popup is hidden, because the second recording reads the same dialog
        // object.
        Dictionary<string, UiRect> turned = Plates(open);
        foreach (Image image in open.Owner.GetComponentsInChildren<Image>())
        {
            UiRect seen = Clipped(image.Owner);
            // Only what can be seen counts: a sprite or some opacity, and more than half a unit
            // left in both directions after the masks have cut it.
            if ((image.Sprite != null || image.Color.A > 0.01f) && seen.Width > 0.5f && seen.Height > 0.5f && !Inside(seen, window))
            {
                faults.Add($"{Path(image.Owner)} {Show(seen)} leaves the window {Show(window)}");
            }
        }

        // The same popup opened in this shape.
        open.Hide();
        Host.StepSeconds(0.5f);
        DialogManager.Instance.Show(type);
        Host.StepSeconds(0.5f);
        foreach ((string path, UiRect opened) in Plates(open))
        {
            // Plates found in only one recording are skipped, and only the position is compared,
            // not the size. A shift from 100 to 100.8 passes, one from 100 to 101.5 is a fault.
            if (turned.TryGetValue(path, out UiRect after) && (MathF.Abs(after.X - opened.X) > 1f || MathF.Abs(after.Y - opened.Y) > 1f))
            {
                faults.Add($"{path} turned at {Show(after)}, opened at {Show(opened)}");
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private Dialog? Show(DialogType type)
    {
        DialogManager.Instance!.Show(type);
        return DialogManager.Instance.CurrentDialog;
    }

    /// <summary>The window turned as the desktop turns it (F2): its new size, then the orientation message.</summary>
    private void Turn(bool toWide)
    {
        // Wide is 960x540 with message "2", tall is 540x960 with message "1"; size and message
        // must agree.
        Platform.UI.Screen.SetSize(toWide ? 960 : 540, toWide ? 540 : 960);
        ApplicationManager.Instance!.OnConfigurationChanged(toWide ? "2" : "1");
        Host.StepSeconds(0.5f);
    }

    /// <summary>The popup's shown plates (pictures that take presses outside its controls), by path.</summary>
    private static Dictionary<string, UiRect> Plates(Dialog dialog)
    {
        Dictionary<string, UiRect> plates = [];
        foreach (Image image in dialog.Owner.GetComponentsInChildren<Image>())
        {
            if (image.RaycastTarget && image.Color.A > 0.01f && image.Owner.GetComponentInParent<Selectable>() == null)
            {
                plates[Path(image.Owner)] = Clipped(image.Owner);
            }
        }

        return plates;
    }

    private static UiRect Clipped(SceneObject obj)
    {
        UiRect rect = TipPlacement.Bounds(obj);
        // The walk starts at the parent, so an object's own mask does not cut it, and nested masks
        // each narrow the result. Bounds of 0..300 under a mask of 0..200 become 0..200.
        for (SceneObject? o = obj.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<ClipMask>() != null)
            {
                rect = rect.Intersect(TipPlacement.Bounds(o));
            }
        }

        return rect;
    }

    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.Y >= outer.Y - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    private static string Show(UiRect r) => string.Create(CultureInfo.InvariantCulture, $"{r.X:0}..{r.XMax:0} x {r.Y:0}..{r.YMax:0}");

    /// <summary>
    /// Recurses to the root, giving names joined by slashes. Siblings with equal names share a
    /// path, and in Plates the later one replaces the earlier.
    /// </summary>
    private static string Path(SceneObject obj) => obj.Parent == null ? obj.Name : Path(obj.Parent) + "/" + obj.Name;
}
