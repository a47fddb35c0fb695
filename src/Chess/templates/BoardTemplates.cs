using System.Numerics;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Game.View2D;
using Chess.Game.View3D;
using Platform.Assets;
using Platform.Runtime;
using Platform.Scene3D;
using Platform.UI;

namespace Chess.Templates;

/// <summary>The square, piece and captured-piece templates of both board renderings.</summary>
public static class BoardTemplates
{
    public const string Grid2D = "Prefabs/Game/Grid2D";
    public const string Chess2D = "Prefabs/Game/Chess2D";
    public const string DeadChess2D = "Prefabs/Game/DeadChess2D";
    public const string Grid3D = "Prefabs/Game/Grid3D";
    public const string Chess3D = "Prefabs/Game/Chess3D";
    public const string DeadChess3D = "Prefabs/Game/DeadChess3D";

    /// <summary>How far the 3D camera looks down; the standing pieces lean back by as much to face it.</summary>
    public const float CameraPitch = 52f;

    /// <summary>The lesson star's side on the flat board (a square is 125) and its centre from the square's.</summary>
    public const float StarSize2D = 80f;

    public static readonly Vector2 StarOffset2D = new(29f, -29f);

    /// <summary>The star's side on the 3D board (a square is 1.25), its centre's offset towards the near right corner, and its order over the pieces'.</summary>
    public const float StarSize3D = 0.7f;

    public const float StarOffset3D = 0.36f;

    public const int StarOrder3D = PieceOrder + 1;

    /// <summary>The inner star's share of the outer one's side.</summary>
    public const float StarInnerShare = 0.78f;

    /// <summary>The draw order of the standing pieces.</summary>
    public const int PieceOrder = 5;

    /// <summary>The sprites of the square states by frame entry (0 unused).</summary>
    private static readonly string[] FrameNames = ["", "Square_LastFrom", "Square_LastTo", "Square_Move", "Square_Pick", "Square_Special", "Square_Capture"];

    public static void Register()
    {
        BuilderRegistry.Register(Grid2D, BuildGrid2D);
        BuilderRegistry.Register(Chess2D, BuildChess2D);
        BuilderRegistry.Register(DeadChess2D, BuildDeadChess2D);
        BuilderRegistry.Register(Grid3D, BuildGrid3D);
        BuilderRegistry.Register(Chess3D, BuildChess3D);
        BuilderRegistry.Register(DeadChess3D, BuildDeadChess3D);
    }

    private static Sprite?[] FrameSprites()
    {
        Sprite?[] sprites = new Sprite?[FrameNames.Length];
        for (int i = 1; i < FrameNames.Length; i++)
        {
            sprites[i] = GameUi.Sprite(FrameNames[i]);
        }

        return sprites;
    }

    private static SceneObject Marker2D(SceneObject parent, string name, string sprite)
    {
        SceneObject obj = Ui.Full(parent, name);
        Ui.Image(obj, GameUi.Sprite(sprite), Color.White);
        obj.SetActive(false);
        return obj;
    }

    private static SceneObject BuildGrid2D()
    {
        SceneObject obj = Ui.Rect(null, "Grid2D", anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(125f, 125f));

        // A clear hit area: the board's ray cast finds the square under the pointer.
        Ui.Image(obj, null, Color.Clear, raycast: true);
        Grid2D grid = obj.AddComponent<Grid2D>();
        grid.rt = RectTransform.Of(obj);
        grid.frameSprites = FrameSprites();
        SceneObject frame = Ui.Full(obj, "Frame");
        grid.frameImg = Ui.Image(frame, null, Color.Clear);
        frame.SetActive(false);
        SceneObject indicate = Ui.Full(obj, "Indicate");
        grid.indicate = Ui.Image(indicate, null, Color.Clear);
        indicate.SetActive(false);
        grid.attacked = Marker2D(obj, "Attacked", "Square_Attacked");
        grid.attack = Marker2D(obj, "Attack", "Square_Attack");
        grid.check = Marker2D(obj, "Check", "Square_Check");
        grid.stay = Marker2D(obj, "Stay", "Square_Hover");
        // The lesson's target star sits in the square's lower right corner; the panel lifts it over
        // the pieces (a star under a piece shows only its tips).
        SceneObject star = Ui.Rect(obj, "StarMark", anchor: Ui.Center, pos: StarOffset2D, size: new Vector2(StarSize2D, StarSize2D));
        Ui.Image(star, GameUi.Sprite("Star_Outer"), Color.White);
        Ui.Image(
            star,
            "Star",
            sprite: GameUi.Sprite("Star_Inner"),
            color: Color.White,
            anchor: Ui.Center,
            pos: Vector2.Zero,
            size: new Vector2(StarSize2D, StarSize2D) * StarInnerShare);
        star.SetActive(false);
        grid.star = star;
        return obj;
    }

    private static SceneObject BuildChess2D()
    {
        SceneObject obj = Ui.Rect(null, "Chess2D", anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(120f, 120f));
        Image img = Ui.Image(obj, null, Color.White);
        img.PreserveAspect = true;
        Chess2D chess = obj.AddComponent<Chess2D>();
        chess.rt = RectTransform.Of(obj);
        chess.img = img;
        return obj;
    }

    private static SceneObject BuildDeadChess2D()
    {
        SceneObject obj = Ui.Rect(null, "DeadChess2D", anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(60f, 60f));
        Image img = Ui.Image(obj, null, Color.White);
        img.PreserveAspect = true;
        obj.AddComponent<DeadChess2D>().img = img;
        return obj;
    }

    private static SceneObject Marker3D(SceneObject parent, string name, string sprite, int order)
    {
        return GameUi.Flat(
            parent,
            name,
            sprite: GameUi.Sprite(sprite),
            color: Color.White,
            size: 1.25f,
            order: order,
            lift: 0.02f,
            active: false).Owner;
    }

    private static SceneObject BuildGrid3D()
    {
        SceneObject obj = new("Grid3D") { Layer = global::Chess.Game.View3D.Grid3D.Layer };
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.25f, 0.1f, 1.25f);
        Grid3D grid = obj.AddComponent<Grid3D>();
        grid.frameSprites = FrameSprites();
        grid.frameImg = GameUi.Flat(obj, "Frame", sprite: null, color: Color.Clear, size: 1.25f, order: 1, lift: 0.01f, active: false);
        grid.indicate = GameUi.Flat(obj, "Indicate", sprite: null, color: Color.Clear, size: 1.25f, order: 2, lift: 0.015f, active: false);
        grid.attacked = Marker3D(obj, "Attacked", "Square_Attacked", 2);
        grid.attack = Marker3D(obj, "Attack", "Square_Attack", 2);
        grid.check = Marker3D(obj, "Check", "Square_Check", 2);
        grid.stay = Marker3D(obj, "Stay", "Square_Hover", 3);
        // Standing in the square's near right corner, facing the camera as the pieces do and drawn
        // over them: a star lying under a standing piece shows only its tips.
        SceneObject mark = new("StarMark", obj);
        mark.Transform.LocalEulerAngles = new Vector3(CameraPitch, 0f, 0f);
        Vector3 up = Vector3.Transform(new Vector3(0f, StarSize3D / 2f, 0f), mark.Transform.LocalRotation);
        mark.Transform.LocalPosition = new Vector3(StarOffset3D, 0f, -StarOffset3D) + up;
        SpriteRenderer star = mark.AddComponent<SpriteRenderer>();
        star.Sprite = GameUi.Sprite("Star_Outer");
        star.Size = new Vector2(StarSize3D, StarSize3D);
        star.Order = StarOrder3D;
        SceneObject innerObj = new("Star", mark);
        SpriteRenderer inner = innerObj.AddComponent<SpriteRenderer>();
        inner.Sprite = GameUi.Sprite("Star_Inner");
        inner.Size = new Vector2(StarSize3D * StarInnerShare, StarSize3D * StarInnerShare);
        inner.Order = StarOrder3D + 1;
        star.Owner.SetActive(false);
        grid.star = star.Owner;
        return obj;
    }

    private static SpriteRenderer Standing(SceneObject parent)
    {
        SceneObject obj = new("Sprite", parent);
        obj.Transform.LocalEulerAngles = new Vector3(CameraPitch, 0f, 0f);
        SpriteRenderer sr = obj.AddComponent<SpriteRenderer>();
        sr.Order = PieceOrder;
        return sr;
    }

    private static SceneObject BuildChess3D()
    {
        SceneObject obj = new("Chess3D");
        obj.AddComponent<Chess3D>().sr = Standing(obj);
        return obj;
    }

    private static SceneObject BuildDeadChess3D()
    {
        SceneObject obj = new("DeadChess3D");
        obj.AddComponent<DeadChess3D>().sr = Standing(obj);
        return obj;
    }
}
