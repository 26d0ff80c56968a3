/*
 * Checks when the UI widgets call their listeners and with what values. Each test builds its own
 * headless `UiTestHost`, creates one widget through `UiFactory` and attaches listeners that record
 * their calls in a list or counters. The recorded sequence is compared as a whole, so an extra,
 * missing or reordered call fails the test. Most steps set properties or invoke events directly;
 * only the toggle test sends pointer clicks through the host's frames.
 */
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Tests.Platform.UI;

public sealed class WidgetTests
{
    [Fact]
    public void SliderNotifiesOnlyRealChangesWithinItsRange()
    {
        using var ui = new UiTestHost();
        var slider = UiFactory.CreateSlider("S", ui.Canvas.Transform, 0f, 1f, 0.8f);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 0.8f;   // same value: nothing
        slider.Value = 1.3f;   // clamped to 1
        slider.Value = 1f;     // same after clamping: nothing
        // The silent change still moves the value, so the next assignment goes from 0.2 to 0 and
        // is reported.
        slider.SetValueWithoutNotify(0.2f);
        slider.Value = -4f;    // clamped to 0
        slider.MaxValue = 10f; // value still inside: nothing
        slider.MinValue = 2f;  // value pulled up into the range
        // The value is 2 here, already whole, so switching this on reports nothing.
        slider.WholeNumbers = true;
        slider.Value = 6.4f;   // rounded
        slider.Value = 6.2f;   // rounds to the same: nothing

        Assert.Equal([1f, 0f, 2f, 6f], seen);
        // The value 6 in the range 2 to 10 gives (6 - 2) / (10 - 2) = 0.5.
        Assert.Equal(0.5f, slider.NormalizedValue, 5);
    }

    [Fact]
    public void ToggleNotifiesOnChangeAndClicksFlipIt()
    {
        using var ui = new UiTestHost();
        var toggle = UiFactory.CreateToggle("VisualEffectsToggle", ui.Canvas.Transform, "Visual effects");
        UiTestHost.Place(toggle.GetComponent<RectTransform>()!, 960, 540, 400, 40);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        toggle.IsOn = false; // already off
        toggle.IsOn = true;
        toggle.IsOn = true;
        // Turned off without a call, so the first click below turns it on again and the second
        // turns it off: the last two entries, true and false.
        toggle.SetIsOnWithoutNotify(false);
        ui.Click(new(960, 540));
        ui.Click(new(960, 540));
        Assert.Equal([true, true, false], seen);
    }

    [Fact]
    public void DropdownValueStaysWithinTheOptionsAndNotifiesOnChange()
    {
        using var ui = new UiTestHost();
        var dropdown = UiFactory.CreateDropdown("ResolutionDropdown", ui.Canvas.Transform, ["720p", "1080p", "Native"]);
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);

        dropdown.Value = 0;  // same
        dropdown.Value = 2;
        dropdown.Value = 7;  // clamped to 2: same
        dropdown.Value = -1; // clamped to 0
        // Index 7 clamps to the last option, 2, which is already selected, so only the moves to 2
        // and then to 0 are recorded.
        Assert.Equal([2, 0], seen);
        Assert.Equal("720p", dropdown.CaptionText);

        dropdown.ClearOptions();
        Assert.Equal("", dropdown.CaptionText);
    }

    [Fact]
    public void ListenersAddedDuringAnInvocationRunFromTheNextOneAndRemovalWorks()
    {
        using var ui = new UiTestHost();
        var button = UiFactory.CreateButton("B", ui.Canvas.Transform, "");
        int first = 0, late = 0;
        void Late() => late++;
        // The guard adds `Late` on the first run only; without it every invocation would add
        // another copy and the later counts would be off.
        button.OnClick.AddListener(() => { first++; if (first == 1) button.OnClick.AddListener(Late); });
        button.OnClick.Invoke();
        Assert.Equal((1, 0), (first, late));
        button.OnClick.Invoke();
        Assert.Equal((2, 1), (first, late));
        // This builds a new delegate from `Late`; it matches the added one because delegates
        // compare by target and method.
        button.OnClick.RemoveListener(Late);
        button.OnClick.Invoke();
        Assert.Equal((3, 1), (first, late));
        button.OnClick.RemoveAllListeners();
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void AClonedButtonKeepsItsOriginalsListenersButNotLaterOnes()
    {
        using var ui = new UiTestHost();
        var button = UiFactory.CreateButton("B", ui.Canvas.Transform, "");
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add("shared"));
        var clone = GameObject.Instantiate(button.GameObject).GetComponent<Button>()!;
        clone.OnClick.AddListener(() => log.Add("clone only"));
        button.OnClick.Invoke();
        clone.OnClick.Invoke();
        // The first entry comes from the button, whose listeners the clone's addition did not
        // touch; the other two come from the clone, the copied listener before its own.
        Assert.Equal(["shared", "shared", "clone only"], log);
    }
}
