/*
 * Lets the player pick a puzzle by group in landscape, doing by hand what a scroll view would do.
 * OnUpdate refreshes the cells, then turns the pointer into a press, a drag or a release: the
 * press records what was hit, the drag moves itemRoot from its place at the press, and the release
 * fires a tap and lets Settle finish the scroll. OnOptionClick rebuilds the window for a group and
 * sets the scroll bounds. Cells pass between items and itemPool, and a tap on an open one returns
 * through ShareEvent to load the board scene.
 */
using System.Collections;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Templates;
using Platform.Assets;
using Platform.Host.Windowing;
using Platform.Inputs;
using Platform.Runtime;
using Platform.Scene3D;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Training;

/// <summary>
/// The landscape puzzle picker: a tilted 3D panel of sprite cells, seven a row, with sprite tabs,
/// scrolled by dragging and flinging through ray casts. Cells and tabs are hit on layer 8, the
/// drag surface on layer 9.
/// </summary>
public class EndingLevelPanel3D : Component
{
    public const int ItemLayer = 8;
    public const int PanelLayer = 9;

    private static readonly PickerWindow Window = PickerWindow.Landscape;

    /// <summary>The panel's scale for the screen's shape; it also bounds the band of cells that take taps.</summary>
    public static float scale = 1f;

    public Transform? panel;
    public SceneObject? shadowTop;
    public SceneObject? shadowBottom;
    public SpriteRenderer? describe;
    public string itemPrefab = LevelSceneTemplate.Item3D;
    public Transform? itemRoot;
    public List<ELOption3D> options = [];
    public List<ELItem3D> items = [];
    public ELOption3D? selectOption;
    public List<string> endings = [];
    /// <summary>
    /// The number of solved puzzles, which is also the index of the current one.
    /// </summary>
    public int unlockLevel;
    public Stack<ELItem3D> itemPool = new();

    public ELItem3D? downItem;
    public ELOption3D? downOption;
    /// <summary>
    /// True from a press on the drag surface until the next press; downPos and oriPos belong to
    /// that press and mean nothing without it.
    /// </summary>
    public bool downPanel;
    public Vector2 downPos;
    public Vector3 oriPos;
    /// <summary>
    /// The pointer in the latest held frame, from which Settle works out the speed of a fling.
    /// </summary>
    public Vector2 lastFramePos;
    public float minY = Window.Top;
    public float maxY = 50f;

    private bool started;
    private int shownGroup = -1;

    protected override void OnCreate()
    {
        ShareEvent.OnEndingLevelItemClick += OnEndingLevelItemClick;
        StartRoutine(AutoScale());
    }

    protected override void OnDestroy() => ShareEvent.OnEndingLevelItemClick -= OnEndingLevelItemClick;

    protected override void OnStart()
    {
        started = true;
        OnOptionClick(GameData.EndingOptionSelect);
    }

    protected override void OnEnable()
    {
        // Before OnStart this does nothing; afterwards it rebuilds only if the stored group is no
        // longer the one shown.
        if (started && shownGroup != GameData.EndingOptionSelect)
        {
            OnOptionClick(GameData.EndingOptionSelect);
        }
    }

    public void OnOptionClick(int index)
    {
        if (index < 0 || index >= options.Count || itemRoot == null)
        {
            return;
        }

        // A glide left running would go on moving the content after the position is set below.
        itemRoot.KillTweens();
        itemRoot.LocalPosition = new Vector3(itemRoot.LocalPosition.X, Window.Top, 0f);
        // Puts the old group's cells away first, since only MakeCells gives a cell its number and
        // look.
        CleanAll();
        ShareClass.endingLimit = index;
        shownGroup = index;
        if (describe != null)
        {
            describe.Sprite = AssetManager.Instance.GetSprite("Checkmate_" + index);
        }

        selectOption?.Cancel();
        selectOption = options[index];
        GameData.EndingOptionSelect = index;
        selectOption.Select();
        List<List<string>> all = AssetManager.Instance.endings;
        // A tab without a puzzle list gets an empty one, and so no cells.
        endings = index < all.Count ? all[index] : [];
        unlockLevel = GameData.EndingLevelUnlock;
        OnValueChanged();
        for (int i = 0; i < items.Count; i++)
        {
            items[i].ScaleAnim(i);
        }

        (minY, maxY) = Bounds(endings.Count);
        itemRoot.KillTweens();
        // FirstOffset raises the upper limit to min for a short group, as Math.Clamp throws when
        // its limits are crossed. The rows for this offset are made by the next OnUpdate, which
        // refreshes the window every frame.
        itemRoot.LocalPosition = new Vector3(0f, FirstOffset(unlockLevel, minY, maxY), 0f);
    }

    /// <summary>The scroll bounds for a group of <paramref name="count"/> puzzles.</summary>
    public static (float Min, float Max) Bounds(int count) => (Window.Top, (count / Window.PerRow * Window.RowPitch) - 3.5f);

    /// <summary>The scroll offset that shows the row of puzzle <paramref name="unlock"/> first.</summary>
    public static float FirstOffset(int unlock, float min, float max) =>
        Math.Clamp((unlock / Window.PerRow * Window.RowPitch) + Window.Top, min, Math.Max(min, max));

    public void OnValueChanged()
    {
        Shadow();
        if (itemRoot == null)
        {
            return;
        }

        float y = itemRoot.LocalPosition.Y;
        // Above the top position there are no earlier rows to make, so the cells stay as they are
        // while the content is pulled down.
        if (y < Window.Top)
        {
            return;
        }

        (int first, int last) = Window.Range(y, endings.Count);
        ((int Start, int End) above, (int Start, int End) below) = PickerWindow.Refresh(items, item => item.index, Clean, first, last);
        // Fills the gaps on both sides of the cells that were kept; the End values are exclusive.
        MakeCells(above.Start, above.End);
        MakeCells(below.Start, below.End);
    }

    private void MakeCells(int start, int end)
    {
        for (int index = start; index < end; index++)
        {
            ELItem3D item = GetItem();
            item.Init(index, unlockLevel);
            // Column 3 is the middle of seven, shifted by -0.4. Index 10 is column 3, row 1: x =
            // -0.4 and y one row pitch down.
            item.Transform.LocalPosition = new Vector3(((index % Window.PerRow) - 3) * Window.RowPitch - 0.4f, -(index / Window.PerRow) * Window.RowPitch, 0f);
            items.Add(item);
        }
    }

    protected override void OnUpdate()
    {
        // Drags and tweens move itemRoot directly, with no scroll event, so the window is checked
        // every frame.
        OnValueChanged();
        Vector2 pointer = Input.PointerPosition;
        if (Input.PointerDown)
        {
            // Cleared before the dialog check, so that a press made under an open dialog can
            // neither tap nor drag when it is released.
            downItem = null;
            downOption = null;
            downPanel = false;
            if (DialogManager.ExitOpenDialog)
            {
                return;
            }

            foreach (RaycastHit hit in Cast(pointer, 1 << ItemLayer))
            {
                // A hit without the component keeps the earlier find; if several cells are hit,
                // the last in the array counts.
                downItem = hit.Object.GetComponent<ELItem3D>() ?? downItem;
                downOption = hit.Object.GetComponent<ELOption3D>() ?? downOption;
            }

            RaycastHit[] surface = Cast(pointer, 1 << PanelLayer);
            if (surface.Length > 0 && itemRoot != null)
            {
                downPanel = true;
                downPos = pointer;
                oriPos = itemRoot.LocalPosition;
                // Touching the panel stops a glide, so the content stays under the finger instead
                // of being moved by both.
                itemRoot.KillTweens();
            }
        }
        else if (Input.PointerUp)
        {
            foreach (RaycastHit hit in Cast(pointer, 1 << ItemLayer))
            {
                // A tap counts only if the release hits the cell that was pressed; sliding on to
                // another one does nothing.
                if (hit.Object.GetComponent<ELItem3D>() is { } item && item == downItem)
                {
                    item.OnItemClick();
                }

                if (hit.Object.GetComponent<ELOption3D>() is { } option && option == downOption)
                {
                    OnOptionClick(option.index);
                    SoundManager.Instance?.PlayOneShoot("click");
                }
            }

            if (downPanel)
            {
                Settle(pointer);
            }
        }

        if (Input.PointerHeld && downPanel && itemRoot != null)
        {
            // Kept for the release: Settle compares it with the pointer there to get the last
            // frame's movement.
            lastFramePos = pointer;

            // Screen points run downwards: a finger moving up scrolls on to later rows.
            itemRoot.LocalPosition = new Vector3(oriPos.X, oriPos.Y + ((downPos.Y - pointer.Y) / 100f), oriPos.Z);
        }
    }

    // Past a bound the content springs back; inside, it glides on by the last frame's movement.
    private void Settle(Vector2 pointer)
    {
        if (itemRoot == null)
        {
            return;
        }

        float y = itemRoot.LocalPosition.Y;
        if (y > maxY || y < minY)
        {
            float target = y > maxY ? maxY : minY;
            // Half a second per unit, kept between 0.3 and 1 s: 0.4 past the bound takes 0.3 s,
            // and 2 or more takes 1 s.
            float duration = Math.Clamp(Math.Abs(y - target) * 0.5f, 0.3f, 1f);
            itemRoot.MoveLocalYTo(target, duration).SetEase(Ease.OutCubic);
            return;
        }

        // Ten times the last movement in panel units, cut off at the bounds: 12 points upwards
        // give 1.2 units, which take 1.2 / 5 = 0.24 s. The limits can't cross, as y lies within
        // the bounds here.
        float d = Math.Clamp((lastFramePos.Y - pointer.Y) / 100f * 10f, minY - y, maxY - y);
        if (d != 0f)
        {
            itemRoot.MoveLocalYTo(y + d, Math.Abs(d) / 5f).SetEase(Ease.OutCubic);
        }
    }

    private static RaycastHit[] Cast(Vector2 screen, int mask)
    {
        Camera? cam = Camera.Main;
        // Without a main camera the result is an empty array, which callers treat as hitting
        // nothing. The mask holds one bit per layer, hence the shifts at the calls.
        return cam == null ? [] : Physics.RaycastAll(cam.ScreenPointToRay(screen), float.PositiveInfinity, mask);
    }

    public void OnEndingLevelItemClick(int index)
    {
        // Set before the load, as the static ShareClass carries the choice across scenes.
        ShareClass.endingLevel = index;
        SceneManager.LoadScene(EndingSceneTemplate.Scene);
    }

    public void Shadow()
    {
        if (itemRoot == null)
        {
            return;
        }

        float y = itemRoot.LocalPosition.Y;
        // The bottom shadow goes off within 0.2 of the lower end, and the top one comes on once
        // the content is past 3.2.
        Switch(shadowBottom, !(y > maxY - 0.2f));
        Switch(shadowTop, y > 3.2f);
    }

    private static void Switch(SceneObject? obj, bool show)
    {
        // Runs every frame through OnValueChanged, so SetActive is called only on a real change.
        if (obj != null && obj.ActiveSelf != show)
        {
            obj.SetActive(show);
        }
    }

    public void Clean(ELItem3D item)
    {
        itemPool.Push(item);
        item.Owner.SetActive(false);
    }

    public void CleanAll()
    {
        foreach (ELItem3D item in items)
        {
            Clean(item);
        }

        // Clean only fills the pool, so the list is emptied here, after the loop has finished with
        // it.
        items.Clear();
    }

    public ELItem3D GetItem()
    {
        if (itemPool.Count > 0)
        {
            ELItem3D pooled = itemPool.Pop();
            pooled.Owner.SetActive(true);

            // Put away in the middle of a grow-in, it would come back part grown.
            pooled.Transform.KillTweens();
            // Full size is 1.2 here, the same value ScaleAnim grows to, so reused and grown cells
            // match.
            pooled.Transform.LocalScale = new Vector3(ELItem3D.FullSize, ELItem3D.FullSize, ELItem3D.FullSize);
            return pooled;
        }

        return BuilderRegistry.Instantiate(itemPrefab, itemRoot?.Owner).GetComponent<ELItem3D>()!;
    }

    private IEnumerator AutoScale()
    {
        yield return Wait.NextFrame;
        // A 1024 by 768 screen gives 0.5625 / 0.75 = 0.75, and 1920 by 1080 gives 1. The value is
        // static because ELItem3D also reads it to size its tap band.
        scale = PanelScale(Screen.Width, Screen.Height);
        if (panel != null)
        {
            panel.LocalScale = new Vector3(scale, scale, scale);
        }
    }

    /// <summary>1 for screens at least as wide as 16:9, smaller for narrower ones.</summary>
    public static float PanelScale(float width, float height) => Math.Clamp(0.5625f / (height / width), 0f, 1f);
}
