/*
 * Turns the scene into one list of drawing commands per frame and hands it on for drawing. Prepare
 * walks canvases and cameras to fill the shared list, and its answer lets the caller choose
 * between Submit, SubmitChangedArea and Skipped. Submitting passes the list by reference to
 * KeptPicture, so each submission needs a Prepare before it. The walk keeps its clip state and
 * scratch lists in static fields, which means one frame at a time on one thread. UI rectangles are
 * measured from the bottom left and flipped to rows from the top as vertices are written; 3D
 * points pass through Camera.Mirror instead.
 */
using System.Numerics;
using Platform.Assets;
using Platform.Runtime;
using Platform.Scene3D;
using Platform.Typesetting;
using Platform.UI;
using Raylib_cs;
using CameraProjection = Platform.Scene3D.CameraProjection;
using Color = Platform.Runtime.Color;
using Image = Platform.UI.Image;
using RColor = Raylib_cs.Color;

namespace Platform.Rendering;

/// <summary>
/// Draws the object tree: canvases drawn behind the scene, then the 3D cameras (sprite quads
/// and particles, back to front), then the other canvases in sort order (images, texts, clip
/// masks as scissor rectangles, alpha groups multiplied down the tree). The walk records the frame
/// as a list of drawing commands first (<see cref="Prepare"/>), which <see cref="KeptPicture"/>
/// compares with the list drawn last; <see cref="Submit"/> hands it to the driver whole, which the
/// window host skips while the list equals the one drawn last, and <see cref="SubmitChangedArea"/>
/// draws only the rectangles that changed.
/// </summary>
public static class Renderer
{
    /// <summary>
    /// Refilled for each camera in Draw3D. Distance is the depth along that camera's forward
    /// direction, not the straight-line distance to it.
    /// </summary>
    private static readonly List<(SpriteRenderer Renderer, float Distance)> Sprites = [];
    private static readonly List<float> Angles = [];
    /// <summary>
    /// Snapshot of Canvas.Ordered taken once per Prepare, so the passes before and after the
    /// cameras split the same sequence between them.
    /// </summary>
    private static readonly List<Canvas> Canvases = [];

    // The scene's sprite renderers and particle bursts in creation order, found again only when
    // components came or went: a search of every component each frame cost more than the drawing
    // of a still picture.
    private static readonly List<SpriteRenderer> SpriteRenderers = [];
    private static readonly List<ParticleBurst> Bursts = [];
    /// <summary>
    /// World.ComponentsVersion at the last search; the two lists above are current only while the
    /// two numbers match.
    /// </summary>
    private static int foundVersion = -1;

    // The frame being recorded; once drawn it is the kept picture's, which hands back the list drawn before.
    private static DrawList list = new();

    /// <summary>Counts every texture made or freed (the sprites' texture lookups start again after one).</summary>
    internal static int TextureChanges { get; set; }

    /// <summary>
    /// GL may hand a freed id out again, so a recorded list naming that id could look unchanged
    /// while the texture behind it is another. Hence the kept picture has to hear of the id,
    /// besides the count going up.
    /// </summary>
    internal static void TextureFreed(uint id)
    {
        TextureChanges++;
        KeptPicture.TextureFreed(id);
    }

    internal static void TexturesFreed()
    {
        TextureChanges++;
        KeptPicture.TexturesFreed();
    }

    /// <summary>Cleared to this colour when no camera clears the frame.</summary>
    public static Color ClearColor { get; set; } = Color.Black;

    /// <summary>Quads drawn in the last frame (a cost figure).</summary>
    public static int QuadCount { get; private set; }

    /// <summary>Draws one frame (between the window's begin and end of drawing).</summary>
    public static void Draw()
    {
        // The result is ignored on purpose of this path: the frame is submitted whole even when
        // nothing changed.
        Prepare();
        Submit();
    }

    /// <summary>
    /// Walks the scene into this frame's drawing commands (textures are loaded on the way; nothing is
    /// drawn). True when the picture differs from the one submitted last, or none was.
    /// </summary>
    public static bool Prepare()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        list.Reset();
        // Must come before the walk, which reads rectangles, world matrices and text layouts as
        // they stand.
        UiSystem.UpdateLayout();
        list.Clear(ToRaylib(ClearColor));
        // Winding is not fixed here: DrawRadial lists its triangles in either direction depending
        // on the sweep, and a negative scale turns a quad over. With culling on, such shapes would
        // vanish.
        list.BackfaceCulling(false);
        Canvases.Clear();
        Canvases.AddRange(Canvas.Ordered);
        foreach (var c in Canvases)
        {
            if (c.BehindScene)
            {
                DrawCanvas(c);
            }
        }

        foreach (var cam in Camera.All)
        {
            Draw3D(cam);
        }

        foreach (var c in Canvases)
        {
            if (!c.BehindScene)
            {
                DrawCanvas(c);
            }
        }

        // Closes the pending shapes while culling is still off; switching it back first would
        // apply culling to them.
        list.Flush();
        list.BackfaceCulling(true);
        // Runs after both canvas passes, when the texts drawn in this frame have already asked for
        // their bitmaps.
        TextTextures.Sweep();
        QuadCount = list.Shapes;
        var change = KeptPicture.Compare(list);
        PrepareMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return change != DrawList.Change.None;
    }

    /// <summary>Hands the prepared frame to the driver (between the window's begin and end of drawing).</summary>
    public static void Submit()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        list.Submit();
        // Has to follow the submission, because the call may put another list into the field.
        // Submitting again without a Prepare would then send an older frame.
        KeptPicture.DrawnWhole(ref list);
        DrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Hands the prepared frame to the driver inside <see cref="KeptPicture.ChangedAreas"/> alone,
    /// over the last picture submitted, which must still be in the buffer being drawn.
    /// </summary>
    internal static void SubmitChangedArea()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        KeptPicture.SubmitChangedArea(ref list);
        DrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Nothing to hand over: the picture kept in the buffer is the prepared one.</summary>
    internal static void Skipped() => DrawMilliseconds = 0;

    /// <summary>Time the last <see cref="Submit"/> took on this thread (the driver may work on after it).</summary>
    public static double DrawMilliseconds { get; private set; }

    /// <summary>Time the last <see cref="Prepare"/> took: the walk of the scene and the comparison.</summary>
    public static double PrepareMilliseconds { get; private set; }

    /// <summary>Frees every GPU resource (the window is closing).</summary>
    public static void ReleaseAll()
    {
        TextureStore.ReleaseAll();
        TextTextures.ReleaseAll();
        KeptPicture.Release();
    }

    internal static RColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    private static void DrawCanvas(Canvas canvas)
    {
        var full = new UiRect(0, 0, Screen.Width, Screen.Height);
        // The walk starts at the canvas's own object, so alpha groups above a nested canvas are
        // not met on the way down; their product is fetched here instead.
        var alpha = canvas.IsNested ? canvas.Inherited().Alpha : 1f;
        DrawNode(canvas.Owner, alpha, full, canvas.ScaleFactor, canvas);
        // Leaves no scissor open for the next canvas or for the cameras, whose clear would
        // otherwise be cut to the last mask.
        EndClip();
    }

    /// <summary>
    /// Meaningful only while clipping is true; EndClip leaves the old value in place.
    /// </summary>
    private static UiRect currentClip;
    private static bool clipping;

    /// <summary>
    /// Draws a node before its children and the children in list order, so later ones land on top.
    /// Alpha and clip are passed by value: what a group or mask changes reaches its own subtree and
    /// not its siblings.
    /// </summary>
    private static void DrawNode(SceneObject obj, float alpha, UiRect clip, float canvasScale, Canvas root)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        // A nested canvas draws in its own sort order.
        var own = obj.GetComponentOfKind<Canvas>(ComponentKinds.CanvasKind);
        // Only an active nested canvas stops the walk. With the component disabled, its objects
        // are drawn as part of this root.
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
                    // Groups multiply: 0.5 inherited and 0.5 here give 0.25, while a group that
                    // ignores its parents gives 0.5 whatever it inherited.
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                }
            }
        }

        if (alpha <= 0.001f || clip.Width <= 0 || clip.Height <= 0)
        {
            return;
        }

        var rt = obj.Rect;
        var mask = obj.GetComponentOfKind<ClipMask>(ComponentKinds.ClipMaskKind);
        // Includes the check that the object has a rectangle, which the use of rt further down
        // relies on.
        var maskOn = mask != null && mask.IsActiveAndEnabled && rt != null;
        var graphic = obj.GetComponentOfKind<Graphic>(ComponentKinds.GraphicKind);
        if (graphic != null && graphic.IsActiveAndEnabled && rt != null && (!maskOn || mask!.ShowGraphic))
        {
            // Set only when a graphic is about to be drawn, so plain container objects cause no
            // scissor change. It also restores the wider clip for a sibling drawn after a masked
            // subtree.
            SetClip(clip);
            if (graphic is Image image)
            {
                // Images wholly outside the clip (a long scrolled list) are skipped.
                var bounds = EventSystem.ScreenBounds(rt);
                var seen = bounds.Intersect(clip);
                if (seen.Width > 0 && seen.Height > 0)
                {
                    DrawImage(image, rt, alpha);
                }
            }
            else if (graphic is Text text)
            {
                DrawText(text, rt, alpha, canvasScale);
            }
        }

        if (maskOn)
        {
            // Applied after the mask's own graphic, which is therefore cut by the outer clip
            // alone. Intersecting means a nested mask can narrow the area but not widen it.
            clip = clip.Intersect(EventSystem.ScreenBounds(rt!));
        }

        foreach (var child in obj.ChildList)
        {
            DrawNode(child, alpha, clip, canvasScale, root);
        }
    }

    /// <summary>
    /// Makes the clip the current scissor, converting from bottom-up to top-down rows and rounding
    /// outward so partly covered pixels stay. On a screen 600 high, a clip from Y 100.5 to 200.25
    /// starts at row 399 (399.75 floored) and ends at 500 (499.5 raised), so it is 101 high.
    /// </summary>
    private static void SetClip(UiRect clip)
    {
        // A clip covering the screen needs no scissor, so unmasked content is recorded without
        // one.
        var full = clip.X <= 0 && clip.Y <= 0 && clip.XMax >= Screen.Width && clip.YMax >= Screen.Height;
        if (full)
        {
            EndClip();
            return;
        }

        if (clipping && clip == currentClip)
        {
            return;
        }

        // Shapes recorded so far belong to the previous clip and must be closed before the scissor
        // changes. The early return above avoids this break while neighbours share a clip.
        list.Flush();
        if (clipping)
        {
            list.EndScissor();
        }

        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(Screen.Height - clip.YMax);
        var w = (int)MathF.Ceiling(clip.XMax) - x;
        var h = (int)MathF.Ceiling(Screen.Height - clip.Y) - y;
        list.BeginScissor(x, y, Math.Max(0, w), Math.Max(0, h));
        clipping = true;
        currentClip = clip;
    }

    private static void EndClip()
    {
        if (!clipping)
        {
            return;
        }

        list.Flush();
        list.EndScissor();
        clipping = false;
    }

    /// <summary>
    /// Multiplies the graphic's colour by its state tint, then its alpha by the inherited and
    /// control alphas. Callers skip the shape when the resulting alpha byte is 0.
    /// </summary>
    private static RColor Tinted(Graphic g, float alpha)
    {
        var c = g.Color * g.StateTint;
        return ToRaylib(c.WithAlpha(c.A * alpha * g.ControlAlpha));
    }

    private static void DrawImage(Image image, RectTransform rt, float alpha)
    {
        var color = Tinted(image, alpha);
        if (color.A == 0)
        {
            return;
        }

        var tex = image.Sprite != null ? TextureStore.Get(image.Sprite) : null;
        // Without a texture the library's default one is used, a single white pixel, so the quad
        // shows the plain colour.
        var texId = tex?.Id ?? Rlgl.GetTextureIdDefault();
        var m = rt.Transform.WorldMatrix;
        var r = rt.Rect;
        // Fits the sprite inside the rectangle and shares out the spare room by the pivot. A
        // square sprite in a 200 by 100 rectangle becomes 100 wide, and a pivot X of 0.5 moves it
        // 50 to the right. The size checks keep the divisions away from zero.
        if (image.PreserveAspect && image.Sprite != null && image.Sprite.Width > 0 && image.Sprite.Height > 0)
        {
            var aspect = image.Sprite.Width / (float)image.Sprite.Height;
            var w = r.Width;
            var h = r.Height;
            if (w / h > aspect)
            {
                w = h * aspect;
            }
            else
            {
                h = w / aspect;
            }

            r = new UiRect(r.X + ((r.Width - w) * rt.Pivot.X), r.Y + ((r.Height - h) * rt.Pivot.Y), w, h);
        }

        // A sliced image whose sprite is missing or has no border falls through to the default
        // case and is stretched as one quad.
        switch (image.Type)
        {
            case ImageType.Sliced when image.Sprite != null && image.Sprite.HasBorder:
                DrawSliced(image.Sprite, texId, m, r, color);
                break;
            case ImageType.Filled:
                DrawFilled(image, texId, m, r, color);
                break;
            default:
                Quad2D(texId, m, r, new UiRect(0, 0, 1, 1), color);
                break;
        }
    }

    private static void DrawSliced(Sprite sprite, uint texId, Matrix4x4 m, UiRect r, RColor color)
    {
        var unit = 100f / sprite.PixelsPerUnit;
        var b = sprite.Border;
        float left = b.X * unit, bottom = b.Y * unit, right = b.Z * unit, top = b.W * unit;
        // Borders wider than the rectangle are shrunk together so they meet instead of
        // overlapping. Two borders of 20 in a width of 30 give 0.75, so each becomes 15 and the
        // middle column, now empty, is skipped below. The texture cuts are left alone, so corners
        // are squeezed, not cropped.
        var sx = left + right > r.Width && left + right > 0 ? r.Width / (left + right) : 1f;
        var sy = top + bottom > r.Height && top + bottom > 0 ? r.Height / (top + bottom) : 1f;
        left *= sx;
        right *= sx;
        top *= sy;
        bottom *= sy;
        Span<float> xs = [r.X, r.X + left, r.XMax - right, r.XMax];
        Span<float> ys = [r.Y, r.Y + bottom, r.YMax - top, r.YMax];
        var w = (float)sprite.Width;
        var h = (float)sprite.Height;
        Span<float> us = [0, b.X / w, 1 - (b.Z / w), 1];
        Span<float> vs = [0, b.Y / h, 1 - (b.W / h), 1]; // from the bottom
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var cell = new UiRect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                if (cell.Width <= 0 || cell.Height <= 0)
                {
                    continue;
                }

                Quad2D(texId, m, cell, new UiRect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), color);
            }
        }
    }

    private static void DrawFilled(Image image, uint texId, Matrix4x4 m, UiRect r, RColor color)
    {
        var f = image.FillAmount;
        // Besides drawing nothing for an empty fill, this keeps the sweep in DrawRadial from being
        // zero, by which it divides.
        if (f <= 0)
        {
            return;
        }

        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    // The texture is cut by the same share as the quad, so the picture is
                    // uncovered rather than squeezed. A quarter fill from the right of a 200 wide
                    // rectangle covers the last 50 and reads U from 0.75 to 1.
                    var fromRight = image.FillOrigin == 1;
                    var w = r.Width * f;
                    var x = fromRight ? r.XMax - w : r.X;
                    var u = fromRight ? 1 - f : 0;
                    Quad2D(texId, m, new UiRect(x, r.Y, w, r.Height), new UiRect(u, 0, f, 1), color);
                    break;
                }

            case FillMethod.Vertical:
                {
                    var fromTop = image.FillOrigin == 1;
                    var h = r.Height * f;
                    var y = fromTop ? r.YMax - h : r.Y;
                    var v = fromTop ? 1 - f : 0;
                    Quad2D(texId, m, new UiRect(r.X, y, r.Width, h), new UiRect(0, v, 1, f), color);
                    break;
                }

            default:
                DrawRadial(image, texId, m, r, color);
                break;
        }
    }

    /// <summary>
    /// Builds the filled part as a fan of triangles around the centre. The rectangle's corners
    /// inside the sweep are added as extra angles, since an edge drawn straight between two border
    /// points would otherwise cut a corner off.
    /// </summary>
    private static void DrawRadial(Image image, uint texId, Matrix4x4 m, UiRect r, RColor color)
    {
        // Degrees run counter-clockwise with Y up: origin 0 starts at the bottom, 1 at the right,
        // 2 at the top, 3 at the left. Masking with 3 wraps other values, so 4 acts as 0.
        var start = (image.FillOrigin & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
        var sweep = 360f * image.FillAmount * (image.FillClockwise ? -1 : 1);
        var c = r.Center;
        Angles.Clear();
        Angles.Add(start);
        var corners = new[] { new Vector2(r.XMax, r.YMax), new Vector2(r.X, r.YMax), new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y) };
        foreach (var corner in corners)
        {
            var a = MathF.Atan2(corner.Y - c.Y, corner.X - c.X) * 180f / MathF.PI;
            // Atan2 answers within half a turn of zero while the sweep may run beyond that, so
            // each corner is tried on neighbouring turns too. For a square with start 180 and
            // sweep 180, the corner at -45 counts as 315, at t = 0.75. The strict bounds leave out
            // the two ends, which are added separately.
            for (var k = -2; k <= 2; k++)
            {
                var ak = a + (360f * k);
                var t = (ak - start) / sweep;
                if (t > 0 && t < 1)
                {
                    Angles.Add(ak);
                }
            }
        }

        Angles.Add(start + sweep);
        // Neighbouring entries become the two outer points of one triangle, so the order must
        // follow the direction of the sweep.
        if (sweep < 0)
        {
            Angles.Sort((x, y) => y.CompareTo(x));
        }
        else
        {
            Angles.Sort();
        }

        var fans = Math.Max(0, Angles.Count - 1);
        // The vertex count asked for must equal what the loop writes. A full square fill has
        // start, four corners and end: six angles, five triangles, 15 vertices.
        var v = list.Shape(DrawList.Op.Triangles2D, texId, color, fans * 3);
        for (var i = 0; i < fans; i++)
        {
            Vertex2D(ref list.VertexAt(v++), m, r, c);
            Vertex2D(ref list.VertexAt(v++), m, r, EdgePoint(r, c, Angles[i]));
            Vertex2D(ref list.VertexAt(v++), m, r, EdgePoint(r, c, Angles[i + 1]));
        }
    }

    /// <summary>
    /// Follows the ray from the centre until it meets the nearer pair of sides. In a 200 by 100
    /// rectangle at 45 degrees the sides are 141.4 and 70.7 away, so the point lies 50 right and 50
    /// up. A direction almost parallel to an axis gets a huge distance for the sides it cannot
    /// reach, leaving the other pair to decide.
    /// </summary>
    private static Vector2 EdgePoint(UiRect r, Vector2 c, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var hx = r.Width / 2;
        var hy = r.Height / 2;
        var tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return c + (d * MathF.Min(tx, ty));
    }

    /// <summary>
    /// Takes texture coordinates from the point's place within r, before the transform, so the
    /// image stays fixed to the rectangle whatever the fill. An empty side yields 0 instead of a
    /// division by zero.
    /// </summary>
    private static void Vertex2D(ref DrawList.Vertex p, Matrix4x4 m, UiRect r, Vector2 local)
    {
        var u = r.Width > 0 ? (local.X - r.X) / r.Width : 0;
        var v = r.Height > 0 ? (local.Y - r.Y) / r.Height : 0;
        var w = Vector3.Transform(new Vector3(local, 0), m);
        p = new DrawList.Vertex { X = w.X, Y = Screen.Height - w.Y, U = u, V = 1 - v };
    }

    /// <summary>A quad of local rectangle <paramref name="r"/>; <paramref name="uv"/> is measured from the texture's bottom left.</summary>
    private static void Quad2D(uint texId, Matrix4x4 m, UiRect r, UiRect uv, RColor color)
    {
        var ll = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        var ul = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        var ur = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        var lr = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
        var h = Screen.Height;
        var v = list.Shape(DrawList.Op.Quad2D, texId, color, 4);
        // Both Y and V are flipped here: for a full uv rectangle the upper corners get V 0 and the
        // lower ones V 1. The order is upper left, lower left, lower right, upper right, the same
        // as in Quad3D.
        list.VertexAt(v) = new DrawList.Vertex { X = ul.X, Y = h - ul.Y, U = uv.X, V = 1 - uv.YMax };
        list.VertexAt(v + 1) = new DrawList.Vertex { X = ll.X, Y = h - ll.Y, U = uv.X, V = 1 - uv.Y };
        list.VertexAt(v + 2) = new DrawList.Vertex { X = lr.X, Y = h - lr.Y, U = uv.XMax, V = 1 - uv.Y };
        list.VertexAt(v + 3) = new DrawList.Vertex { X = ur.X, Y = h - ur.Y, U = uv.XMax, V = 1 - uv.YMax };
    }

    private static void DrawText(Text text, RectTransform rt, float alpha, float canvasScale)
    {
        if (string.IsNullOrEmpty(text.Value))
        {
            return;
        }

        var color = Tinted(text, alpha);
        if (color.A == 0)
        {
            return;
        }

        var layout = text.CurrentLayout;
        if (layout.Width <= 0)
        {
            return;
        }

        var lossy = rt.Transform.LossyScale;
        // The bitmap is requested for the larger axis of the world scale, sign ignored, so (-2,
        // 1.5) asks for 2. The limits bound the bitmap's size; beyond them the quad is simply
        // stretched by the world matrix.
        var scale = Math.Clamp(MathF.Max(MathF.Abs(lossy.X), MathF.Abs(lossy.Y)), 0.05f, 8f);
        var (tex, bitmap) = TextTextures.Get(layout, scale, text.HorizontalAlign);
        var r = rt.Rect;
        var blockLeft = text.HorizontalAlign switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.XMax - layout.Width,
            _ => r.Center.X - (layout.Width / 2),
        };
        // A factor of 0 puts the block at the top and 1 at the bottom. A 40 high block in a 100
        // high rectangle ending at 100 has its top at 70 for a factor of 0.5.
        var blockTop = r.YMax - ((r.Height - layout.Height) * text.VerticalFactor);
        var s = bitmap.Scale;
        // Divides bitmap pixels by the bitmap's own scale to return to layout units, as the world
        // matrix applies the scale again. The origin offsets line the text block up inside the
        // bitmap, and the height is taken off because the rectangle starts at its lower edge.
        var quad = new UiRect(blockLeft - (bitmap.OriginX / s), blockTop + (bitmap.OriginY / s) - (bitmap.Height / s), bitmap.Width / s, bitmap.Height / s);
        Quad2D(tex.Id, rt.Transform.WorldMatrix, quad, new UiRect(0, 0, 1, 1), color);
    }

    private static void Draw3D(Camera cam)
    {
        list.Flush();
        // A background wipes everything recorded before it, including the canvases behind the
        // scene; a camera without one draws over them.
        if (cam.Background is { } bg)
        {
            list.Clear(ToRaylib(bg));
        }

        var pos = cam.Transform.Position;
        // Position, target and up are mirrored like the vertices in Quad3D; changing one side
        // alone would break the view. For an orthographic camera the library expects the full view
        // height, so a size of 5 is passed as 10.
        var rc = new Camera3D(
            Camera.Mirror(pos),
            Camera.Mirror(pos + cam.Transform.Forward),
            Camera.Mirror(cam.Transform.Up),
            cam.Projection == CameraProjection.Perspective ? cam.FieldOfView : cam.OrthographicSize * 2,
            cam.Projection == CameraProjection.Perspective ? Raylib_cs.CameraProjection.Perspective : Raylib_cs.CameraProjection.Orthographic);
        list.Begin3D(rc);

        Sprites.Clear();
        var forward = cam.Transform.Forward;
        FindRenderers();
        foreach (var sr in SpriteRenderers)
        {
            if (!Shown(sr) || (cam.CullingMask & (1 << sr.Owner.Layer)) == 0)
            {
                continue;
            }

            Sprites.Add((sr, Vector3.Dot(sr.Transform.Position - pos, forward)));
        }

        // Sorts by Order first, then far to near, so that blended sprites cover what lies behind
        // them. A higher Order wins even over a nearer sprite.
        Sprites.Sort((a, b) => a.Renderer.Order != b.Renderer.Order ? a.Renderer.Order.CompareTo(b.Renderer.Order) : b.Distance.CompareTo(a.Distance));
        // Allocated once outside the loops, because stack memory is not given back until the
        // method returns. Sprites and particles both overwrite it.
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var (sr, _) in Sprites)
        {
            var color = ToRaylib(sr.Color);
            if (color.A == 0)
            {
                continue;
            }

            var tex = sr.Sprite != null ? TextureStore.Get(sr.Sprite) : null;
            var m = sr.Transform.WorldMatrix;
            if (sr.Sliced && sr.Sprite is { HasBorder: true } sliced)
            {
                DrawSliced3D(sr, sliced, tex?.Id ?? Rlgl.GetTextureIdDefault(), m, color);
                continue;
            }

            sr.GetLocalCorners(corners);
            // V runs from the top of the texture here, so unflipped means 0 at the top and 1 at
            // the bottom; flipping swaps the ends and leaves the corners alone.
            float u0 = sr.FlipX ? 1 : 0, u1 = sr.FlipX ? 0 : 1;
            float vTop = sr.FlipY ? 1 : 0, vBottom = sr.FlipY ? 0 : 1;
            Quad3D(tex?.Id ?? Rlgl.GetTextureIdDefault(), m, corners, u0, u1, vTop, vBottom, color);
        }

        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        foreach (var burst in Bursts)
        {
            if (!Shown(burst) || burst.Particles.Count == 0 || (cam.CullingMask & (1 << burst.Owner.Layer)) == 0)
            {
                continue;
            }

            var tex = burst.Sprite != null ? TextureStore.Get(burst.Sprite) : null;
            foreach (var p in burst.Particles)
            {
                var t = Math.Clamp(p.Age / burst.Lifetime, 0, 1);
                var size = burst.StartSize + ((burst.EndSize - burst.StartSize) * t);
                var color = ToRaylib(Color.Lerp(burst.StartColor, burst.EndColor, t));
                // Spanning the quad with the camera's own right and up makes each particle face
                // it. The corners are already world positions, hence the identity matrix below,
                // and must keep the order Quad3D expects.
                var hr = right * (size / 2);
                var hu = up * (size / 2);
                corners[0] = p.Position - hr - hu;
                corners[1] = p.Position - hr + hu;
                corners[2] = p.Position + hr + hu;
                corners[3] = p.Position + hr - hu;
                Quad3D(tex?.Id ?? Rlgl.GetTextureIdDefault(), Matrix4x4.Identity, corners, 0, 1, 0, 1, color);
            }
        }

        list.End3D();
    }

    /// <summary>
    /// Called for each camera, but searches only after the component version has moved. The lists
    /// also hold hidden and disabled components, which is why the callers still test Shown.
    /// </summary>
    private static void FindRenderers()
    {
        if (foundVersion == World.ComponentsVersion)
        {
            return;
        }

        foundVersion = World.ComponentsVersion;
        SpriteRenderers.Clear();
        Bursts.Clear();
        foreach (var c in World.AllComponents)
        {
            if (c is SpriteRenderer sr)
            {
                SpriteRenderers.Add(sr);
            }
            else if (c is ParticleBurst burst)
            {
                Bursts.Add(burst);
            }
        }
    }

    private static bool Shown(Component c) => !c.IsDestroyed && c.Owner.ActiveInHierarchy && c.IsActiveAndEnabled;

    /// <summary>
    /// The 3D counterpart of DrawSliced: borders become local units through PixelsPerUnit, and the
    /// grid grows from the sprite's lower left corner, c[0]. That corner is read before the loop,
    /// which reuses the span for its cells.
    /// </summary>
    private static void DrawSliced3D(SpriteRenderer sr, Sprite sprite, uint texId, Matrix4x4 m, RColor color)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        sr.GetLocalCorners(c);
        var x0 = c[0].X;
        var y0 = c[0].Y;
        var size = sr.DrawSize;
        var unit = 1f / sprite.PixelsPerUnit;
        var b = sprite.Border;
        float left = b.X * unit, bottom = b.Y * unit, right = b.Z * unit, top = b.W * unit;
        var sx = left + right > size.X && left + right > 0 ? size.X / (left + right) : 1f;
        var sy = top + bottom > size.Y && top + bottom > 0 ? size.Y / (top + bottom) : 1f;
        Span<float> xs = [x0, x0 + (left * sx), x0 + size.X - (right * sx), x0 + size.X];
        Span<float> ys = [y0, y0 + (bottom * sy), y0 + size.Y - (top * sy), y0 + size.Y];
        var w = (float)sprite.Width;
        var h = (float)sprite.Height;
        Span<float> us = [0, b.X / w, 1 - (b.Z / w), 1];
        // Falls as ys rises, since V counts from the top. With a height of 64 and a bottom border
        // of 16, the lowest row of cells reads V from 0.75 to 1.
        Span<float> vs = [1, 1 - (b.Y / h), b.W / h, 0]; // texture rows from the top
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j])
                {
                    continue;
                }

                c[0] = new Vector3(xs[i], ys[j], 0);
                c[1] = new Vector3(xs[i], ys[j + 1], 0);
                c[2] = new Vector3(xs[i + 1], ys[j + 1], 0);
                c[3] = new Vector3(xs[i + 1], ys[j], 0);
                var u0 = sr.FlipX ? 1 - us[i] : us[i];
                var u1 = sr.FlipX ? 1 - us[i + 1] : us[i + 1];
                Quad3D(texId, m, c, u0, u1, vs[j + 1], vs[j], color);
            }
        }
    }

    /// <summary>A quad from four local corners (lower left, upper left, upper right, lower right), z mirrored into GL space.</summary>
    private static void Quad3D(uint texId, Matrix4x4 m, ReadOnlySpan<Vector3> c, float u0, float u1, float vTop, float vBottom, RColor color)
    {
        // Mirrored after the world transform, so sprite matrices stay in the scene's own space.
        // Unlike Quad2D, Y is not flipped, as the camera's projection places the points on the
        // screen.
        var ll = Camera.Mirror(Vector3.Transform(c[0], m));
        var ul = Camera.Mirror(Vector3.Transform(c[1], m));
        var ur = Camera.Mirror(Vector3.Transform(c[2], m));
        var lr = Camera.Mirror(Vector3.Transform(c[3], m));
        var v = list.Shape(DrawList.Op.Quad3D, texId, color, 4);
        list.VertexAt(v) = new DrawList.Vertex { X = ul.X, Y = ul.Y, Z = ul.Z, U = u0, V = vTop };
        list.VertexAt(v + 1) = new DrawList.Vertex { X = ll.X, Y = ll.Y, Z = ll.Z, U = u0, V = vBottom };
        list.VertexAt(v + 2) = new DrawList.Vertex { X = lr.X, Y = lr.Y, Z = lr.Z, U = u1, V = vBottom };
        list.VertexAt(v + 3) = new DrawList.Vertex { X = ur.X, Y = ur.Y, Z = ur.Z, U = u1, V = vTop };
    }
}
