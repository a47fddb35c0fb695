using Platform.UI;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>
/// What the window's buffer holds between frames: the command list drawn last, and a picture of
/// its first commands kept in a texture. Each prepared frame is compared with the list drawn last
/// (<see cref="Compare"/>): the host draws nothing when they are the same, only the changed
/// rectangles when a few shapes changed (<see cref="SubmitChangedArea"/>), and the whole window
/// otherwise. Under a change that stays in its place the picture of the commands before it is
/// kept, so such a frame copies that and draws only from the change on.
/// </summary>
internal static class KeptPicture
{
    // The list drawn last (its pixels are in the buffer when anyDrawn), and the window's size then.
    private static DrawList drawn = new();
    private static bool anyDrawn;
    private static (int Width, int Height) drawnSize;

    // Textures freed since the picture was drawn: a new texture may take a freed one's name, and
    // a command naming it then shows other pixels.
    private static readonly HashSet<uint> Freed = [];

    // Where the prepared frame differs from the one drawn last.
    private static readonly List<DrawList.Area> Areas = [];

    // The fewest commands under a change worth keeping in a texture of their own.
    private const int MinHead = 3;

    // The most rectangles where the kept picture is out of date (more are joined).
    private const int MostStale = 8;

    // The kept picture: a plain texture the window's buffer is copied into (nothing draws into it).
    private static Texture2D headTexture;

    // The drawn list's first commands the kept picture shows (0: none), and where it no longer does.
    private static int keptLength;
    private static readonly List<DrawList.Area> Stale = [];

    // Where the prepared frame's change among the kept commands shows, until it is drawn.
    private static readonly List<DrawList.Area> PendingStale = [];

    // The rectangle last wanted under a new picture, and the run of frames it has been wanted.
    private static DrawList.Area? lastWanted;
    private static int wantedFirst;
    private static int wantedFrames;

    // The run of frames whose change starts at one and the same command.
    private static int levelFirst;
    private static int levelFrames;

    // The fewest commands more a new picture must keep to be worth making.
    private const int MinGain = 4;

    // Frames drawn in part that the kept picture served nowhere before it gives way to a shallower one.
    private const int UnusedFrames = 30;
    private static int framesUnserved;

    // Frames drawn in part since the last change among the kept picture's commands showed.
    private static int framesSinceStale;

    // Frames a change must stay in its place before a picture that serves it shallowly is made again.
    private const int SteadyFrames = 8;
    private static int servedAreas;

    /// <summary>How the prepared frame differs from the one submitted last.</summary>
    internal static DrawList.Change Change { get; private set; }

    /// <summary>The rectangles of window pixels the prepared frame changes, when <see cref="Change"/> is an area.</summary>
    internal static IReadOnlyList<DrawList.Area> ChangedAreas => Areas;

    /// <summary>Commands whose picture the last frame drawn in part copied from the kept texture (0: none).</summary>
    internal static int KeptHead => servedAreas > 0 ? keptLength : 0;

    /// <summary>The first command the last frame drawn changed (its commands before it were the same as the frame before).</summary>
    internal static int FirstChange => drawn.SameHead;

    internal static void TextureFreed(uint id) => Freed.Add(id);

    internal static void TexturesFreed() => anyDrawn = false;

    /// <summary>
    /// Compares the prepared frame with the one submitted last: the whole window changes when
    /// none was, the window's size differs from that frame's, or the frame draws with a texture
    /// freed since.
    /// </summary>
    internal static DrawList.Change Compare(DrawList prepared)
    {
        PendingStale.Clear();
        Change = !anyDrawn || (Freed.Count > 0 && prepared.UsesAny(Freed)) || drawnSize != (Screen.Width, Screen.Height)
            ? DrawList.Change.Whole
            : prepared.Compare(drawn, Screen.Width, Screen.Height, Areas, keptLength, PendingStale);
        return Change;
    }

    /// <summary>
    /// Notes the prepared frame as drawn whole: it is the list drawn last from now on (and
    /// <paramref name="prepared"/> the one drawn before, to record the next frame into), and no
    /// picture is kept.
    /// </summary>
    internal static void DrawnWhole(ref DrawList prepared)
    {
        ForgetKept();
        Drawn(ref prepared);
    }

    /// <summary>
    /// Hands the prepared frame to the driver inside <see cref="ChangedAreas"/> alone, over the
    /// last picture submitted, which must still be in the buffer being drawn; then notes it as
    /// drawn, as <see cref="DrawnWhole"/> does.
    /// </summary>
    /// <remarks>
    /// The commands under a change that stays in its place (a glow turning in a popup) are kept as
    /// a picture in a texture: a frame copies it into the area and draws only the commands from
    /// the change on, instead of every layer of the screen again. The picture stays good where
    /// the commands it holds did not change since; a change among them elsewhere (a light sweeping
    /// under the popup) only rules out that place.
    /// </remarks>
    internal static void SubmitChangedArea(ref DrawList prepared)
    {
        keptLength = prepared.KeptLength;
        if (keptLength == 0)
        {
            Stale.Clear();
        }

        foreach (var s in PendingStale)
        {
            DrawList.AddArea(Stale, s, MostStale);
        }

        framesSinceStale = PendingStale.Count > 0 ? 0 : framesSinceStale + 1;

        // A picture out of date over half the window (a popup's shade fading in under it) is
        // let go, so a new one is made soon.
        long staleSize = 0;
        foreach (var s in Stale)
        {
            staleSize += (long)s.Width * s.Height;
        }

        if (staleSize * 2 > (long)Screen.Width * Screen.Height)
        {
            ForgetKept();
        }

        // The largest area, where the picture serves it not at all or from fewer commands than
        // its change leaves alone: when that holds for some frames running, the picture is made
        // again under the change (at the lowest first change seen meanwhile).
        DrawList.Area? wanted = null;
        long largest = 0;
        foreach (var area in Areas)
        {
            var size = (long)area.Width * area.Height;
            if (area.First >= MinHead && size > largest && (area.First >= keptLength + MinGain || !Serves(area)))
            {
                (wanted, largest) = (area, size);
            }
        }

        if (wanted is { } w)
        {
            // A change reaching further down the list than before has not stayed yet: a light
            // flashing once under pieces that slide counts from its own frame.
            var again = lastWanted is { } last && last.Intersects(w) && w.First >= wantedFirst;
            wantedFirst = again ? wantedFirst : w.First;
            wantedFrames = again ? wantedFrames + 1 : 1;
            var level = lastWanted is { } before && before.Intersects(w) && w.First == levelFirst;
            levelFirst = level ? levelFirst : w.First;
            levelFrames = level ? levelFrames + 1 : 1;
            lastWanted = w;
            // Making the picture costs a whole frame, so a small change (a piece sliding by) must
            // stay longer than a large one (a popup's shade fading in) to be worth it. Kept for a
            // shallower change: once the deeper one stays. Kept for a deeper change: only once
            // that picture has served nothing for a while, since two changes (a light under a
            // popup, a glow in it) would take turns at it.
            var unused = framesUnserved >= UnusedFrames;
            var worth = (int)Math.Clamp((long)Screen.Width * Screen.Height / Math.Max(1, 4 * largest), 2, UnusedFrames * 2);

            // A run that began shallower for a frame or two (a scene's first frame) and has stayed
            // deeper since is kept at its own depth once that has stayed as long as a deeper
            // picture asks, and not at the shallow one meanwhile: one picture, not two.
            var deeper = levelFirst > wantedFirst && levelFirst > keptLength;
            if (deeper && levelFrames >= Math.Max(SteadyFrames, worth))
            {
                (wantedFirst, wantedFrames) = (levelFirst, levelFrames);
            }

            var waiting = deeper && levelFrames * 2 > wantedFrames;

            // A picture that would serve the change but is out of date where it lies (what was
            // under it changed once, as a popup came) is made again once nothing under it has
            // changed for as long, however deep.
            var outdated = keptLength > 0 && w.First >= keptLength && framesSinceStale >= worth && MeetsStale(w);
            var due = unused ? 1 : keptLength == 0 || outdated ? worth : wantedFirst > keptLength ? Math.Max(SteadyFrames, worth) : UnusedFrames;
            if (wantedFrames >= due && !(waiting && wantedFirst < levelFirst) && (wantedFirst > keptLength || unused || outdated) && (wantedFirst != keptLength || outdated) && KeepHead(prepared, wantedFirst))
            {
                // The frame is drawn whole on the way: nothing more to draw.
                lastWanted = null;
                servedAreas = 1;
                Drawn(ref prepared);
                return;
            }
        }
        else
        {
            lastWanted = null;
        }

        servedAreas = 0;
        foreach (var area in Areas)
        {
            var served = Serves(area);
            servedAreas += served ? 1 : 0;
            framesUnserved = served ? 0 : framesUnserved;
            prepared.SubmitWithin(area, Screen.Height, served ? keptLength : 0, headTexture);
        }

        framesUnserved += servedAreas == 0 ? 1 : 0;
        Drawn(ref prepared);
    }

    private static bool Serves(DrawList.Area area) => keptLength > 0 && area.First >= keptLength && !MeetsStale(area);

    private static bool MeetsStale(DrawList.Area area)
    {
        foreach (var s in Stale)
        {
            if (s.Intersects(area))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Draws the frame whole into the window's buffer, keeping the picture of its first
    /// <paramref name="length"/> commands on the way: it is copied out of the buffer itself, so
    /// it holds the very pixels the window shows (a texture drawn into apart may round a blend
    /// otherwise). False when no texture can be had.
    /// </summary>
    private static bool KeepHead(DrawList prepared, int length)
    {
        if (headTexture.Id == 0 || headTexture.Width != Screen.Width || headTexture.Height != Screen.Height)
        {
            ReleaseHead();
            unsafe
            {
                var id = Rlgl.LoadTexture(null, Screen.Width, Screen.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                if (id == 0)
                {
                    return false;
                }

                headTexture = new Texture2D { Id = id, Width = Screen.Width, Height = Screen.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
        }

        // The window is drawn whole next, so it may first find how its shades fold.
        if (!DrawList.ShadeChecked && prepared.ShadeAt(length, Screen.Width, Screen.Height))
        {
            DrawList.CheckShadeFold(Screen.Width, Screen.Height);
        }

        prepared.SubmitHead(length);
        DrawList.CopyWindowTo(headTexture);
        prepared.SubmitWithin(new DrawList.Area(0, 0, Screen.Width, Screen.Height), Screen.Height, length, headTexture, copy: false);
        keptLength = length;
        framesUnserved = 0;
        Stale.Clear();
        return true;
    }

    private static void ForgetKept()
    {
        keptLength = 0;
        lastWanted = null;
        framesUnserved = 0;
        servedAreas = 0;
        Stale.Clear();
    }

    private static void ReleaseHead()
    {
        if (headTexture.Id != 0)
        {
            Rlgl.UnloadTexture(headTexture.Id);
        }

        headTexture = default;
        ForgetKept();
    }

    private static void Drawn(ref DrawList prepared)
    {
        (prepared, drawn) = (drawn, prepared);
        drawnSize = (Screen.Width, Screen.Height);
        anyDrawn = true;
        Freed.Clear();
    }

    /// <summary>Forgets the picture drawn last, so the next frame is drawn whatever it shows.</summary>
    internal static void Invalidate()
    {
        anyDrawn = false;
        ForgetKept();
    }

    /// <summary>Frees the kept picture's texture (the window is closing); the next frame is drawn whole.</summary>
    internal static void Release()
    {
        ReleaseHead();
        anyDrawn = false;
    }
}
