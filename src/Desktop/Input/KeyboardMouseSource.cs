using Greyhalls.Platform.App;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.Scenes;
using Raylib_cs;
using Greyhalls.Game.Names;

namespace Greyhalls.Desktop.Input;

/// <summary>
/// The keyboard and mouse of the window: named axes and buttons, mouse look, the pointer for the
/// user interface, and the cursor captured while the application's cursor is locked.
/// </summary>
/// <remarks>
/// Plug it into the engine's input before any other pointer source; it needs the window. With
/// <see cref="ManageCursorLock"/> on, it also decides the lock each frame (<see cref="CursorPolicy"/>).
/// </remarks>
public sealed class KeyboardMouseSource : IInputSource, IDisposable
{
    private readonly Engine engine;
    private readonly KeyboardMouseSnapshot snapshot = new();
    private readonly Func<string, bool> isOffered;
    private KeyboardKey[] keys;
    private int keysVersion;
    private bool quietUntilReleased;
    private bool captured;
    private bool exitKeyCleared;
    private int settleFrames;
    private GameObject? player;
    private int playerSearchCooldown;
    private readonly QuickClicks quickClicks = new();
    private readonly RawButtonEvents? rawButtons = RawButtonEvents.TryOpen();

    public KeyboardMouseSource(Engine engine, KeyRebinding? rebinding = null)
    {
        this.engine = engine;
        Rebinding = rebinding;
        keysVersion = rebinding?.Version ?? 0;
        isOffered = name => this.engine.UI.IsOnScreenButtonAvailable(name);
        keys = CollectKeys();
        engine.SceneActivated += _ => { player = null; playerSearchCooldown = 0; };
    }

    public KeyboardMouseMapper Mapper { get; } = new();

    /// <summary>The player's rebinding of the table, if any: while it listens, a key press goes to it and to nothing else.</summary>
    public KeyRebinding? Rebinding { get; }

    /// <summary>Set the application's cursor lock from <see cref="CursorPolicy"/> every frame.</summary>
    public bool ManageCursorLock { get; set; } = true;

    public void Poll(InputState state)
    {
        if (!exitKeyCleared)
        {
            // The window would otherwise close on Escape, which the game uses to pause and close dialogs.
            // Opening the window resets it, so this is done once the window is surely open.
            Raylib.SetExitKey(KeyboardKey.Null);
            exitKeyCleared = true;
        }
        var app = engine.App;
        if (ManageCursorLock)
        {
            var mode = CursorPolicy.Decide(HasPlayer(), engine.UI.IsModalPanelOpen, engine.Clock.TimeScale, Raylib.IsWindowFocused());
            app.CursorLockState = mode;
            app.CursorVisible = mode != CursorLockMode.Locked;
        }
        bool wantCapture = app.CursorLockState == CursorLockMode.Locked;
        if (wantCapture != captured)
        {
            if (wantCapture) Raylib.DisableCursor();
            else
            {
                // Freed at the window's middle, the pointer would rest on whatever lies there (the
                // pause dialog's middle button): the panel says where a click is harmless.
                Raylib.EnableCursor();
                if (engine.UI.FreedPointerPoint is System.Numerics.Vector2 home)
                {
                    Raylib.SetMousePosition((int)home.X, (int)home.Y);
                    state.PointerPosition = home;
                }
            }
            captured = wantCapture;
            settleFrames = 2; // the jump to or from the centre is not a look
        }

        if (Rebinding != null && Rebinding.Version != keysVersion)
        {
            // A key moved: poll the new one from now on.
            keysVersion = Rebinding.Version;
            keys = CollectKeys();
        }
        Read();
        if (Rebinding?.Listening != null)
        {
            int pressed = Raylib.GetKeyPressed();
            if (pressed != 0) Rebinding.Offer((KeyboardKey)pressed);
            keysVersion = -1; // collect again next frame, after the change
            quietUntilReleased = true;
        }
        if (quietUntilReleased)
        {
            // The key that was chosen must not also jump, pause or close the panel, now or while it is held.
            bool anyDown = false;
            foreach (var k in keys)
            {
                anyDown |= snapshot.IsDown(k);
                snapshot.SetKey(k, false, false);
            }
            quietUntilReleased = Rebinding?.Listening != null || anyDown;
        }
        if (settleFrames > 0)
        {
            settleFrames--;
            snapshot.MouseDelta = default;
        }
        Mapper.Apply(snapshot, state, captured, engine.UI.TakesInput ? isOffered : null);
        if (!captured && engine.UI.TakesInput && !quietUntilReleased) Navigate(state);
    }

    /// <summary>Arrow keys (and the movement keys) walk the menus; Enter clicks what they reached.</summary>
    private void Navigate(InputState state)
    {
        if (AnyPressed(InputBindings.Forward)) PointerNavigation.Step(engine, state, new System.Numerics.Vector2(0f, -1f));
        else if (AnyPressed(InputBindings.Back)) PointerNavigation.Step(engine, state, new System.Numerics.Vector2(0f, 1f));
        else if (AnyPressed(InputBindings.Left)) PointerNavigation.Step(engine, state, new System.Numerics.Vector2(-1f, 0f));
        else if (AnyPressed(InputBindings.Right)) PointerNavigation.Step(engine, state, new System.Numerics.Vector2(1f, 0f));
        if (snapshot.IsPressed(KeyboardKey.Enter) || snapshot.IsPressed(KeyboardKey.KpEnter)) PointerNavigation.Submit(state);
    }

    private bool AnyPressed(KeyboardKey[] list)
    {
        foreach (var k in list)
            if (snapshot.IsPressed(k)) return true;
        return false;
    }

    private void Read()
    {
        foreach (var k in keys) snapshot.SetKey(k, Raylib.IsKeyDown(k), Raylib.IsKeyPressed(k));
        snapshot.MousePosition = Raylib.GetMousePosition();
        snapshot.MouseDelta = Raylib.GetMouseDelta();
        snapshot.LeftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        snapshot.LeftPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        // A click quicker than a frame leaves no trace in the window's button state; the raw events
        // still saw it, and it is shown as a press now and a release on the next frame.
        quickClicks.BeginFrame(snapshot.LeftDown, snapshot.LeftPressed);
        rawButtons?.Drain(quickClicks);
        // The raw events come from the whole screen: clicks while the game is in the background were for others.
        if (!Raylib.IsWindowFocused()) quickClicks.Forget();
        if (!snapshot.LeftDown && !snapshot.LeftPressed && (captured || Raylib.IsCursorOnScreen()) && quickClicks.TakeLostClick())
            snapshot.LeftDown = snapshot.LeftPressed = true;
        snapshot.Wheel = Raylib.GetMouseWheelMove();
        snapshot.Typed = ReadTyped();
    }

    private static string ReadTyped()
    {
        int c = Raylib.GetCharPressed();
        if (c == 0) return "";
        var sb = new System.Text.StringBuilder();
        for (; c != 0; c = Raylib.GetCharPressed()) sb.Append(char.ConvertFromUtf32(c));
        return sb.ToString();
    }

    private bool HasPlayer()
    {
        if (player != null && !player.IsDestroyed && player.ActiveInHierarchy) return true;
        player = null;
        if (playerSearchCooldown-- > 0) return false;
        playerSearchCooldown = 30; // looked for twice a second at most while there is none
        player = GameObject.FindWithTag(Tags.Player);
        return player != null;
    }

    private static KeyboardKey[] CollectKeys()
    {
        var set = new HashSet<KeyboardKey>();
        set.UnionWith(InputBindings.Right);
        set.UnionWith(InputBindings.Left);
        set.UnionWith(InputBindings.Forward);
        set.UnionWith(InputBindings.Back);
        foreach (var b in InputBindings.Keys) set.UnionWith(b.Keys);
        foreach (var c in InputBindings.KeyContexts) set.UnionWith(c.Keys);
        set.Add(KeyboardKey.Enter);
        set.Add(KeyboardKey.KpEnter);
        return set.ToArray();
    }

    /// <summary>Drops the clicks the screen saw while the game was not polled (its window minimised).</summary>
    public void ForgetPendingClicks()
    {
        rawButtons?.Drain(quickClicks);
        quickClicks.Forget();
    }

    public void Dispose() => rawButtons?.Dispose();
}
