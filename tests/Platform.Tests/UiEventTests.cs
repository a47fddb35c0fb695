/*
 * Drives the UI event system through a scripted pointer and keyboard and checks which objects are
 * hit, which events they get and how the controls react. A test builds its objects with a
 * UiTestKit, usually steps the host once so they are in place, queues input on Host.Script and
 * then steps enough frames to play it. Script calls only queue; handlers run during Step.
 * Positions are canvas units from the centre with y up, and ScreenOf turns them into the screen
 * points that the script and the raycasts take.
 */
using System.Numerics;
using Platform.Inputs;
using Platform.Runtime;
using Platform.Tweening;
using Platform.Typesetting;
using Platform.UI;

namespace Platform.Tests;

/// <summary>
/// Shares the collection with the other runtime tests so they don't run in parallel:
/// EventSystem.Current and the clipboard reader are static.
/// </summary>
[Collection("Runtime")]
public sealed class UiEventTests
{
    [Fact]
    public void TopmostHitTargetWinsAndLaterCanvasesLieOnTop()
    {
        using var kit = new UiTestKit();
        var under = kit.AddImage("Under", null, Vector2.Zero, new Vector2(400, 400));
        var over = kit.AddImage("Over", null, Vector2.Zero, new Vector2(200, 200));
        var noTarget = kit.AddImage("Glass", null, Vector2.Zero, new Vector2(100, 100));
        // Glass was added last and would lie on top, but an image that is no raycast target is
        // passed over, so Over is the first hit.
        noTarget.RaycastTarget = false;

        var centre = UiTestKit.ScreenOf(Vector2.Zero);
        Assert.Equal("Over", EventSystem.RaycastAll(centre)[0].Object.Name);
        Assert.Equal(["Over", "Under"], EventSystem.RaycastAll(centre).Select(h => h.Object.Name));
        // 150 is outside Over, which reaches 100 from the centre, but inside Under, which reaches
        // 200.
        Assert.Equal("Under", EventSystem.RaycastAll(UiTestKit.ScreenOf(new Vector2(150, 150)))[0].Object.Name);
        Assert.Empty(EventSystem.RaycastAll(UiTestKit.ScreenOf(new Vector2(300, 0))));

        var popup = new SceneObject("Popup");
        // The sort order decides between canvases, so even a small image here beats everything on
        // the kit's canvas.
        popup.AddComponent<Canvas>().SortOrder = 5;
        popup.AddComponent<CanvasScaler>();
        kit.AddImage("Dialog", popup, Vector2.Zero, new Vector2(50, 50));
        kit.Host.Step();
        Assert.Equal("Dialog", EventSystem.RaycastAll(centre)[0].Object.Name);
        Assert.NotNull(under);
        Assert.NotNull(over);
    }

    [Fact]
    public void ANestedCanvasKeepsItsPlaceButTakesHitsInItsOwnOrder()
    {
        using var kit = new UiTestKit();
        var holder = kit.AddImage("Holder", null, new Vector2(200, 0), new Vector2(400, 400));
        var group = holder.Owner.AddComponent<AlphaGroup>();
        var nested = new SceneObject("Nested", holder.Owner);
        nested.AddComponent<Canvas>().SortOrder = 10;
        RectTransform.Of(nested).Stretch();
        kit.AddImage("Top", nested, Vector2.Zero, new Vector2(100, 100));
        // Lies between the nested canvas at 10 and the kit's own canvas, so its full-screen cover
        // must come between Top and its ancestor Holder in the hit list.
        var middle = Ui.Canvas(null, "Middle", reference: new Vector2(1080, 1920), match: 0f, sortOrder: 5);
        Ui.Image(
            middle,
            "Cover",
            sprite: null,
            color: Color.White,
            anchor: Ui.Center,
            pos: Vector2.Zero,
            size: new Vector2(1080, 1920),
            raycast: true);
        kit.Host.Step();

        var atTop = UiTestKit.ScreenOf(new Vector2(200, 0));
        Assert.Equal(["Top", "Cover", "Holder"], EventSystem.RaycastAll(atTop).Select(h => h.Object.Name));
        // The group sits on Holder, above the nested canvas. Hits on Top vanish too, so a nested
        // canvas has its own order but still obeys the groups of its ancestors.
        group.BlocksHits = false;
        Assert.Equal(["Cover"], EventSystem.RaycastAll(atTop).Select(h => h.Object.Name));
    }

    /// <summary>
    /// BlocksHits decides whether the panel is hit at all. Interactable only decides whether the
    /// button reacts: in the third case the panel still takes the hit, so Back doesn't get it, yet
    /// no click follows.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Panel")]
    [InlineData(false, true, "Back")]
    [InlineData(true, false, "Panel")]
    public void AlphaGroupsBlockOrPassHits(bool blocks, bool interactable, string expected)
    {
        using var kit = new UiTestKit();
        kit.AddImage("Back", null, Vector2.Zero, new Vector2(600, 600));
        var panel = kit.AddImage("Panel", null, Vector2.Zero, new Vector2(300, 300));
        var group = panel.Owner.AddComponent<AlphaGroup>();
        group.BlocksHits = blocks;
        group.Interactable = interactable;
        // Nearly transparent on purpose: alpha must have no say in hit testing.
        group.Alpha = 0.2f;
        var button = panel.Owner.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        kit.Host.Step();

        var centre = UiTestKit.ScreenOf(Vector2.Zero);
        Assert.Equal(expected, EventSystem.RaycastAll(centre)[0].Object.Name);
        kit.Host.Script.Click(centre);
        kit.Host.Step(3);
        Assert.Equal(blocks && interactable ? 1 : 0, clicks);
    }

    [Fact]
    public void PressInsideReleaseOutsideGoesToThePressedObjectWithoutAClick()
    {
        using var kit = new UiTestKit();
        var a = kit.AddImage("A", null, new Vector2(-200, 0), new Vector2(200, 200)).Owner.AddComponent<PointerLog>();
        var b = kit.AddImage("B", null, new Vector2(200, 0), new Vector2(200, 200)).Owner.AddComponent<PointerLog>();
        kit.Host.Step();

        // The pointer jumps from A to B in one move, so that single frame brings the exit, the
        // start of the drag and the first drag event.
        kit.Host.Script.Press(UiTestKit.ScreenOf(new Vector2(-200, 0))).MoveTo(UiTestKit.ScreenOf(new Vector2(200, 0))).Release();
        kit.Host.Step(4);

        Assert.Equal(["enter", "down", "exit", "begindrag", "drag", "up", "enddrag"], a.Events);
        // B sees the pointer arrive but not the release, which belongs to the object that was
        // pressed.
        Assert.Equal(["enter"], b.Events);
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameObject()
    {
        using var kit = new UiTestKit();
        var button = kit.AddImage("B", null, Vector2.Zero, new Vector2(200, 200)).Owner.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        kit.Host.Step();

        kit.Host.Script.Click(UiTestKit.ScreenOf(Vector2.Zero));
        // Pressed on empty canvas, as the button reaches only 100 from the centre, and released
        // over the button. Only the click queued before it may count.
        kit.Host.Script.Press(UiTestKit.ScreenOf(new Vector2(400, 400))).MoveTo(UiTestKit.ScreenOf(Vector2.Zero)).Release();
        kit.Host.Step(6);
        Assert.Equal(1, clicks);

        // The same click that worked before must now leave the count at 1.
        button.Interactable = false;
        kit.Host.Script.Click(UiTestKit.ScreenOf(Vector2.Zero));
        kit.Host.Step(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void DragEventsGoToThePressedObjectWhereverThePointerIs()
    {
        using var kit = new UiTestKit();
        var shared = new List<string>();
        var board = kit.AddImage("Board", null, Vector2.Zero, new Vector2(800, 800));
        var log = board.Owner.AddComponent<PointerLog>();
        log.Shared = shared;
        // Has no handler of its own, so the press goes up the tree to the board's log.
        var square = kit.AddImage("Square", board.Owner, new Vector2(-100, 0), new Vector2(100, 100));
        var other = kit.AddImage("Other", null, new Vector2(0, 700), new Vector2(300, 300)).Owner.AddComponent<PointerLog>();
        other.Shared = shared;
        kit.Host.Step();

        // The target lies 700 above the centre, outside the board, which reaches 400, and inside
        // Other. Four moves should give four drag events.
        kit.Host.Script.Drag(UiTestKit.ScreenOf(new Vector2(-100, 0)), UiTestKit.ScreenOf(new Vector2(0, 700)), 4);
        kit.Host.Step(8);

        // The press hit the square; its parent's handler took the press and every drag event.
        Assert.Equal("Square", EventSystem.Current.PressHit?.Name);
        // Entries in the shared list carry the object's name; the slice cuts off the six
        // characters of "Board:".
        var boardEvents = shared.Where(s => s.StartsWith("Board:", StringComparison.Ordinal)).Select(s => s[6..]).ToList();
        // Enter and exit are left out of the order check, because where the exit falls among the
        // drags depends on which move crosses the board's edge.
        Assert.Equal(["down", "begindrag", "drag", "drag", "drag", "drag", "up", "enddrag"], boardEvents.Where(e => e is not "enter" and not "exit"));
        Assert.Contains("exit", boardEvents);
        Assert.Equal(["enter"], other.Events);
        Assert.NotNull(square);
    }

    [Fact]
    public void EnterAndExitFollowTheTree()
    {
        using var kit = new UiTestKit();
        var shared = new List<string>();
        var panel = kit.AddImage("Panel", null, Vector2.Zero, new Vector2(600, 200));
        panel.Owner.AddComponent<PointerLog>().Shared = shared;
        var left = kit.AddImage("Left", panel.Owner, new Vector2(-150, 0), new Vector2(100, 100));
        left.Owner.AddComponent<PointerLog>().Shared = shared;
        var right = kit.AddImage("Right", panel.Owner, new Vector2(150, 0), new Vector2(100, 100));
        right.Owner.AddComponent<PointerLog>().Shared = shared;
        kit.Host.Step();

        // Going from Left to Right stays inside Panel, their common parent, so Panel gets neither
        // exit nor a second enter. It is left only when the pointer moves to 600, clear of the
        // tree. On the way in and on the way out the child comes before its parent.
        kit.Host.Script.MoveTo(UiTestKit.ScreenOf(new Vector2(-150, 0))).MoveTo(UiTestKit.ScreenOf(new Vector2(150, 0))).MoveTo(UiTestKit.ScreenOf(new Vector2(0, 600)));
        kit.Host.Step(4);

        Assert.Equal(["Left:enter", "Panel:enter", "Left:exit", "Right:enter", "Right:exit", "Panel:exit"], shared);
    }

    [Fact]
    public void ADragThatAScrollViewTakesCancelsTheButtonsClick()
    {
        using var kit = new UiTestKit();
        var (scroll, content) = MakeList(kit);
        var item = kit.AddImage("Item", content.Owner, Vector2.Zero, new Vector2(300, 100));
        // Anchored to the content's top edge, so 200 down is inside the 600-high view however tall
        // the content is.
        RectTransform.Of(item.Owner).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(300, 100));
        var button = item.Owner.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        kit.Host.Step();

        var p = RectTransform.Of(button.Owner).ScreenCenter;
        // Screen y grows downwards, so -60 drags the list up. Press and release both fall on the
        // button's item, and only the scroll view's taking the drag stops this from being a click.
        kit.Host.Script.Drag(p, p + new Vector2(0, -60), 3);
        kit.Host.Step(6);
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);

        // The centre is asked for again because the drag has moved the item. The click now counts,
        // so the cancelled press left nothing behind.
        kit.Host.Script.Click(RectTransform.Of(button.Owner).ScreenCenter);
        kit.Host.Step(3);
        Assert.Equal(1, clicks);
        Assert.NotNull(scroll);
    }

    [Fact]
    public void ScrollViewStopsAtItsBoundsAndSpringsBackFromOverscroll()
    {
        using var kit = new UiTestKit();
        var (scroll, content) = MakeList(kit);
        scroll.MovementType = MovementType.Clamped;
        kit.Host.Step();
        // The normalised position runs from 1 at the top to 0 at the bottom.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Dragging down at the top goes nowhere when clamped.
        var centre = RectTransform.Of(scroll.Owner).ScreenCenter;
        kit.Host.Script.Drag(centre, centre + new Vector2(0, 200), 5);
        kit.Host.Step(10);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);

        // Elastic: pulled past the top, it comes back within a second.
        scroll.MovementType = MovementType.Elastic;
        kit.Host.Script.Drag(centre, centre + new Vector2(0, 200), 5);
        // Seven frames play the press, five moves and the release, so the check sees the content
        // before it has had time to spring back.
        kit.Host.Step(7);
        Assert.True(content.AnchoredPosition.Y < -50, "pulled down past the top");
        kit.Host.StepSeconds(1);
        // Precision 0 compares whole units, as the spring may still be a fraction short of rest.
        Assert.Equal(0f, content.AnchoredPosition.Y, 0);

        // Set a position: the bottom.
        scroll.VerticalNormalizedPosition = 0;
        // The farthest scroll is the content height less the view height, 1400. Setting the
        // position moves the content at once, without a step.
        Assert.Equal(2000 - 600, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void ScrollViewInertiaCarriesOnAndDecays()
    {
        using var kit = new UiTestKit();
        var (scroll, content) = MakeList(kit);
        var changes = 0;
        scroll.OnValueChanged.AddListener(_ => changes++);
        kit.Host.Step();

        var centre = RectTransform.Of(scroll.Owner).ScreenCenter;
        kit.Host.Script.Drag(centre, centre + new Vector2(0, -150), 5);
        // Just long enough to play the drag, so that what follows is movement without the pointer.
        kit.Host.Step(7);
        var atRelease = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 0, "moving up after the release");
        kit.Host.Step(10);
        Assert.True(content.AnchoredPosition.Y > atRelease, "inertia carries the content on");
        kit.Host.StepSeconds(6);
        // Exactly zero, not merely small: the decay has to end, or the content would creep on and
        // the exact comparison below would fail.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        var rest = content.AnchoredPosition.Y;
        kit.Host.Step(5);
        Assert.Equal(rest, content.AnchoredPosition.Y);
        Assert.True(rest <= 1400.01f, "never beyond the bottom bound");
        Assert.True(changes > 0);

        scroll.Velocity = new Vector2(0, 500);
        // Clears the velocity set just above, so the next frame must not carry the content on.
        scroll.StopMovement();
        kit.Host.Step();
        Assert.Equal(rest, content.AnchoredPosition.Y);
    }

    [Fact]
    public void ToggleGroupKeepsOneOn()
    {
        using var kit = new UiTestKit();
        var group = kit.CanvasObject.AddComponent<ToggleGroup>();
        var a = kit.AddImage("A", null, new Vector2(-200, 0), new Vector2(100, 100)).Owner.AddComponent<Toggle>();
        var b = kit.AddImage("B", null, new Vector2(200, 0), new Vector2(100, 100)).Owner.AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;
        // Set after both toggles have joined, so that the group knows which one is on when b is
        // clicked.
        a.IsOn = true;
        var check = kit.AddImage("Check", b.Owner, Vector2.Zero, new Vector2(50, 50));
        check.RaycastTarget = false;
        b.Graphic = check;
        var changes = new List<bool>();
        b.OnValueChanged.AddListener(changes.Add);
        kit.Host.Step();

        kit.Host.Script.Click(UiTestKit.ScreenOf(new Vector2(200, 0)));
        kit.Host.Step(3);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        // The check mark appears through its alpha while its object stays active.
        Assert.Equal(1f, check.ControlAlpha);
        Assert.True(check.Owner.ActiveSelf);
        // Clicking the toggle that is already on must not leave the group with none on. The list
        // still holds a single true, so no change is reported either.
        kit.Host.Script.Click(UiTestKit.ScreenOf(new Vector2(200, 0)));
        kit.Host.Step(3);
        Assert.True(b.IsOn);
        Assert.Equal([true], changes);
    }

    [Fact]
    public void ADestroyedToggleLeavesItsGroup()
    {
        using var kit = new UiTestKit();
        var group = kit.CanvasObject.AddComponent<ToggleGroup>();
        var a = kit.AddImage("A", null, new Vector2(-200, 0), new Vector2(100, 100)).Owner.AddComponent<Toggle>();
        var b = kit.AddImage("B", null, new Vector2(200, 0), new Vector2(100, 100)).Owner.AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;
        a.IsOn = true;
        var calls = 0;
        // Added after a was switched on, so a count above zero could only come from the group
        // reaching the destroyed toggle.
        a.OnValueChanged.AddListener(_ => calls++);
        kit.Host.Step();
        a.Owner.Destroy();
        kit.Host.Step();

        // Switching b on makes the group turn off its other members, which is when a stale entry
        // for a would show.
        b.IsOn = true;
        Assert.Equal([b], group.Toggles);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void InputFieldTakesTypedTextUntilEnter()
    {
        using var kit = new UiTestKit();
        var field = kit.AddImage("Field", null, Vector2.Zero, new Vector2(400, 100)).Owner.AddComponent<InputField>();
        field.CharacterLimit = 5;
        field.ContentType = InputContentType.IntegerNumber;
        string? ended = null;
        field.OnEndEdit.AddListener(v => ended = v);
        kit.Host.Step();

        // The click gives focus. The letter is refused by the integer type, 1 to 5 fill the limit,
        // and 6 and 7 are dropped; Backspace then leaves 1234, and Enter ends the edit.
        kit.Host.Script.Click(UiTestKit.ScreenOf(Vector2.Zero)).Type("12a34567").Tap(Key.Backspace).Tap(Key.Enter);
        kit.Host.Step(8);
        Assert.Equal("1234", field.Value);
        Assert.Equal("1234", ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void ControlVPastesTheClipboardAsOneLine()
    {
        using var kit = new UiTestKit();
        var field = kit.AddImage("Field", null, Vector2.Zero, new Vector2(400, 100)).Owner.AddComponent<InputField>();
        kit.Host.Step();
        // The reader is static, so the finally block has to reset it even when an assertion fails,
        // or later tests would paste this text.
        Clipboard.Reader = () => "e2\ne4";
        try
        {
            // The first V is tapped without Control and adds nothing, since text comes from Type
            // and not from key taps. Only the second one pastes, and the line break is dropped.
            kit.Host.Script.Click(UiTestKit.ScreenOf(Vector2.Zero)).Type("1.").Tap(Key.V).HoldKey(Key.LeftControl).Tap(Key.V).ReleaseKey(Key.LeftControl);
            kit.Host.Step(10);
            Assert.Equal("1.e2e4", field.Value);
        }
        finally
        {
            Clipboard.Reset();
        }
    }

    [Fact]
    public void TheCharacterLimitNeverCutsACharacterInHalf()
    {
        using var kit = new UiTestKit();
        var field = kit.AddImage("Field", null, Vector2.Zero, new Vector2(400, 100)).Owner.AddComponent<InputField>();
        // The limit counts UTF-16 units and the emoji takes two, so the value is four long. At 3
        // the cut would fall inside the pair, so the whole emoji goes; at 4 it fits.
        field.CharacterLimit = 3;
        field.Value = "ab\U0001F600";
        Assert.Equal("ab", field.Value);
        field.CharacterLimit = 4;
        field.Value = "ab\U0001F600";
        Assert.Equal("ab\U0001F600", field.Value);
    }

    /// <summary>
    /// A value longer than the field shows draws only its last lines that fit, so its end (where
    /// typing goes) is in sight and what is laid out and drawn stays the field's size however
    /// long the value grows; a value that fits is drawn whole.
    /// </summary>
    [Fact]
    public void ALongValueDrawsOnlyTheLastLinesThatFitTheField()
    {
        using var kit = new UiTestKit();
        var box = kit.AddImage("Field", null, Vector2.Zero, new Vector2(600, 120));
        var field = box.Owner.AddComponent<InputField>();
        var text = new SceneObject("Text", box.Owner).AddComponent<Text>();
        RectTransform.Of(text.Owner).Stretch(10, 5, 10, 5);
        text.FontSize = 30;
        text.Alignment = TextAnchor.MiddleLeft;
        field.TextComponent = text;
        field.Value = "e2e4";
        kit.Host.Step();
        Assert.Equal("e2e4", text.Value);

        const string fen = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1 ";
        // A copy is 57 characters, so the values are about 3,400 and 39,900 long. Both must meet
        // the same limit of 4 × 57 = 228 drawn characters, which shows that the drawn text doesn't
        // grow with the value.
        foreach (int copies in new[] { 60, 700 })
        {
            field.Value = string.Concat(Enumerable.Repeat(fen, copies)) + "end";
            kit.Host.Step();
            TextLayout drawn = text.CurrentLayout;
            Assert.True(drawn.Height <= text.Rect.Height + 0.5f, $"{drawn.Lines.Count} lines drawn in a box of {text.Rect.Height}");
            // Guards against the opposite mistake, cutting down to a single line where more would
            // fit.
            Assert.True(drawn.Lines.Count >= 2, "the box's lines are filled");
            Assert.EndsWith("end", text.Value, StringComparison.Ordinal);
            Assert.True(text.Value.Length < 4 * fen.Length, $"{text.Value.Length} characters drawn");
        }

        // Typing goes on at the end, and shows.
        kit.Host.Script.Click(UiTestKit.ScreenOf(Vector2.Zero)).Type("xyz");
        kit.Host.Step(3);
        Assert.True(field.IsFocused);
        Assert.Contains("endxyz", text.Value, StringComparison.Ordinal);
        Assert.True(text.CurrentLayout.Height <= text.Rect.Height + 0.5f);
    }

    /// <summary>
    /// Builds a vertical list: a 400 by 600 view over content 2000 high. The content hangs from the
    /// view's top edge with its pivot there, so an anchored y of 0 is the top and 1400 the bottom,
    /// the numbers the scroll tests rely on.
    /// </summary>
    private static (ScrollView Scroll, RectTransform Content) MakeList(UiTestKit kit)
    {
        var view = kit.AddImage("View", null, Vector2.Zero, new Vector2(400, 600));
        view.Owner.AddComponent<ClipMask>();
        var scroll = view.Owner.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var contentObj = new SceneObject("Content", view.Owner);
        var content = RectTransform.Of(contentObj);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // The anchors span the view's full width, so 0 means the same width. They meet at one
        // height, so 2000 is the height itself.
        content.SizeOffset = new Vector2(0, 2000);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        return (scroll, content);
    }
}
