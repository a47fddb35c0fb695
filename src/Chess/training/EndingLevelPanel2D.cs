/*
 * Lets the player pick a puzzle by group in portrait. OnOptionClick leads: it puts the old cells
 * away, stores the chosen group, takes its puzzles, sizes the content, has OnValueChanged fill the
 * rows near the viewport and starts AutoLocation to scroll to the current puzzle. Cells on show
 * sit in items and hidden ones in itemPool, from which GetItem takes them back. A tap on an open
 * cell returns through ShareEvent and loads the board scene. The chosen group lives in GameData,
 * so OnEnable can catch up with a choice made elsewhere.
 */
using System.Collections;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Assets;
using Chess.Foundation.Localization;
using Chess.Foundation.Scenes;
using Chess.Templates;
using Platform.Host.Windowing;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Training;

/// <summary>
/// The portrait puzzle picker: four group tabs and a scroll view of numbered cells, six a row;
/// only the rows near the viewport have cells, the others wait in a pool.
/// </summary>
public class EndingLevelPanel2D : Component
{
    public const float CellPitch = 160f;

    private static readonly PickerWindow Window = PickerWindow.Portrait;

    public SceneObject? shadowTop;
    public SceneObject? shadowBottom;
    public Text? describe;
    public RectTransform? srRt;
    public ScrollView? sr;
    public string itemPrefab = LevelSceneTemplate.Item2D;
    public RectTransform? itemRoot;
    public RectTransform? levelPanel;
    public List<ELOption2D> options = [];
    public List<ELItem2D> items = [];
    public ELOption2D? selectOption;
    public List<string> endings = [];
    /// <summary>
    /// The number of solved puzzles, and so also the index of the current one, since indices start
    /// at 0.
    /// </summary>
    public int unlockLevel;
    public bool firstOpen = true;
    public Stack<ELItem2D> itemPool = new();

    private bool started;
    /// <summary>
    /// The group the cells were built for; -1 matches no tab, so it differs from a real choice
    /// until OnOptionClick has run.
    /// </summary>
    private int shownGroup = -1;

    protected override void OnCreate()
    {
        ShareEvent.OnScreenSizeChange += OnBannerRelayout;
        ShareEvent.OnEndingLevelItemClick += OnEndingLevelItemClick;
    }

    protected override void OnDestroy()
    {
        ShareEvent.OnScreenSizeChange -= OnBannerRelayout;
        ShareEvent.OnEndingLevelItemClick -= OnEndingLevelItemClick;
    }

    protected override void OnStart()
    {
        started = true;
        OnOptionClick(GameData.EndingOptionSelect);
        OnBannerRelayout();
    }

    // Shown again after a turn: the group may have been changed on the other layout.
    protected override void OnEnable()
    {
        // Does nothing before OnStart, which builds the first group itself, and nothing when the
        // right group is already built.
        if (started && shownGroup != GameData.EndingOptionSelect)
        {
            OnOptionClick(GameData.EndingOptionSelect);
        }
    }

    public void OnOptionClick(int index)
    {
        if (index < 0 || index >= options.Count)
        {
            return;
        }

        sr?.StopMovement();
        if (itemRoot != null)
        {
            itemRoot.AnchoredPosition = new Vector2(itemRoot.AnchoredPosition.X, 0f);
        }

        // Cells are set up only in MakeCells, so one left in items would keep the old group's
        // numbers and look.
        CleanAll();
        ShareClass.endingLimit = index;
        shownGroup = index;
        if (describe != null)
        {
            // The index is one less than the number of moves: 0 takes the singular text with 1,
            // and 2 the plural with 3.
            string key = index > 0 ? "Checkmate in {0} moves" : "Checkmate in {0} move";
            describe.Value = LanguageService.Instance.GetStringByKey(key, string.Empty, index + 1);
        }

        selectOption?.Cancel();
        selectOption = options[index];
        GameData.EndingOptionSelect = index;
        selectOption.Select();
        List<List<string>> all = AssetManager.Instance.endings;
        // A tab without a puzzle list gets an empty one, which gives a content height of 0.
        endings = index < all.Count ? all[index] : [];
        // Read after EndingOptionSelect is set, since the unlock count goes with the group; keep
        // this order.
        unlockLevel = GameData.EndingLevelUnlock;
        if (itemRoot != null)
        {
            // ContentHeight rounds up to whole rows: 13 puzzles at six a row give (13 + 5) / 6 = 3
            // rows.
            itemRoot.SetSize(new Vector2(itemRoot.Width, ContentHeight(endings.Count)));
        }

        OnValueChanged();
        // Grows in the cells made at the top of the content. Cells that AutoLocation adds further
        // down appear at full size, as GetItem or the prefab gives them.
        for (int i = 0; i < items.Count; i++)
        {
            items[i].ScaleAnim(i);
        }

        StartRoutine(AutoLocation());
    }

    /// <summary>The scrolled content's height for a group of <paramref name="count"/> puzzles.</summary>
    public static float ContentHeight(int count) => (count + Window.PerRow - 1) / Window.PerRow * Window.RowPitch;

    /// <summary>The scroll offset that puts the row of puzzle <paramref name="unlock"/> at the top.</summary>
    public static float FirstOffset(int unlock, float contentHeight, float viewportHeight) =>
        Math.Clamp(unlock / Window.PerRow * Window.RowPitch, 0f, Math.Max(0f, contentHeight - viewportHeight));

    public void OnValueChanged()
    {
        Shadow();
        if (itemRoot == null)
        {
            return;
        }

        float y = itemRoot.AnchoredPosition.Y;
        // While the content is pulled down past its top, the cells on show are left as they are.
        if (y < 0f)
        {
            return;
        }

        (int first, int last) = Window.Range(y, endings.Count);
        ((int Start, int End) above, (int Start, int End) below) = PickerWindow.Refresh(items, item => item.index, Clean, first, last);
        // The rows missing on either side of the kept cells; each End is exclusive, so an equal
        // Start and End makes nothing.
        MakeCells(above.Start, above.End);
        MakeCells(below.Start, below.End);
    }

    private void MakeCells(int start, int end)
    {
        for (int index = start; index < end; index++)
        {
            ELItem2D item = GetItem();
            item.Init(index, unlockLevel);
            // Rows run downwards, so y is negative. Index 7 is column 1, row 1: x = 1.85 * 160 =
            // 296 and y = -1.5 row pitches.
            RectTransform.Of(item.Owner).AnchoredPosition = new Vector2(
                (index % Window.PerRow + 0.85f) * CellPitch, (-(index / Window.PerRow) - 0.5f) * Window.RowPitch);
            items.Add(item);
        }
    }

    public void OnEndingLevelItemClick(int index)
    {
        // Stored before the load, because the static ShareClass is what carries the choice into
        // the next scene.
        ShareClass.endingLevel = index;
        SceneManager.LoadScene(EndingSceneTemplate.Scene);
    }

    public void Shadow()
    {
        if (itemRoot == null || srRt == null)
        {
            return;
        }

        float y = itemRoot.AnchoredPosition.Y;
        // Each shadow shows while more than about 20 units remain hidden on its side. With content
        // 1000 high in a view of 600, the bottom one goes off above y = 380 and the top one comes
        // on above 20.
        Switch(shadowBottom, !(y > itemRoot.Height - srRt.Height - 20f));
        Switch(shadowTop, y > 20f);
    }

    private static void Switch(SceneObject? obj, bool show)
    {
        // Scrolling calls this again and again, so the object is touched only when its state
        // really changes.
        if (obj != null && obj.ActiveSelf != show)
        {
            obj.SetActive(show);
        }
    }

    public void Clean(ELItem2D item)
    {
        // Leaves items alone, so CleanAll can call it inside its loop and clear the list
        // afterwards.
        itemPool.Push(item);
        item.Owner.SetActive(false);
    }

    public void CleanAll()
    {
        foreach (ELItem2D item in items)
        {
            Clean(item);
        }

        items.Clear();
    }

    public ELItem2D GetItem()
    {
        if (itemPool.Count > 0)
        {
            ELItem2D pooled = itemPool.Pop();
            pooled.Owner.SetActive(true);

            // Put away in the middle of a grow-in, it would come back part grown.
            pooled.Transform.KillTweens();
            pooled.Transform.LocalScale = new Vector3(1f, 1f, 1f);
            return pooled;
        }

        // The prefab must carry an ELItem2D; without one the caller would get null and fail in
        // Init.
        return BuilderRegistry.Instantiate(itemPrefab, itemRoot?.Owner).GetComponent<ELItem2D>()!;
    }

    /// <summary>Scrolls so that the row of the current puzzle is at the top; the first time a frame later, once laid out.</summary>
    public IEnumerator AutoLocation()
    {
        if (firstOpen)
        {
            firstOpen = false;
            yield return Wait.NextFrame;
        }

        if (itemRoot == null || srRt == null)
        {
            yield break;
        }

        // Puzzle 20 is in row 20 / 6 = 3, so the offset is three row pitches, cut back where the
        // content ends sooner. Content shorter than the view stays at 0.
        float y = FirstOffset(unlockLevel, itemRoot.Height, srRt.Height);
        sr?.StopMovement();
        itemRoot.AnchoredPosition = new Vector2(0f, y);
        // Makes the cells for the new place at once, using the position just set.
        OnValueChanged();
    }

    /// <summary>Moves and shrinks the picker to leave the banner its room at the bottom.</summary>
    public void OnBannerRelayout()
    {
        if (!ScreenManager.view || levelPanel == null)
        {
            return;
        }

        // With no ad manager the banner counts as height 0, which still places the picker at y =
        // -120 with scale 1.
        float b = AdManager.Instance?.BannerHeight ?? 0f;
        (Vector2 position, float scale) = BannerPlace(b);
        // A banner of 150 gives y = -45 and full scale; one of 305 gives y = 32.5 and scale 1 -
        // 155 / 1550 = 0.9.
        levelPanel.AnchoredPosition = position;
        levelPanel.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    /// <summary>The picker's place and scale for a banner of height <paramref name="banner"/> canvas units.</summary>
    public static (Vector2 Position, float Scale) BannerPlace(float banner) =>
        (new Vector2(0f, (banner * 0.5f) - 120f), Math.Clamp(1f - ((banner - 150f) / 1550f), 0f, 1f));
}
