/*
 * Finds what lies under the pointer each frame and turns input into calls on component handlers.
 * Process raycasts, settles hover, then handles press, drag, release and wheel in that order, each
 * step relying on what earlier ones left in the shared Pointer. Press picks the objects that own
 * the gesture; DragStep and Release serve those objects wherever the pointer goes, and Release
 * clears them. GetHandler climbs the tree for a receiver, while HandlersOn asks one object only.
 */
using System.Numerics;
using Platform.Host.Windowing;
using Platform.Inputs;
using Platform.Runtime;
using Platform.Scene3D;

namespace Platform.UI;

/// <summary>
/// Turns the primary pointer into notifications: the topmost hit target under the pointer gets
/// the press (bubbling up to the first object with a handler); release and click go to the object
/// that took the press, drags to the first drag handler above the pressed target; enter and exit
/// follow the pointer up and down the tree. Interface canvases lie over the 3D scene's colliders,
/// canvases drawn behind the scene under them.
/// </summary>
public static class EventSystem
{
    /// <summary>
    /// One instance serves every gesture and is overwritten in place, so a handler that keeps the
    /// reference later sees newer values.
    /// </summary>
    private static readonly PointerEvent Pointer = new();
    /// <summary>
    /// Objects entered and not yet exited, ancestors included; it stops an object from being
    /// entered twice.
    /// </summary>
    private static readonly List<SceneObject> Hovered = [];
    private static readonly List<UiHit> Hits = [];
    /// <summary>
    /// True from any press, even one on empty space, until its release or Reset; a release without
    /// a press before it is ignored.
    /// </summary>
    private static bool pressActive;

    /// <summary>Pixels the pointer must move after a press before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 8f;

    /// <summary>The control last pressed (a button, toggle or field), or null.</summary>
    public static SceneObject? Selected { get; set; }

    /// <summary>The pointer state of the current gesture.</summary>
    public static PointerEvent Current => Pointer;

    /// <summary>The topmost hit target under the pointer at the last update.</summary>
    public static SceneObject? HoveredObject => Pointer.PointerEnter;

    /// <summary>Every hit target under a screen point, topmost first.</summary>
    public static List<UiHit> RaycastAll(Vector2 screenPoint)
    {
        var result = new List<UiHit>();
        var canvases = Canvas.Ordered;
        var ui = Screen.ToUi(screenPoint);
        var behind = new List<UiHit>();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            var target = c.BehindScene ? behind : result;
            var start = target.Count;
            // The walk starts at the canvas's own object and so misses the alpha groups above a
            // nested canvas; Inherited supplies their effect.
            var blocks = !c.IsNested || c.Inherited().Blocks;
            CollectCanvasHits(c.Owner, ui, new UiRect(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2), blocks, target, c);
            // Hits were gathered parents before children. Only this canvas's stretch is turned
            // round, so hits of canvases above it stay in front: a panel and its button added at
            // positions 3 and 4 end as button 3, panel 4.
            target.Reverse(start, target.Count - start);
        }

        var cam = Camera.Main;
        if (cam != null)
        {
            var ray = cam.ScreenPointToRay(screenPoint);
            foreach (var h in Physics.RaycastAll(ray, float.PositiveInfinity, cam.EventMask))
            {
                result.Add(new UiHit(h.Collider.Owner, null, h.Collider, h.Point, h.Distance));
            }
        }

        result.AddRange(behind);
        return result;
    }

    /// <summary>The first component of type T on the object or above it that is active and enabled.</summary>
    public static T? GetHandler<T>(SceneObject? obj)
        where T : class
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var comp in o.Components)
            {
                if (comp is T t && comp.IsActiveAndEnabled)
                {
                    return t;
                }
            }
        }

        return null;
    }

    /// <summary>Runs one frame of pointer processing (the interface's input hook calls it).</summary>
    public static void Process()
    {
        var pos = Input.PointerPosition;
        Hits.Clear();
        Hits.AddRange(RaycastAll(pos));
        var top = Hits.Count > 0 ? Hits[0] : default;
        Pointer.Position = pos;
        Pointer.Delta = Input.PointerDelta;
        Pointer.Hit = top.Object;
        Pointer.WorldPoint = top.Collider != null ? top.WorldPoint : null;
        Pointer.Held = Input.PointerHeld;

        EnterExit(top.Object);

        if (Input.PointerDown)
        {
            Press(top.Object, pos);
        }

        // Dragging comes before release so that movement in the final frame reaches the handlers
        // ahead of OnDragEnd.
        if (pressActive && Pointer.PointerDrag != null && (Input.PointerHeld || Input.PointerUp))
        {
            DragStep(pos);
        }

        if (Input.PointerUp && pressActive)
        {
            Release(top.Object);
        }

        if (Input.Scroll != 0 && top.Object != null)
        {
            var h = GetHandler<IWheelHandler>(top.Object);
            if (h != null)
            {
                Safe(() => h.OnWheel(Pointer, Input.Scroll));
            }
        }
    }

    internal static void Reset()
    {
        Hovered.Clear();
        Hits.Clear();
        pressActive = false;
        Selected = null;
        Pointer.PointerPress = null;
        Pointer.PointerDrag = null;
        Pointer.PointerEnter = null;
        Pointer.PressHit = null;
        Pointer.Dragging = false;
    }

    private static void Press(SceneObject? target, Vector2 pos)
    {
        Pointer.PressPosition = pos;
        Pointer.EligibleForClick = true;
        Pointer.Dragging = false;
        Pointer.Used = false;
        Pointer.PressHit = target;
        pressActive = true;

        // A press handler wins even if a click handler sits nearer to the target; only without one
        // does the nearest click handler's object count as pressed, so that Release can still
        // click it.
        var down = GetHandler<IPressHandler>(target);
        SceneObject? pressed = null;
        if (down != null)
        {
            pressed = ((Component)down).Owner;
            Safe(() => down.OnPress(Pointer));
        }
        else
        {
            var click = GetHandler<IClickHandler>(target);
            pressed = (click as Component)?.Owner;
        }

        Pointer.PointerPress = pressed;
        var selectable = GetHandler<Selectable>(target);
        // The nearest active Selectable decides alone: if there is none, or it is not
        // interactable, the selection is cleared and nothing further up is tried.
        Selected = selectable != null && selectable.IsInteractable ? selectable.Owner : null;
        // The drag target is chosen by IDragMoveHandler alone; ready, start and end handlers are
        // then called only on that same object.
        Pointer.PointerDrag = (GetHandler<IDragMoveHandler>(target) as Component)?.Owner;
        if (Pointer.PointerDrag != null)
        {
            foreach (var h in HandlersOn<IDragReadyHandler>(Pointer.PointerDrag))
            {
                Safe(() => h.OnDragReady(Pointer));
            }
        }
    }

    private static void DragStep(Vector2 pos)
    {
        var drag = Pointer.PointerDrag;
        if (drag == null || drag.IsDestroyed)
        {
            return;
        }

        // Distance is measured from the press point, not along the path. With the threshold at 8
        // and a press at (100, 100), a pointer at (103, 104) has moved 5 and waits; at (106, 108)
        // it has moved 10 and the drag starts.
        if (!Pointer.Dragging && Vector2.Distance(pos, Pointer.PressPosition) >= DragThreshold)
        {
            Pointer.Dragging = true;
            foreach (var h in HandlersOn<IDragStartHandler>(drag))
            {
                Safe(() => h.OnDragStart(Pointer));
            }

            // A drag taken by something other than the pressed object (a scroll view under a
            // button) ends the press: the button is released and will not click.
            if (Pointer.PointerPress != null && Pointer.PointerPress != drag)
            {
                foreach (var h in HandlersOn<IReleaseHandler>(Pointer.PointerPress))
                {
                    Safe(() => h.OnRelease(Pointer));
                }

                // With no pressed object left, Release skips both OnRelease and the click, so the
                // release is not sent twice.
                Pointer.EligibleForClick = false;
                Pointer.PointerPress = null;
            }
        }

        if (Pointer.Dragging && Pointer.Delta != Vector2.Zero)
        {
            foreach (var h in HandlersOn<IDragMoveHandler>(drag))
            {
                Safe(() => h.OnDragMove(Pointer));
            }
        }
    }

    private static void Release(SceneObject? target)
    {
        var pressed = Pointer.PointerPress;
        if (pressed != null && !pressed.IsDestroyed)
        {
            foreach (var h in HandlersOn<IReleaseHandler>(pressed))
            {
                Safe(() => h.OnRelease(Pointer));
            }

            // The release target must bubble up to the very object that took the press: pressing a
            // button's label and releasing on its icon clicks the button. If a child took the
            // press, a click handler on its parent is not called.
            var click = GetHandler<IClickHandler>(target);
            if (click != null && ((Component)click).Owner == pressed && Pointer.EligibleForClick)
            {
                Safe(() => click.OnClicked(Pointer));
            }
        }

        var drag = Pointer.PointerDrag;
        if (drag != null && Pointer.Dragging && !drag.IsDestroyed)
        {
            foreach (var h in HandlersOn<IDragEndHandler>(drag))
            {
                Safe(() => h.OnDragEnd(Pointer));
            }
        }

        // Cleared last, so the handlers above can still read the gesture from Pointer.
        Pointer.PointerPress = null;
        Pointer.PointerDrag = null;
        Pointer.Dragging = false;
        pressActive = false;
    }

    private static void EnterExit(SceneObject? target)
    {
        Hovered.RemoveAll(o => o.IsDestroyed);
        var current = Pointer.PointerEnter;
        if (current != null && current.IsDestroyed)
        {
            current = null;
        }

        // Two nulls go on, because a destroyed hovered object counts as null here and its
        // ancestors in Hovered still need their exits.
        if (target == current && current != null)
        {
            return;
        }

        if (target == null || current == null)
        {
            // The deepest object first, then up the tree.
            for (var t = current; t != null; t = t.Parent)
            {
                if (Hovered.Remove(t))
                {
                    SendExit(t);
                }
            }

            // Reaches entered objects the climb missed, such as ancestors of a destroyed object.
            // The copy keeps the loop valid if a handler's action changes Hovered.
            foreach (var o in Hovered.ToArray())
            {
                SendExit(o);
            }

            Hovered.Clear();
            Pointer.PointerEnter = null;
            if (target == null)
            {
                return;
            }
        }

        // The common ancestor and all above it stay entered. Moving from button A to button B on
        // one panel exits A and enters B, and the panel hears nothing; with no current object the
        // whole chain is entered.
        var common = CommonRoot(current, target);
        for (var t = current; t != null && t != common; t = t.Parent)
        {
            SendExit(t);
            Hovered.Remove(t);
        }

        // Set between the loops: exit handlers still see the old object, enter handlers the new
        // one.
        Pointer.PointerEnter = target;
        for (var t = target; t != null && t != common; t = t.Parent)
        {
            if (!Hovered.Contains(t))
            {
                foreach (var h in HandlersOn<IHoverEnterHandler>(t))
                {
                    Safe(() => h.OnHoverEnter(Pointer));
                }

                Hovered.Add(t);
            }
        }
    }

    private static void SendExit(SceneObject o)
    {
        foreach (var h in HandlersOn<IHoverExitHandler>(o))
        {
            Safe(() => h.OnHoverExit(Pointer));
        }
    }

    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        for (var x = a; x != null; x = x.Parent)
        {
            for (var y = b; y != null; y = y.Parent)
            {
                if (x == y)
                {
                    return x;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Gives nothing for a destroyed or inactive object. The result is a fresh list, so handlers
    /// may add or remove components while it is looped over.
    /// </summary>
    private static List<T> HandlersOn<T>(SceneObject o)
        where T : class
    {
        var list = new List<T>();
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return list;
        }

        foreach (var comp in o.Components)
        {
            if (comp is T t && comp.IsActiveAndEnabled)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>
    /// Walks depth first, adding an object before its children. Changes to clip and blocks reach
    /// this object's subtree but not its siblings.
    /// </summary>
    private static void CollectCanvasHits(SceneObject obj, Vector2 ui, UiRect clip, bool blocks, List<UiHit> into, Canvas root)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        // A nested canvas takes its hits in its own order.
        var own = obj.GetComponentOfKind<Canvas>(ComponentKinds.CanvasKind);
        if (own != null && own != root && own.IsActiveAndEnabled)
        {
            return;
        }

        if ((obj.Kinds & ComponentKinds.AlphaGroupKind) != 0)
        {
            foreach (var comp in obj.ComponentList)
            {
                if (comp is AlphaGroup g && comp.IsActiveAndEnabled)
                {
                    // Under a parent that does not block, a group with BlocksHits true still
                    // yields false, unless IgnoreParentGroups lets it start afresh.
                    blocks = g.IgnoreParentGroups ? g.BlocksHits : blocks && g.BlocksHits;
                }
            }
        }

        var rt = obj.Rect;
        // When blocks is false only this object's own hit is dropped; the walk goes on, since a
        // deeper group may turn hits on again.
        if (blocks && rt != null && clip.Contains(ui))
        {
            var graphic = obj.GetComponentOfKind<Graphic>(ComponentKinds.GraphicKind);
            if (graphic != null && graphic.IsActiveAndEnabled && graphic.RaycastTarget && Contains(rt, ui))
            {
                into.Add(new UiHit(obj, graphic, null, new Vector3(ui, 0), 0));
            }
        }

        // Narrowed after the object's own test, so a mask limits its children and not itself. The
        // limit is the upright bounding box: a 100 by 100 mask turned 45 degrees gives a box about
        // 141 wide.
        var mask = obj.GetComponentOfKind<ClipMask>(ComponentKinds.ClipMaskKind);
        if (mask != null && mask.IsActiveAndEnabled && rt != null)
        {
            clip = clip.Intersect(ScreenBounds(rt));
        }

        foreach (var child in obj.ChildList)
        {
            CollectCanvasHits(child, ui, clip, blocks, into, root);
        }
    }

    private static bool Contains(RectTransform rt, Vector2 ui)
    {
        // Testing in local space accounts for rotation and scale; a matrix with no inverse, such
        // as one with zero scale, counts as a miss.
        if (!Matrix4x4.Invert(rt.Transform.WorldMatrix, out var inv))
        {
            return false;
        }

        var p = Vector3.Transform(new Vector3(ui, 0), inv);
        return rt.Rect.Contains(new Vector2(p.X, p.Y));
    }

    /// <summary>The axis-aligned bounds of a rectangle in the interface's pixel space (y up).</summary>
    internal static UiRect ScreenBounds(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
        var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>
    /// An exception is reported and goes no further, so a failing handler stops neither the
    /// remaining ones nor the state changes that follow, such as the clearing in Release.
    /// </summary>
    private static void Safe(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Frame.ReportError(e);
        }
    }
}
