/*
 * Checks the dialog that asks for a review: its text, its buttons and the address it opens. Room
 * builds a small scene with the dialog on the "Game" object, and the tests show it, tap its
 * buttons by name and step a frame. The outcome is read from the dialog, from the count of menu
 * sounds and from the list of addresses the host recorded. The text and the store pages are also
 * asked for directly with a platform, so phone cases run on a desktop.
 */
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Flow;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Tests.Game.Flow;

public sealed class RateGameDialogTests
{
    /// <summary>
    /// The builder runs inside LoadScene, so the store page is set on the component before the
    /// first frame.
    /// </summary>
    private static HeadlessHost Room(string? storePageUrl = null)
    {
        var host = GameFixture.With(("RateRoom", () =>
        {
            SceneKit.Sound();
            SceneKit.RateGameDialog(SceneKit.GameManagers()).storePageUrl = storePageUrl;
            SceneKit.FadePanel();
            UiFactory.CreateEventSystem();
        }));
        host.LoadScene("RateRoom");
        return host;
    }

    /// <summary>
    /// The component sits on "Game", not on the panel it shows and hides, so it can be found while
    /// the dialog is hidden.
    /// </summary>
    private static RateGameDialog Dialog => GameObject.Find("Game")!.GetComponent<RateGameDialog>()!;

    /// <summary>
    /// Counts starts since the host was made, so a later check includes earlier presses. The cast
    /// needs the host's silent output.
    /// </summary>
    private static int MenuSounds(HeadlessHost host) => ((SilentAudioOutput)host.Engine.Audio.Output).StartedCountOf("Sound/menu_button");

    [Fact]
    public void On_a_desktop_the_message_names_no_store()
    {
        using var host = Room();
        // The path is walked from the dialog's own transform, which reaches the label while the
        // dialog is still hidden.
        var label = Dialog.rateGameDialog.Transform.Find("DialogBackground/DialogMessage")!.GameObject.GetComponent<Label>()!;
        Assert.Equal("Thank you for playing my game! This is my first game made with Brindle, and I am still working on it. " +
            "Unfortunately, I have only completed 1 level so far. If you enjoyed the game, I would be glad to see your review on " +
            ", as well as any suggestions for improvements and further development.", label.Text);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "review on Google Play, as well")]
    [InlineData(RuntimePlatform.IPhonePlayer, "review on App Store, as well")]
    [InlineData(RuntimePlatform.WindowsPlayer, "review on , as well")]
    public void The_store_in_the_message_follows_the_platform(RuntimePlatform platform, string part)
    {
        Assert.Contains(part, RateGameDialog.Message(platform));
        Assert.Contains("completed 1 level", RateGameDialog.Message(platform));
    }

    [Fact]
    public void Hidden_from_the_start_and_until_shown_the_buttons_do_nothing()
    {
        using var host = Room();
        Assert.False(Dialog.rateGameDialog.ActiveSelf);
        Assert.False(host.Engine.UI.IsModalPanelOpen);
        // This tap comes before Show. The sound count of 0 shows that the press was ignored, not
        // handled without visible effect.
        host.Input.Tap("CloseRateGameDialog");
        host.Step();
        Assert.Equal(0, MenuSounds(host));
        Dialog.Show();
        Assert.True(Dialog.IsShown);
        Assert.True(host.Engine.UI.IsModalPanelOpen); // the desktop frees the cursor for it
        host.Input.Tap("CloseRateGameDialog");
        host.Step();
        Assert.False(Dialog.IsShown);
        // One in total: the tap on the hidden dialog added nothing and this one added a single
        // sound.
        Assert.Equal(1, MenuSounds(host));
        Assert.Empty(host.Engine.App.OpenedUrls);
    }

    /// <summary>
    /// Null and empty mean no page. Of the rest, the http and https addresses are opened unchanged,
    /// while the file and javascript ones are dropped.
    /// </summary>
    [Theory]
    [InlineData(null, null)] // a desktop has no store page: the button only closes
    [InlineData("", null)]
    [InlineData("https://example.org/greyhalls", "https://example.org/greyhalls")]
    [InlineData("http://example.org/greyhalls", "http://example.org/greyhalls")]
    [InlineData("file:///bin/sh", null)]
    [InlineData("javascript:alert(1)", null)]
    public void Rate_game_closes_the_dialog_and_opens_only_a_web_address(string? configured, string? opened)
    {
        using var host = Room(configured);
        Dialog.Show();
        host.Input.Tap("RateGame");
        host.Step();
        Assert.False(Dialog.IsShown);
        Assert.Equal(1, MenuSounds(host));
        // Compares the whole list, so opening the address twice would fail as well. The dialog
        // closes and the sound plays in every case, even when nothing is opened.
        Assert.Equal(opened == null ? [] : new[] { opened }, host.Engine.App.OpenedUrls);
    }

    [Fact]
    public void The_phone_stores_have_their_own_pages()
    {
        using var host = Room();
        // The room sets no page of its own here, so the answer depends on the platform alone. An
        // empty string, not null, means there is no page.
        Assert.Equal("https://play.google.com/store/apps/details?id=" + RateGameDialog.PACKAGE_IDENTIFIER, Dialog.StorePageUrl(RuntimePlatform.Android));
        Assert.Equal("", Dialog.StorePageUrl(RuntimePlatform.IPhonePlayer));
        Assert.Equal("", Dialog.StorePageUrl(RuntimePlatform.LinuxPlayer));
    }
}
