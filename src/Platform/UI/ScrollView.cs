/*
 * Moves Content by writing its AnchoredPosition, from pointer events and from a step in
 * OnLateUpdate. A drag records its start in OnDragStart, follows the pointer in OnDragMove and
 * leaves the velocity for OnLateUpdate to glide or spring with once OnDragEnd clears the dragging
 * flag. Edge handling rests on CalculateOffset, which compares the content's bounds with the
 * viewport's, both in viewport space, and returns the move that closes a gap. Without Content the
 * handlers and the frame step do nothing.
 */
using System.Numerics;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging (and the wheel), with inertia after
/// a release and elastic or clamped edges.
/// </summary>
public sealed class ScrollView : Component, IDragReadyHandler, IDragStartHandler, IDragMoveHandler, IDragEndHandler, IWheelHandler
{
    /// <summary>
    /// Pointer position in the view's space and content position, both taken at drag start;
    /// OnDragMove works from this pair, so it is only meaningful while dragging is true.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStart;
    private Vector2 velocity;
    /// <summary>
    /// Content position at the end of the previous late update, used to measure the drag speed;
    /// hasPrev stays false until there is one.
    /// </summary>
    private Vector2 prevPosition;
    private bool dragging;
    private bool hasPrev;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>Raised with the normalized position whenever the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>0 at the left/bottom edge, 1 at the right/top edge, per axis.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private RectTransform ViewRect => Viewport ?? RectTransform.Of(Owner);

    /// <summary>Stops any inertia.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>Puts the content at an anchored position at once (no inertia).</summary>
    public void SetContentPosition(Vector2 anchoredPosition)
    {
        if (Content == null)
        {
            return;
        }

        // Edges are not checked here: a position past them is pulled back by the next
        // OnLateUpdate, over time when Elastic and at once when Clamped.
        StopMovement();
        SetContentAnchored(anchoredPosition);
    }

    /// <summary>A press on the view stops its glide.</summary>
    public void OnDragReady(PointerEvent e) => velocity = Vector2.Zero;

    public void OnDragStart(PointerEvent e)
    {
        // Returning before dragging is set makes the later moves of this gesture do nothing as
        // well.
        if (Content == null || !IsActiveAndEnabled)
        {
            return;
        }

        velocity = Vector2.Zero;
        ViewRect.ScreenPointToLocalPoint(e.Position, out pointerStartLocal);
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDragMove(PointerEvent e)
    {
        if (!dragging || Content == null || !IsActiveAndEnabled)
        {
            return;
        }

        if (!ViewRect.ScreenPointToLocalPoint(e.Position, out var local))
        {
            return;
        }

        // Computed from the drag's start rather than added up move by move, so the resistance
        // applied at an edge does not build up and the content returns to the same place under the
        // pointer.
        var position = contentStart + (local - pointerStartLocal);
        // CalculateOffset measures the content where it stands now, so it is given the distance
        // still to move, not the target position.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewBounds();
            if (offset.X != 0)
            {
                // Adding the offset has put the content exactly at the edge; this lets part of the
                // overshoot back in. With a view 500 wide and an offset of -100, RubberDelta gives
                // about -49.5, so the content shows 49.5 units past the edge instead of 100.
                position.X -= RubberDelta(offset.X, view.Width);
            }

            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, view.Height);
            }
        }

        SetContentAnchored(position);
    }

    /// <summary>
    /// The velocity measured during the drag is kept, and OnLateUpdate carries on from it as the
    /// glide.
    /// </summary>
    public void OnDragEnd(PointerEvent e) => dragging = false;

    public void OnWheel(PointerEvent e, float amount)
    {
        if (Content == null)
        {
            return;
        }

        // One axis per wheel step, vertical first when both are on. A positive amount lowers the
        // content, which raises the vertical normalized position towards 1.
        var delta = Vertical ? new Vector2(0, -amount) : new Vector2(amount, 0);
        var position = Content.AnchoredPosition + (delta * ScrollSensitivity);
        // Only Clamped stops at the edge here; an Elastic view may overshoot and is sprung back in
        // OnLateUpdate.
        if (MovementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }

        SetContentAnchored(position);
    }

    protected override void OnCreate() => RectTransform.Of(Owner);

    protected override void OnDisable()
    {
        // A drag cut off by disabling must not resume on enabling; moves are ignored until a new
        // OnDragStart.
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected override void OnLateUpdate()
    {
        if (Content == null)
        {
            return;
        }

        var dt = Time.UnscaledDelta;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var p = axis == 0 ? position.X : position.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var o = axis == 0 ? offset.X : offset.Y;
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    // The spring takes over the release velocity by reference, so a fast throw
                    // runs on past the edge before it turns back.
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                    }
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 is 135 after one second. Below 1 unit per second it
                    // is set to 0, or the glide would creep on.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0;
                }

                if (axis == 0)
                {
                    position.X = p;
                    velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    velocity.Y = v;
                }
            }

            if (MovementType == MovementType.Clamped)
            {
                // The step is not applied yet, so it is checked as a delta; an axis that hit the
                // edge loses its speed, while the other keeps gliding.
                var o2 = CalculateOffset(position - Content.AnchoredPosition);
                position += o2;
                if (o2.X != 0)
                {
                    velocity.X = 0;
                }

                if (o2.Y != 0)
                {
                    velocity.Y = 0;
                }
            }

            SetContentAnchored(position);
        }

        if (dragging && Inertia && dt > 0 && hasPrev)
        {
            var fresh = (Content.AnchoredPosition - prevPosition) / dt;
            // Blends in the latest speed so that a single uneven frame does not decide the glide:
            // at dt = 1/60 the new reading weighs about 0.17, and from 0.1 s upwards it replaces
            // the old one.
            velocity = Vector2.Lerp(velocity, fresh, Math.Min(1f, dt * 10));
        }

        // Updated after the speed is measured, and also outside drags, so a drag's first reading
        // covers one frame of movement only.
        prevPosition = Content.AnchoredPosition;
        hasPrev = true;
    }

    /// <summary>
    /// Resistance that grows with the overshoot: the result keeps the sign of over and approaches
    /// viewSize without reaching it, however far the pointer goes.
    /// </summary>
    private static float RubberDelta(float over, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - (1 / ((MathF.Abs(over) * 0.55f / viewSize) + 1))) * viewSize * MathF.Sign(over);

    /// <summary>
    /// Critically damped spring, with a polynomial in place of the exponential decay. From rest,
    /// 100 units off target with smoothTime 0.1 and dt 1/60: omega is 20, exp about 0.717, and the
    /// content moves to about 95.6 units off with a speed near 478 towards the target.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float vel, float smoothTime, float dt)
    {
        if (dt <= 0)
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (vel + (omega * change)) * dt;
        vel = (vel - (omega * temp)) * exp;
        var output = target + ((change + temp) * exp);
        // A step that would pass the target ends on it with zero velocity, so the spring does not
        // swing to the other side.
        if ((target - current > 0) == (output > target))
        {
            output = target;
            vel = (output - target) / dt;
        }

        return output;
    }

    private void SetContentAnchored(Vector2 position)
    {
        if (Content == null)
        {
            return;
        }

        if (!Horizontal)
        {
            position.X = Content.AnchoredPosition.X;
        }

        if (!Vertical)
        {
            position.Y = Content.AnchoredPosition.Y;
        }

        // Listeners are called only for a real change, so a drag along a locked axis raises
        // nothing.
        if (position != Content.AnchoredPosition)
        {
            Content.AnchoredPosition = position;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private UiRect ViewBounds() => ViewRect.Rect;

    /// <summary>The content's bounds in the viewport's space, grown to the view where it is smaller.</summary>
    private UiRect ContentBounds()
    {
        if (Content == null)
        {
            return default;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        ViewRect.SyncChain();
        Matrix4x4.Invert(ViewRect.Transform.WorldMatrix, out var inv);
        // Taking the extremes of all four corners gives an upright box even when the content is
        // rotated or scaled against the view.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, inv);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        var view = ViewBounds();
        var size = max - min;
        var pivot = Content.Pivot;
        // The missing size is shared out by pivot, which decides where small content rests: 300
        // wide in a view of 500, pivot 0 puts all 200 on the right and pivot 0.5 puts 100 on each
        // side.
        if (size.X < view.Width)
        {
            var grow = view.Width - size.X;
            min.X -= grow * pivot.X;
            max.X += grow * (1 - pivot.X);
        }

        if (size.Y < view.Height)
        {
            var grow = view.Height - size.Y;
            min.Y -= grow * pivot.Y;
            max.Y += grow * (1 - pivot.Y);
        }

        return UiRect.FromMinMax(min, max);
    }

    /// <summary>
    /// Returns the correction needed if the content moved by delta, zero when no gap would open.
    /// For a view from 0 to 500 and content from 0 to 1200, a delta of +30 leaves a gap at the left
    /// and gives -30.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content == null)
        {
            return Vector2.Zero;
        }

        var view = ViewBounds();
        var content = ContentBounds();
        var min = content.Min + delta;
        var max = content.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (min.X > view.X)
            {
                offset.X = view.X - min.X;
            }
            else if (max.X < view.XMax)
            {
                offset.X = view.XMax - max.X;
            }
        }

        if (Vertical)
        {
            if (max.Y < view.YMax)
            {
                offset.Y = view.YMax - max.Y;
            }
            else if (min.Y > view.Y)
            {
                offset.Y = view.Y - min.Y;
            }
        }

        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (Content == null)
        {
            return 0;
        }

        var view = ViewBounds();
        var content = ContentBounds();
        var viewMin = axis == 0 ? view.X : view.Y;
        var contentMin = axis == 0 ? content.X : content.Y;
        var extra = (axis == 0 ? content.Width - view.Width : content.Height - view.Height);
        // Nothing to scroll, so the division is avoided and the answer is one end or the other.
        if (extra <= 0.0001f)
        {
            return viewMin > contentMin ? 1 : 0;
        }

        // With a view starting at 0 and 500 wide, and content 1200 wide starting at -350, this is
        // 350 / 700 = 0.5.
        return (viewMin - contentMin) / extra;
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content == null)
        {
            return;
        }

        var view = ViewBounds();
        var content = ContentBounds();
        var extra = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        var viewMin = axis == 0 ? view.X : view.Y;
        var contentMin = axis == 0 ? content.X : content.Y;
        // The inverse of GetNormalized: value 1 puts the content's low edge a full extra below the
        // view's, which lines up the high edges. The value is not limited to 0..1.
        var wantedMin = viewMin - (value * extra);
        var delta = wantedMin - contentMin;
        var pos = Content.AnchoredPosition;
        if (axis == 0)
        {
            pos.X += delta;
        }
        else
        {
            pos.Y += delta;
        }

        if (MathF.Abs(delta) > 0.001f)
        {
            Content.AnchoredPosition = pos;
            velocity = Vector2.Zero;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }
}
