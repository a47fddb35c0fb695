/*
 * Builds two scenes in code for tests: Build makes a small mixed scene of canvases, 3D quads and a
 * clickable button, and BuildBoard makes a chessboard load, in 3D or on a canvas. Both write their
 * sprites as PNG files through MakeSprite first, then create the objects that show them, and
 * neither returns what it made. The later behaviour comes from handlers: HoverTint recolours a
 * quad as the pointer enters and leaves, and the button's click listener recolours it, changes its
 * label and starts a particle burst.
 */
using System.Numerics;
using Platform.Assets;
using Platform.Runtime;
using Platform.Scene3D;
using Platform.UI;
using SkiaSharp;

namespace Platform.Tests;

/// <summary>
/// A scene that shows every part of the window side at once: a canvas behind the 3D scene, a 3D
/// camera over textured quads with colliders (they light up under the pointer), and a canvas
/// with an image, a text in eight scripts and a button that turns green when clicked.
/// </summary>
public static class TestScene
{
    public static readonly Color ButtonColor = new(0.15f, 0.35f, 0.9f);
    public static readonly Color ClickedColor = new(0.1f, 0.8f, 0.25f);
    public static readonly Color BehindColor = new(0.35f, 0.1f, 0.4f);
    /// <summary>
    /// Written by HoverTint when the pointer leaves. Build doesn't assign it to the quads, so a
    /// different value here would show only after the first hover.
    /// </summary>
    public static readonly Color QuadColor = new(1f, 1f, 1f);
    public static readonly Color HoverColor = new(1f, 0.85f, 0.3f);

    public const string ScriptsText =
        "Latin: The quick brown fox\n" +
        "Кириллица: Съешь ещё булок\n" +
        "Tiếng Việt: Chơi cờ vua\n" +
        "日本語: チェスをしましょう\n" +
        "한국어: 체스 게임을 시작\n" +
        "ไทย: เล่นหมากรุก\n" +
        "हिन्दी: शतरंज खेलें क्षत्रिय\n" +
        "العربية: العب الشطرنج 2025";

    /// <summary>Builds the scene; the sprites are drawn into <paramref name="folder"/> (a temporary folder when null).</summary>
    public static void Build(string? folder = null)
    {
        // The process id keeps test processes running at the same time out of each other's files.
        // BuildBoard defaults to the same folder, which works because the two methods use
        // different sprite names.
        folder ??= Path.Combine(Path.GetTempPath(), "chess-test-scene-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        // Integer division makes cells of 16 pixels, so 64 pixels give a 4 by 4 pattern: pixel (0,
        // 0) sums to 0 and is red, pixel (16, 0) sums to 1 and is cream.
        var checker = MakeSprite(folder, "checker", 64, (x, y) => ((x / 16) + (y / 16)) % 2 == 0 ? new SKColor(220, 60, 60) : new SKColor(250, 240, 220));
        var disc = MakeSprite(folder, "disc", 64, (x, y) =>
        {
            // Pixel indices run from 0 to 63, so their middle is 31.5 and the disc is symmetrical.
            // Squared distances avoid a root: in the middle rows x = 2 gives 870.5, under 900 and
            // dark, while x = 1 gives 930.5 and stays clear.
            var dx = x - 31.5f;
            var dy = y - 31.5f;
            return (dx * dx) + (dy * dy) < 30 * 30 ? new SKColor(30, 30, 30) : SKColors.Transparent;
        });

        // Behind the scene: a full-screen colour.
        var back = new SceneObject("BehindCanvas");
        var backCanvas = back.AddComponent<Canvas>();
        backCanvas.BehindScene = true;
        back.AddComponent<CanvasScaler>();
        var fill = new SceneObject("Backdrop", back);
        fill.AddComponent<Image>().Color = BehindColor;
        RectTransform.Of(fill).Stretch();

        // The 3D scene: a camera above and in front of three quads on layer 8.
        var camObj = new SceneObject("Camera");
        camObj.Transform.LocalPosition = new Vector3(0, 6, -7);
        // From (0, 6, -7) the line to the origin falls by atan(6 / 7), about 40.6 degrees, so a
        // pitch of 40 aims almost at the middle quad. Change position and pitch together.
        camObj.Transform.LocalEulerAngles = new Vector3(40, 0, 0);
        camObj.AddComponent<Camera>().FieldOfView = 50;
        for (var i = 0; i < 3; i++)
        {
            var quad = new SceneObject("Quad" + i) { Layer = 8 };
            // The centres lie at -2.2, 0 and 2.2; with quads 2 wide that leaves gaps of 0.2, where
            // the pointer is over no quad.
            quad.Transform.LocalPosition = new Vector3((i - 1) * 2.2f, 0, 0);
            quad.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            var sr = quad.AddComponent<SpriteRenderer>();
            sr.Sprite = checker;
            sr.Size = new Vector2(2, 2);
            // Same width and height as the sprite and no depth, in the quad's own space, so the
            // hover area turns with the quad and matches what is drawn. Change it together with
            // sr.Size.
            quad.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0);
            quad.AddComponent<HoverTint>();
            var piece = new SceneObject("Piece" + i, quad);
            // The offset is in the quad's space, where the 90 degree turn makes negative z point
            // up. It lifts the disc 0.01 off the quad so the two don't share a plane.
            piece.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
            var psr = piece.AddComponent<SpriteRenderer>();
            psr.Sprite = disc;
            psr.Size = new Vector2(1, 1);
            psr.Order = 1;
        }

        var burstObj = new SceneObject("Burst");
        burstObj.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        // Created before the button because the click listener captures it; nothing plays it until
        // the first click.
        var burst = burstObj.AddComponent<ParticleBurst>();
        burst.StartColor = new Color(1f, 0.9f, 0.2f);

        // The interface over the scene.
        var ui = Ui.Canvas(null, "Canvas", reference: new Vector2(1080, 1920), match: 0f, sortOrder: 1);
        Ui.Image(
            ui,
            "Image",
            sprite: checker,
            color: Color.White,
            anchor: new Vector2(1, 1),
            pos: new Vector2(-40, -40),
            size: new Vector2(200, 200),
            raycast: true);
        var text = Ui.Text(
            ui,
            "Scripts",
            value: ScriptsText,
            fontSize: 52,
            color: Color.White,
            align: TextAnchor.UpperLeft,
            anchor: new Vector2(0, 1),
            pos: new Vector2(40, -40),
            size: new Vector2(780, 700));
        // The text's large box would otherwise take pointer hits meant for the quads behind it.
        text.RaycastTarget = false;
        // A plain button: its face takes the click colour, a label fills it.
        var face = Ui.Image(
            ui,
            "Button",
            sprite: null,
            color: ButtonColor,
            anchor: new Vector2(0.5f, 0),
            pos: new Vector2(0, 120),
            size: new Vector2(600, 180),
            raycast: true);
        // Must sit on the same object as the face: the click listener finds the Image through the
        // button's owner.
        var button = face.Owner.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(() =>
        {
            var image = button.Owner.GetComponent<Image>()!;
            image.Color = ClickedColor;
            // Looked up at click time, so it doesn't matter that the label is created further
            // down. The name must stay equal to the one given there, or Find's result can't be
            // used and the click throws.
            var label = button.Owner.Find("Label")!.GetComponent<Text>()!;
            label.Value = "Pressed";
            burst.Play();
        });
        var caption = Ui.Full(face.Owner, "Label").AddComponent<Text>();
        caption.Value = "Press me";
        caption.FontSize = 64;
        caption.Color = Color.White;
        caption.Bold = true;
    }

    /// <summary>
    /// The frame-time scene: 64 squares and 32 pieces (as 3D quads with colliders, or as canvas
    /// images), 40 interface elements (20 images, 20 texts) and a backdrop canvas.
    /// </summary>
    public static void BuildBoard(bool threeD, string? folder = null)
    {
        folder ??= Path.Combine(Path.GetTempPath(), "chess-test-scene-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var light = MakeSprite(folder, "light", 32, (_, _) => new SKColor(240, 217, 181));
        var dark = MakeSprite(folder, "dark", 32, (_, _) => new SKColor(181, 136, 99));
        var piece = MakeSprite(folder, "piece", 64, (x, y) =>
        {
            var dx = x - 31.5f;
            var dy = y - 31.5f;
            return (dx * dx) + (dy * dy) < 28 * 28 ? new SKColor(20, 20, 20) : SKColors.Transparent;
        });

        var back = new SceneObject("BehindCanvas");
        back.AddComponent<Canvas>().BehindScene = true;
        back.AddComponent<CanvasScaler>();
        var fill = new SceneObject("Backdrop", back);
        fill.AddComponent<Image>().Color = BehindColor;
        RectTransform.Of(fill).Stretch();

        // Made before the branch because both modes put the 20 elements on it, and the flat board
        // is its child too.
        var ui = new SceneObject("Canvas");
        ui.AddComponent<Canvas>().SortOrder = 1;
        ui.AddComponent<CanvasScaler>();
        if (threeD)
        {
            var camObj = new SceneObject("Camera");
            camObj.Transform.LocalPosition = new Vector3(0, 11, -9);
            // The line from (0, 11, -9) to the origin falls by about 50.7 degrees; a pitch of 52
            // meets the board just in front of its centre, at z of about -0.4.
            camObj.Transform.LocalEulerAngles = new Vector3(52, 0, 0);
            camObj.AddComponent<Camera>().FieldOfView = 45;
            for (var i = 0; i < 64; i++)
            {
                // Column and row from one index: i = 10 gives x = 2, y = 1, which in 3D puts the
                // square at (-1.875, 0, -3.125). Subtracting 3.5 centres the eight columns and
                // rows on the origin.
                int x = i % 8, y = i / 8;
                var sq = new SceneObject("Square" + i) { Layer = 8 };
                sq.Transform.LocalPosition = new Vector3((x - 3.5f) * 1.25f, 0, (y - 3.5f) * 1.25f);
                sq.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
                var sr = sq.AddComponent<SpriteRenderer>();
                sr.Sprite = (x + y) % 2 == 0 ? dark : light;
                sr.Size = new Vector2(1.25f, 1.25f);
                sq.AddComponent<BoxCollider>().Size = new Vector3(1.25f, 1.25f, 0);
                // Rows 0, 1, 6 and 7 hold pieces: 4 rows of 8 make the 32.
                if (y < 2 || y > 5)
                {
                    var p = new SceneObject("Piece" + i);
                    // A separate root object, not a child of the square, so it doesn't inherit the
                    // 90 degree turn and stands upright, raised by half its height of 1.
                    p.Transform.LocalPosition = sq.Transform.LocalPosition + new Vector3(0, 0.5f, 0);
                    var psr = p.AddComponent<SpriteRenderer>();
                    psr.Sprite = piece;
                    psr.Size = new Vector2(1, 1);
                    psr.Order = 1;
                    psr.Color = y < 2 ? Color.White : new Color(0.3f, 0.3f, 0.3f);
                }
            }
        }
        else
        {
            var board = new SceneObject("Board", ui);
            // 1000 is 8 squares of 125: the outer centres lie at 3.5 * 125 = 437.5, and half a
            // square more reaches the edge at 500. Change the three numbers together.
            RectTransform.Of(board).Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1000, 1000));
            for (var i = 0; i < 64; i++)
            {
                int x = i % 8, y = i / 8;
                var sq = new SceneObject("Square" + i, board);
                var img = sq.AddComponent<Image>();
                img.Sprite = (x + y) % 2 == 0 ? dark : light;
                RectTransform.Of(sq).Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2((x - 3.5f) * 125, (y - 3.5f) * 125), new Vector2(125, 125));
                if (y < 2 || y > 5)
                {
                    var p = new SceneObject("Piece" + i, board);
                    var pimg = p.AddComponent<Image>();
                    pimg.Sprite = piece;
                    pimg.Color = y < 2 ? Color.White : new Color(0.3f, 0.3f, 0.3f);
                    // 110 inside a square of 125 leaves 7.5 on each side, so squares added after
                    // this piece don't overlap it.
                    RectTransform.Of(p).Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2((x - 3.5f) * 125, (y - 3.5f) * 125), new Vector2(110, 110));
                }
            }
        }

        for (var i = 0; i < 20; i++)
        {
            var btn = new SceneObject("Element" + i, ui);
            btn.AddComponent<Image>().Color = new Color(0.2f, 0.3f + (i * 0.03f), 0.8f);
            var top = i < 10;
            // Two rows of ten, the first at the top edge and the second at the bottom. Centres run
            // from -468 to 468 in steps of 104, so elements 96 wide have gaps of 8; i = 13 lands
            // at x = -156 in the bottom row.
            RectTransform.Of(btn).Place(new Vector2(0.5f, top ? 1 : 0), new Vector2(0.5f), new Vector2(((i % 10) - 4.5f) * 104, top ? -120 : 120), new Vector2(96, 96));
            btn.AddComponent<Button>();
            var label = new SceneObject("Label" + i, btn);
            var t = label.AddComponent<Text>();
            t.Value = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            t.FontSize = 40;
            RectTransform.Of(label).Stretch();
        }
    }

    /// <summary>
    /// Asks the pixel function for each colour, with y = 0 as the top row, and saves the result as
    /// a PNG. The folder must exist already, and a file of the same name is overwritten.
    /// </summary>
    internal static Sprite MakeSprite(string folder, string name, int size, Func<int, int, SKColor> pixel)
    {
        var path = Path.Combine(folder, name + ".png");
        // The block ends before the Sprite is made, so the file is written out and closed by the
        // time anything can open it by its path.
        using (var bmp = new SKBitmap(size, size))
        {
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    bmp.SetPixel(x, y, pixel(x, y));
                }
            }

            using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
            using var f = File.Create(path);
            data.SaveTo(f);
        }

        return new Sprite(name, path, size, size);
    }

    /// <summary>Tints its quad while the pointer is over its collider.</summary>
    private sealed class HoverTint : Component, IHoverEnterHandler, IHoverExitHandler
    {
        public void OnHoverEnter(PointerEvent e)
        {
            // Looked up at each event and skipped when absent, so the component does nothing on an
            // object without a SpriteRenderer.
            var sr = Owner.GetComponent<SpriteRenderer>();
            if (sr != null)
            {
                sr.Color = HoverColor;
            }
        }

        public void OnHoverExit(PointerEvent e)
        {
            var sr = Owner.GetComponent<SpriteRenderer>();
            if (sr != null)
            {
                sr.Color = QuadColor;
            }
        }
    }
}
