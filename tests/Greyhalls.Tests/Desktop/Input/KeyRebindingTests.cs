/*
 * Checks that a table of rebindable keys takes, refuses, saves, restores and shows key choices.
 * Table builds a small one over arrays the tests keep hold of, so a rebind shows up as a new first
 * element. Preferences live in a temporary folder per test instance, and opening a new Preferences
 * on that folder stands for a restart. The panel tests drive the menu in a headless host, where a
 * click or tap needs a step or two before its effect is read.
 */
using Greyhalls.Desktop.Input;
using Greyhalls.Game.Flow;
using Greyhalls.Game.Names;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Storage;
using Greyhalls.Platform.UI;
using Greyhalls.Tests.Game;
using Raylib_cs;

namespace Greyhalls.Tests.Desktop.Input;

public sealed class KeyRebindingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test and per theory row, so the random name
    /// keeps the saved keys of one row out of the next.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "greyhalls-keys-" + Guid.NewGuid().ToString("N"));

    public KeyRebindingTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A small table of its own, shaped like the game's: a key list per action, the first key rebindable.</summary>
    private static (KeyRebinding Rebinding, Dictionary<string, KeyboardKey[]> Keys) Table(Preferences? prefs)
    {
        // The same array objects go into the actions and back to the caller; with copies, the
        // assertions on keys would still see the old key after a rebind.
        var keys = new Dictionary<string, KeyboardKey[]>
        {
            ["MoveForward"] = [KeyboardKey.W, KeyboardKey.Up],
            ["Jump"] = [KeyboardKey.Space],
            ["Crouch"] = [KeyboardKey.C, KeyboardKey.LeftControl],
        };
        KeyRebinding.Action[] actions =
        [
            new("MoveForward", "Move forward", keys["MoveForward"], KeyboardKey.W),
            new("Jump", "Jump", keys["Jump"], KeyboardKey.Space),
            new("Crouch", "Crouch", keys["Crouch"], KeyboardKey.C),
        ];
        // F5 goes in as a taken list with no action of its own, which is why its refusal names no
        // owner.
        return (new KeyRebinding(actions, [[KeyboardKey.F5]], prefs), keys);
    }

    [Theory]
    [InlineData("Jump", KeyboardKey.J, null)]
    [InlineData("MoveForward", KeyboardKey.Up, null)] // its own second key
    [InlineData("Jump", KeyboardKey.C, "C is already used for crouch.")]
    [InlineData("Jump", KeyboardKey.LeftControl, "Left Ctrl is already used for crouch.")]
    [InlineData("Jump", KeyboardKey.Escape, "Escape is kept for the menus and the window.")]
    [InlineData("Crouch", KeyboardKey.F11, "F11 is kept for the menus and the window.")]
    [InlineData("Crouch", KeyboardKey.F5, "F5 is already used.")]
    public void A_key_is_taken_unless_another_action_or_the_window_has_it(string action, KeyboardKey key, string? refusal)
    {
        var prefs = new Preferences(dir);
        var (r, keys) = Table(prefs);
        var before = keys[action][0];
        Assert.Equal(refusal, r.Rebind(action, key));
        Assert.Equal(refusal == null ? key : before, keys[action][0]);
        // The fresh Preferences reads the folder, so an accepted key must have been saved by
        // Rebind itself, and a refused one must leave no entry.
        Assert.Equal(refusal == null, new Preferences(dir).HasKey(PreferenceKeys.KeyBindingPrefix + action));
    }

    [Fact]
    public void Choices_survive_a_restart_stale_ones_are_ignored_and_a_reset_forgets_them()
    {
        var (first, _) = Table(new Preferences(dir));
        first.Rebind("Jump", KeyboardKey.J);
        var edited = new Preferences(dir);
        edited.SetString(PreferenceKeys.KeyBindingPrefix + "Crouch", "Space"); // free once Jump has moved to J
        edited.SetString(PreferenceKeys.KeyBindingPrefix + "MoveForward", "NoSuchKey");
        edited.Save();

        var (again, keys) = Table(new Preferences(dir));
        Assert.Equal(KeyboardKey.J, keys["Jump"][0]);
        Assert.Equal(KeyboardKey.Space, keys["Crouch"][0]);
        Assert.Equal(KeyboardKey.W, keys["MoveForward"][0]);

        again.ResetToDefaults();
        Assert.Equal((KeyboardKey.W, KeyboardKey.Space, KeyboardKey.C), (keys["MoveForward"][0], keys["Jump"][0], keys["Crouch"][0]));
        Assert.False(new Preferences(dir).HasKey(PreferenceKeys.KeyBindingPrefix + "Jump"));

        // After the reset Crouch is back on its default C, so a stored C for Jump collides and
        // Jump stays on Space.
        var conflicting = new Preferences(dir);
        conflicting.SetString(PreferenceKeys.KeyBindingPrefix + "Jump", "C");
        conflicting.Save();
        var (_, after) = Table(new Preferences(dir));
        Assert.Equal(KeyboardKey.Space, after["Jump"][0]); // two actions are never left on one key
    }

    [Fact]
    public void Listening_takes_the_next_key_and_escape_keeps_the_old_one()
    {
        var (r, keys) = Table(null);
        r.Listen("Jump");
        // Escape goes through Offer here: it ends the listening with no change, where a direct
        // Rebind to it returns a refusal.
        r.Offer(KeyboardKey.Escape);
        Assert.Null(r.Listening);
        Assert.Equal(KeyboardKey.Space, keys["Jump"][0]);
        r.Listen("Jump");
        r.Offer(KeyboardKey.K);
        Assert.Null(r.Listening);
        Assert.Equal(KeyboardKey.K, keys["Jump"][0]);
    }

    [Fact]
    public void The_game_rebinds_the_very_lists_its_key_mapping_reads()
    {
        var actions = InputBindings.Rebindable();
        // Same compares references: a rebind writes into the array, so an equal copy would leave
        // the game's mapping on the old key.
        Assert.Same(InputBindings.Forward, actions.Single(a => a.Name == InputBindings.MoveForward).Keys);
        Assert.Same(InputBindings.KeyContexts[1].Keys, actions.Single(a => a.Name == InputButtons.PickUp).Keys);
        Assert.Same(InputBindings.Keys.Single(k => k.Button == InputButtons.Jump).Keys, actions.Single(a => a.Name == InputButtons.Jump).Keys);
        // Holds while nothing in the test process has rebound these shared lists, since a rebind
        // replaces Keys[0] and leaves Default.
        Assert.All(actions, a => Assert.Equal(a.Default, a.Keys[0]));
        Assert.DoesNotContain(InputBindings.KeyContexts[0].Keys, actions.Select(a => a.Keys)); // Escape is not offered
    }

    [Fact]
    public void The_panel_lists_the_keys_listens_on_a_click_and_says_why_a_key_was_refused()
    {
        using var host = GameFixture.Game();
        var (r, keys) = Table(null);
        host.Engine.Input.KeyBindings = r;
        host.LoadScene(SceneNames.MainMenu);
        host.Run(3);
        var panel = GameObject.FindObjectOfType<KeyBindingsPanel>()!;
        Assert.Equal("Space", panel.ShownKey("Jump"));
        host.Input.Tap(InputButtons.Settings);
        host.Run(2);
        GameObject.Find("ControlsButton")!.GetComponent<Button>()!.OnClick.Invoke();
        host.Step();
        Assert.NotNull(GameObject.Find("ControlsDialog"));

        GameObject.Find("JumpKey")!.GetComponent<Button>()!.OnClick.Invoke();
        host.Step();
        Assert.Equal("…", panel.ShownKey("Jump"));
        var status = GameObject.Find("ControlsDialog/Panel/Status")!.GetComponent<Label>()!;
        Assert.Equal("Press a key for jump. Esc keeps the old one.", status.Text);
        // The key goes straight to the table, which the click has set listening. C belongs to
        // Crouch, so the label returns to Space and the status gives the reason.
        r.Offer(KeyboardKey.C);
        host.Step();
        Assert.Equal(("Space", "C is already used for crouch."), (panel.ShownKey("Jump"), status.Text));

        host.Input.Tap(InputButtons.CloseControlsDialog);
        host.Run(2);
        Assert.Null(GameObject.Find("ControlsDialog"));
        Assert.NotNull(GameObject.Find("SettingsDialog")); // back to the settings, not out of them
    }

    [Fact]
    public void Without_a_keyboard_the_panel_offers_no_keys()
    {
        // KeyBindings is left unset on this host, which is how the panel knows there is no
        // keyboard: the settings still open, without the row that leads to the keys.
        using var host = GameFixture.Game();
        host.LoadScene(SceneNames.MainMenu);
        host.Run(3);
        host.Input.Tap(InputButtons.Settings);
        host.Run(2);
        Assert.NotNull(GameObject.Find("SettingsDialog"));
        Assert.Null(GameObject.Find("ControlsRow"));
    }
}
