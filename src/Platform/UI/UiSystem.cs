using Platform.Host.Windowing;
using Platform.Inputs;
using Platform.Runtime;
using Platform.Scene3D;

namespace Platform.UI;

/// <summary>
/// The interface's frame work: fits canvases to the screen, lays out rows, columns and grids,
/// syncs rectangles, then runs the event system. It installs itself in the frame's input phase
/// when the first canvas or camera is made (and again after a runtime reset).
/// </summary>
public static class UiSystem
{
    private static bool installed;
    private static bool resetHooked;

    /// <summary>Adds the interface's frame hook when it is not in place.</summary>
    public static void EnsureInstalled()
    {
        if (!resetHooked)
        {
            resetHooked = true;
            Frame.Resetting += OnReset;
        }

        if (installed)
        {
            return;
        }

        installed = true;
        Frame.AddHook(FramePhase.Input, Update, 100);
    }

    /// <summary>Fits, lays out and syncs every canvas (the renderer calls it before drawing too).</summary>
    public static void UpdateLayout()
    {
        foreach (var canvas in Canvas.Ordered)
        {
            canvas.Fit();
            LayoutTree(canvas.Owner);
        }
    }

    internal static void Update()
    {
        UpdateLayout();
        EventSystem.Process();
    }

    /// <summary>Lays out a subtree (deepest groups first), then syncs its rectangles top down.</summary>
    internal static void LayoutTree(SceneObject root)
    {
        Arrange(root);
        Sync(root);
    }

    private static void Arrange(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        foreach (var child in obj.ChildList)
        {
            Arrange(child);
        }

        var group = obj.GetComponentOfKind<LayoutGroup>(ComponentKinds.LayoutGroupKind);
        if (group != null && group.IsActiveAndEnabled)
        {
            group.Arrange();
        }
    }

    private static void Sync(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        obj.Rect?.Sync();
        foreach (var child in obj.ChildList)
        {
            Sync(child);
        }
    }

    private static void OnReset()
    {
        installed = false;
        Canvas.ResetAll();
        EventSystem.Reset();
        Physics.ResetAll();
        Camera.ResetAll();
    }
}
