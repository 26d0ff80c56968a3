using Greyhalls.Game.Names;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.Storage;
using Raylib_cs;

namespace Greyhalls.Desktop.Input;

/// <summary>
/// Rebinding of the keyboard: changes the first key of an action in the binding table it is given
/// (the game's own is <see cref="InputBindings"/>), refuses keys another action or the window uses,
/// and keeps each choice in the preferences under "keyBinding." and the action's name.
/// </summary>
/// <remarks>
/// Only an action's first key moves; its other keys (the arrows beside WASD, the right-hand Shift)
/// stay. A stored key that is unknown or now taken is ignored at start, so a hand-edited or stale
/// preferences file can never leave two actions on one key.
/// </remarks>
public sealed class KeyRebinding : IKeyBindings
{
    /// <summary>One rebindable action: its name, its caption, the key list it changes (element 0) and its original key.</summary>
    public sealed record Action(string Name, string Caption, KeyboardKey[] Keys, KeyboardKey Default);

    /// <summary>Keys that stay with the menus and the window whatever the player chooses.</summary>
    public static readonly KeyboardKey[] Reserved = [KeyboardKey.Escape, KeyboardKey.F11, KeyboardKey.F12];

    private readonly List<Action> actions;
    private readonly string[] names;
    private readonly Preferences? prefs;
    private readonly KeyboardKey[][] others;

    /// <param name="actions">The actions, over the key lists they change.</param>
    /// <param name="otherKeys">Key lists that are not rebindable but must not be taken either.</param>
    /// <param name="prefs">Where choices are kept; null keeps them for this run only.</param>
    public KeyRebinding(IReadOnlyList<Action> actions, IReadOnlyList<KeyboardKey[]> otherKeys, Preferences? prefs)
    {
        this.actions = actions.ToList();
        names = this.actions.Select(a => a.Name).ToArray();
        others = otherKeys.ToArray();
        this.prefs = prefs;
        Load();
    }

    /// <summary>Rebinding of the game's own table, kept in <paramref name="prefs"/>.</summary>
    public static KeyRebinding ForGame(Preferences prefs) => new(InputBindings.Rebindable(), InputBindings.FixedKeys(), prefs);

    public IReadOnlyList<string> Actions => names;

    public string? Listening { get; private set; }

    public string? LastRefusal { get; private set; }

    public int Version { get; private set; }

    public string Caption(string action) => Find(action).Caption;

    public string KeyName(string action) => Name(Find(action).Keys[0]);

    public void Listen(string action)
    {
        Find(action);
        Listening = action;
        LastRefusal = null;
        Version++;
    }

    public void Cancel()
    {
        if (Listening == null) return;
        Listening = null;
        Version++;
    }

    /// <summary>A key pressed while listening: Escape cancels, any other key is offered to the listening action.</summary>
    public void Offer(KeyboardKey key)
    {
        if (Listening == null) return;
        if (key == KeyboardKey.Escape) { Cancel(); return; }
        string action = Listening;
        Listening = null;
        Rebind(action, key);
        Version++;
    }

    /// <summary>Gives <paramref name="action"/> the key, or refuses it; returns the refusal, or null when done.</summary>
    public string? Rebind(string action, KeyboardKey key)
    {
        var a = Find(action);
        LastRefusal = Refusal(a, key);
        if (LastRefusal == null)
        {
            a.Keys[0] = key;
            if (prefs != null)
            {
                prefs.SetString(PreferenceKeys.KeyBindingPrefix + a.Name, key.ToString());
                prefs.Save();
            }
        }
        Version++;
        return LastRefusal;
    }

    public void ResetToDefaults()
    {
        foreach (var a in actions)
        {
            a.Keys[0] = a.Default;
            prefs?.DeleteKey(PreferenceKeys.KeyBindingPrefix + a.Name);
        }
        prefs?.Save();
        Listening = null;
        LastRefusal = null;
        Version++;
    }

    private string? Refusal(Action a, KeyboardKey key)
    {
        if (key == KeyboardKey.Null || !Enum.IsDefined(key)) return "That key cannot be used.";
        if (Array.IndexOf(Reserved, key) >= 0) return Name(key) + " is kept for the menus and the window.";
        foreach (var other in actions)
            if (other != a && Array.IndexOf(other.Keys, key) >= 0) return Name(key) + " is already used for " + other.Caption.ToLowerInvariant() + ".";
        foreach (var keys in others)
            if (Array.IndexOf(keys, key) >= 0) return Name(key) + " is already used.";
        return null;
    }

    private void Load()
    {
        if (prefs == null) return;
        foreach (var a in actions)
        {
            string stored = prefs.GetString(PreferenceKeys.KeyBindingPrefix + a.Name, "");
            if (stored.Length == 0 || !Enum.TryParse<KeyboardKey>(stored, out var key) || int.TryParse(stored, out _)) continue;
            if (Refusal(a, key) == null) a.Keys[0] = key;
        }
    }

    private Action Find(string action) =>
        actions.Find(a => a.Name == action) ?? throw new ArgumentException($"\"{action}\" is not a rebindable action.", nameof(action));

    /// <summary>A key's name as a player reads it.</summary>
    public static string Name(KeyboardKey key) => key switch
    {
        KeyboardKey.LeftShift => "Left Shift",
        KeyboardKey.RightShift => "Right Shift",
        KeyboardKey.LeftControl => "Left Ctrl",
        KeyboardKey.RightControl => "Right Ctrl",
        KeyboardKey.LeftAlt => "Left Alt",
        KeyboardKey.RightAlt => "Right Alt",
        KeyboardKey.Up => "Up arrow",
        KeyboardKey.Down => "Down arrow",
        KeyboardKey.Left => "Left arrow",
        KeyboardKey.Right => "Right arrow",
        KeyboardKey.Zero or KeyboardKey.One or KeyboardKey.Two or KeyboardKey.Three or KeyboardKey.Four
            or KeyboardKey.Five or KeyboardKey.Six or KeyboardKey.Seven or KeyboardKey.Eight or KeyboardKey.Nine
            => ((int)key - (int)KeyboardKey.Zero).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}
