/*
 * Checks how pointer presses, moves and releases become clicks, hover, drags and dropdown choices.
 * Tests build widgets on a UiTestHost canvas, set the pointer state and call Step, because pointer
 * changes reach the widgets during a step; Click does a whole press and release in one call.
 * Listeners append to local lists that the assertions read. Place takes canvas units with y
 * upward, while pointer positions are screen pixels with y downward, so y 700 on a 1080-high
 * canvas is screen y 380.
 */
using System.Numerics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Tests.Platform.UI;

public sealed class EventSystemTests
{
    /// <summary>
    /// Implements only the pointer-down interface, so it notes where presses arrive, in order, and
    /// has no part in clicks.
    /// </summary>
    private sealed class PressRecorder : Component, IPointerDownHandler
    {
        public readonly List<Vector2> Presses = new();
        public void OnPointerDown(PointerEventData eventData) => Presses.Add(eventData.Position);
    }

    /// <summary>
    /// The button covers screen x 810..1110 and y 500..580; at mid-height, flipping y leaves 540
    /// unchanged. The caller must dispose the returned ui.
    /// </summary>
    private static (UiTestHost ui, Button button, List<string> log) ButtonFixture()
    {
        var ui = new UiTestHost();
        var button = UiFactory.CreateButton("Ok", ui.Canvas.Transform, "OK");
        UiTestHost.Place(button.GetComponent<RectTransform>()!, 960, 540, 300, 80);
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add("click"));
        return (ui, button, log);
    }

    private static readonly Vector2 OnButton = new(960, 540);
    private static readonly Vector2 OffButton = new(100, 100);

    [Fact]
    public void APressReleasedOverTheButtonClicksOnce()
    {
        var (ui, button, log) = ButtonFixture();
        using var _ = ui;
        ui.Pointer.Press(OnButton);
        ui.Step();
        Assert.Empty(log);
        Assert.True(button.IsPressed);
        ui.Step(); // still held
        Assert.Empty(log);
        ui.Pointer.Release();
        ui.Step();
        Assert.Equal(["click"], log);
        Assert.False(button.IsPressed);
        // One more idle frame shows that the click is not repeated after the release.
        ui.Step();
        Assert.Equal(["click"], log);
    }

    [Fact]
    public void NoClickWhenReleasedElsewhereOrStartedElsewhere()
    {
        var (ui, _, log) = ButtonFixture();
        using var __ = ui;
        ui.Pointer.Press(OnButton);
        ui.Step();
        // Moved and released before the same step, so the release is seen away from the button.
        // The second half reverses this: press outside, release on the button. A click needs both
        // ends on it.
        ui.Pointer.Position = OffButton;
        ui.Pointer.Release();
        ui.Step();
        ui.Pointer.Press(OffButton);
        ui.Step();
        ui.Pointer.Position = OnButton;
        ui.Pointer.Release();
        ui.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void PressAndReleaseInTheSameFrameIsAClick()
    {
        var (ui, _, log) = ButtonFixture();
        using var __ = ui;
        ui.Pointer.Press(OnButton);
        // Both changes come before a single step, so the press and the release must each be
        // noticed within that frame or a very short tap would be lost.
        ui.Pointer.Release();
        ui.Step();
        Assert.Equal(["click"], log);
    }

    /// <summary>
    /// The switch below matches these strings. The covered case has no label and lands in default,
    /// so a new entry without its own case would silently test the cover panel again.
    /// </summary>
    public static TheoryData<string> BlockedCases => new() { "event system off", "button not interactable", "group not interactable", "covered by a panel" };

    [Theory]
    [MemberData(nameof(BlockedCases))]
    public void BlockedClicksDoNothingAndWorkAgainOnceUnblocked(string block)
    {
        var (ui, button, log) = ButtonFixture();
        using var _ = ui;
        Action undo;
        switch (block)
        {
            case "event system off":
                ui.EventSystem.Enabled = false;
                undo = () => ui.EventSystem.Enabled = true;
                break;
            case "button not interactable":
                button.Interactable = false;
                undo = () => button.Interactable = true;
                break;
            case "group not interactable":
                // The group sits on the canvas object, above the button in the tree, so its flag
                // has to reach descendants.
                var g = ui.Canvas.GameObject.AddComponent<CanvasGroup>();
                g.Interactable = false;
                undo = () => g.Interactable = true;
                break;
            default:
                // Created after the button, so it is a later sibling and lies on top. It is not
                // placed explicitly; the case relies on the panel's default rectangle covering the
                // button.
                var cover = UiFactory.CreatePanel("Cover", ui.Canvas.Transform);
                undo = () => cover.GameObject.SetActive(false);
                break;
        }
        ui.Click(OnButton);
        Assert.Empty(log);
        undo();
        // A single entry after the second click shows that the blocked press neither fired late
        // nor left state that stops the next one.
        ui.Click(OnButton);
        Assert.Equal(["click"], log);
    }

    [Fact]
    public void TurningTheEventSystemOffMidPressReleasesWithoutClicking()
    {
        var (ui, button, log) = ButtonFixture();
        using var _ = ui;
        ui.Pointer.Press(OnButton);
        ui.Step();
        ui.EventSystem.Enabled = false;
        // Checked without a step in between: disabling the event system drops the press at once.
        // The release then happens while it is off, and turning it on again must not deliver a
        // click.
        Assert.False(button.IsPressed);
        ui.Pointer.Release();
        ui.Step();
        ui.EventSystem.Enabled = true;
        ui.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void PointerDownReachesTheNearestHandlerUpwardWithTheScreenPosition()
    {
        using var ui = new UiTestHost(1280, 720);
        var panel = UiFactory.CreatePanel("Inventory", ui.Canvas.Transform);
        var recorder = panel.GameObject.AddComponent<PressRecorder>();
        var slot = UiFactory.CreateImage("Slot", panel.Transform, Vector4.One);
        // At 1280x720 the canvas scale is 2/3, so canvas (300, 300) is screen (200, 720 - 200 =
        // 520), and the slot spans about 67 px each way.
        UiTestHost.Place(slot.GetComponent<RectTransform>()!, 300, 300, 100, 100);

        ui.Click(new Vector2(200, 520)); // on the slot: the panel's handler receives it
        ui.Click(new Vector2(900, 100)); // on the bare panel
        Assert.Equal([new Vector2(200, 520), new Vector2(900, 100)], recorder.Presses);
        Assert.True(slot.GetComponent<RectTransform>()!.ContainsScreenPoint(recorder.Presses[0]));
        Assert.False(slot.GetComponent<RectTransform>()!.ContainsScreenPoint(recorder.Presses[1]));
    }

    [Fact]
    public void EveryHandlerOnTheObjectReceivesThePress()
    {
        var (ui, button, log) = ButtonFixture();
        using var _ = ui;
        // The recorder shares the object with the Button, so a press handed to just one of them
        // would leave either Presses or the log empty.
        var recorder = button.GameObject.AddComponent<PressRecorder>();
        ui.Click(OnButton);
        Assert.Single(recorder.Presses);
        Assert.Equal(["click"], log);
    }

    [Fact]
    public void HoverHighlightsTheButtonUnderThePointer()
    {
        var (ui, button, _) = ButtonFixture();
        using var __ = ui;
        ui.Pointer.Position = OnButton;
        ui.Step();
        Assert.True(button.IsHighlighted);
        Assert.Equal(button.HighlightedTint, button.CurrentTint);
        ui.Pointer.Position = OffButton;
        ui.Step();
        Assert.False(button.IsHighlighted);
    }

    [Fact]
    public void DraggingASliderSetsItsValueAlongTheTrack()
    {
        using var ui = new UiTestHost();
        var slider = UiFactory.CreateSlider("Sensitivity", ui.Canvas.Transform, 1f, 10f, 5f);
        UiTestHost.Place(slider.GetComponent<RectTransform>()!, 960, 540, 900, 40); // screen x 510..1410
        // Whole numbers turn the 9.2 reached below into 9. The press at the left end gives 1, the
        // far right gives 10, and the release adds no further value.
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        ui.Pointer.Press(new Vector2(510, 540));
        ui.Step();
        ui.Pointer.Position = new Vector2(1330, 545); // 820 of 900 px: 9.2 of the 1..10 range
        ui.Step();
        // This x is past both the track and the 1920-wide window, yet the drag stays with the
        // slider that took the press.
        ui.Pointer.Position = new Vector2(2000, 545); // beyond the end clamps
        ui.Step();
        ui.Pointer.Release();
        ui.Step();
        Assert.Equal([1f, 9f, 10f], values);
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void ADropdownOpensOnClickAndTheNextPressChoosesAnItemOrCloses()
    {
        using var ui = new UiTestHost();
        var dropdown = UiFactory.CreateDropdown("TargetFPSDropdown", ui.Canvas.Transform, ["35", "60", "Unlimited"]);
        UiTestHost.Place(dropdown.GetComponent<RectTransform>()!, 960, 700, 400, 50); // screen y 355..405
        var under = UiFactory.CreateButton("Under", ui.Canvas.Transform, "");
        UiTestHost.Place(under.GetComponent<RectTransform>()!, 960, 600, 400, 50); // where item 1 opens
        // Later siblings lie on top, so moving this button first puts it beneath the dropdown and
        // its open list.
        under.Transform.SetAsFirstSibling();
        int clicksUnder = 0;
        under.OnClick.AddListener(() => clicksUnder++);
        var values = new List<int>();
        dropdown.OnValueChanged.AddListener(values.Add);

        ui.Click(new Vector2(960, 380));
        Assert.True(dropdown.IsExpanded);
        var item2 = dropdown.GetItemScreenRect(2);
        // The list starts at the dropdown's lower edge, 405, and each item is 50 high, so item 2
        // begins two items further down at 505.
        Assert.Equal(405 + 100, item2.Y, 2);
        ui.Click(item2.Center);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);

        ui.Click(new Vector2(960, 380));
        ui.Click(dropdown.GetItemScreenRect(1).Center); // over the button underneath
        ui.Click(new Vector2(960, 380));
        ui.Click(new Vector2(100, 100)); // outside: just closes
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2, 1], values);
        // Item 1 opens over exactly the button's area, y 455..505, so the count stays zero only if
        // the open list takes the whole click, release included.
        Assert.Equal(0, clicksUnder);
    }
}
