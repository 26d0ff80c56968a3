/*
 * Checks directional moves between widgets, and left or right value changes, against the game's
 * main menu and its settings dialog. Next takes a point and a direction and returns the point to
 * go to, or null; the tests feed each result back in and use Under to name the widget there.
 * Adjust changes the widget at a point and returns whether it did. Both tests load the menu and
 * run a few frames before querying it.
 */
using System.Numerics;
using Greyhalls.Game.Names;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;
using Greyhalls.Tests.Game;
using Greyhalls.Tests.Game.Flow;

namespace Greyhalls.Tests.Platform.UI;

public sealed class UiNavigationTests
{
    /// <summary>
    /// Screen coordinates, with y growing downward, so Down is positive.
    /// </summary>
    private static readonly Vector2 Down = new(0f, 1f), Up = new(0f, -1f);

    /// <summary>
    /// Returns the first match in search order without regard to what lies on top, or null when no
    /// widget contains the point.
    /// </summary>
    private static string? Under(Vector2 p)
    {
        foreach (var s in GameObject.FindObjectsOfType<Selectable>())
            if (s.GetComponent<RectTransform>()!.GetScreenRect().Contains(p)) return s.GameObject.Name;
        return null;
    }

    [Fact]
    public void Steps_walk_the_menu_column_and_stay_inside_an_open_dialog()
    {
        using var host = GameFixture.Game();
        host.LoadScene(SceneNames.MainMenu);
        host.Run(3);
        var ui = host.Engine.UI;
        var p = UiNavigation.Next(ui, new Vector2(-50f, -50f), Down)!.Value; // nothing focused: the top-left widget
        Assert.Equal("NewGameButton", Under(p));
        foreach (var expected in new[] { "ChooseLevelButton", "SettingsButton", "ExitButton" })
        {
            p = UiNavigation.Next(ui, p, Down)!.Value; // Continue is hidden and skipped
            Assert.Equal(expected, Under(p));
        }
        Assert.Equal("SettingsButton", Under(UiNavigation.Next(ui, p, Up)!.Value));

        host.Input.Tap(InputButtons.Settings);
        host.Run(2);
        var inDialog = UiNavigation.Next(ui, new Vector2(-50f, -50f), Down)!.Value;
        var settings = GameObject.Find("SettingsDialog")!.Transform;
        // Twelve moves try to walk out of the dialog. When Next finds nothing the point stays
        // where it is, so reaching the end is not a failure.
        for (int i = 0; i < 12; i++)
        {
            var name = Under(inDialog);
            Assert.NotNull(name);
            Assert.True(GameObject.Find(name!)!.Transform.IsChildOf(settings), $"{name} is behind the dialog");
            inDialog = UiNavigation.Next(ui, inDialog, Down) ?? inDialog;
        }
    }

    [Fact]
    public void Left_and_right_change_the_slider_or_dropdown_under_the_pointer()
    {
        using var host = GameFixture.Game();
        host.LoadScene(SceneNames.MainMenu);
        host.Run(3);
        host.Input.Tap(InputButtons.Settings);
        host.Run(2);
        var ui = host.Engine.UI;
        var slider = MainMenuTests.Control<Slider>("SoundEffectsSlider");
        var r = slider.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(UiNavigation.Adjust(ui, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), -1));
        Assert.Equal(0.75f, slider.Value, 4);
        Assert.Equal(0.75f, host.Engine.Preferences.GetFloat(PreferenceKeys.SoundEffectsVolume), 4); // through the listener

        var dropdown = MainMenuTests.Control<Dropdown>("TargetFPSDropdown");
        r = dropdown.GetComponent<RectTransform>()!.GetScreenRect();
        // A point just inside the corner is enough; it need not be the centre. Index 1 is the 60
        // entry, and the frame rate follows it.
        Assert.True(UiNavigation.Adjust(ui, new Vector2(r.X + 5, r.Y + 5), 1));
        Assert.Equal(1, dropdown.Value);
        Assert.Equal(60, host.Engine.App.TargetFrameRate);
        Assert.False(UiNavigation.Adjust(ui, new Vector2(2f, 2f), 1)); // nothing there
    }
}
