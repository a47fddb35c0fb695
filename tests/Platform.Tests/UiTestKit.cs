/*
 * Sets up the small scene that the interface tests share, and a component that logs pointer
 * notifications in order. Building a UiTestKit starts a headless host, sizes the screen and fits a
 * canvas to it, so rectangles can be read before the first frame. Disposing it ends the host and
 * restores the default screen size.
 */
using System.Numerics;
using Platform.Host.Headless;
using Platform.Runtime;
using Platform.UI;

namespace Platform.Tests;

/// <summary>A headless 540 × 960 screen with one 1080 × 1920 canvas (scale 0.5).</summary>
internal sealed class UiTestKit : IDisposable
{
    public UiTestKit()
    {
        Host = new HeadlessHost();
        Screen.SetSize(540, 960);
        CanvasObject = new SceneObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        CanvasObject.AddComponent<CanvasScaler>();
        // Fitting comes last because it needs the screen size and the scaler to be in place.
        Canvas.Fit();
    }

    public HeadlessHost Host { get; }

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    /// <summary>An image of the given size, centred at <paramref name="position"/> (canvas units from the centre).</summary>
    public Image AddImage(string name, SceneObject? parent, Vector2 position, Vector2 size)
    {
        // Without a parent the image goes on the canvas. Under another parent, its position counts
        // from that parent's centre.
        var obj = new SceneObject(name, parent ?? CanvasObject);
        var image = obj.AddComponent<Image>();
        RectTransform.Of(obj).Place(new Vector2(0.5f), new Vector2(0.5f), position, size);
        return image;
    }

    /// <summary>Canvas units from the centre to a screen point (y down).</summary>
    public static Vector2 ScreenOf(Vector2 canvasFromCentre) => new(270 + (canvasFromCentre.X * 0.5f), 480 - (canvasFromCentre.Y * 0.5f));

    public void Dispose()
    {
        Host.Dispose();
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
    }
}

/// <summary>Records the pointer notifications its object receives.</summary>
internal sealed class PointerLog : Component, IPressHandler, IReleaseHandler, IClickHandler, IHoverEnterHandler,
    IHoverExitHandler, IDragStartHandler, IDragMoveHandler, IDragEndHandler
{
    public List<string> Events { get; } = [];

    /// <summary>
    /// One list given to several logs shows the order of notifications across objects, as in
    /// "Panel:down".
    /// </summary>
    public List<string>? Shared { get; set; }

    public void OnPress(PointerEvent e) => Add("down");

    public void OnRelease(PointerEvent e) => Add("up");

    public void OnClicked(PointerEvent e) => Add("click");

    public void OnHoverEnter(PointerEvent e) => Add("enter");

    public void OnHoverExit(PointerEvent e) => Add("exit");

    public void OnDragStart(PointerEvent e) => Add("begindrag");

    public void OnDragMove(PointerEvent e) => Add("drag");

    public void OnDragEnd(PointerEvent e) => Add("enddrag");

    private void Add(string what)
    {
        Events.Add(what);
        Shared?.Add(Owner.Name + ":" + what);
    }
}
