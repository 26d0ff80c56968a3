using System.Numerics;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.UI;

namespace Greyhalls.Tests.Platform.UI;

/// <summary>A pointer driven by a test: position, press and hold as a mouse would report them.</summary>
internal sealed class TestPointer : IInputSource
{
    public Vector2 Position;
    public bool Held;
    private bool pressPending;

    public void Press(Vector2 at) { Position = at; Held = true; pressPending = true; }

    public void Release() => Held = false;

    public void Poll(InputState state)
    {
        state.PointerPosition = Position;
        state.PointerDown |= pressPending;
        state.PointerHeld = Held; // the frame does not clear it, so the first pointer source sets it
        pressPending = false;
    }
}

/// <summary>A headless engine with a window size, a pointer, one canvas and an event system.</summary>
internal sealed class UiTestHost : IDisposable
{
    public UiTestHost(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost();
        Engine.MakeCurrent();
        Resize(width, height);
        Pointer = new TestPointer();
        Engine.Input.AddSource(Pointer);
        Canvas = UiFactory.CreateCanvas("Canvas");
        EventSystem = UiFactory.CreateEventSystem();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public TestPointer Pointer { get; }
    public Canvas Canvas { get; }
    public EventSystem EventSystem { get; }

    public void Resize(int width, int height)
    {
        Engine.App.ScreenWidth = width;
        Engine.App.ScreenHeight = height;
    }

    public void Step() => Host.Step();

    /// <summary>Press in one frame, release in the next.</summary>
    public void Click(Vector2 at)
    {
        Pointer.Press(at);
        Step();
        Pointer.Release();
        Step();
    }

    /// <summary>An element placed by its centre in canvas units (Y up) with both anchors at the bottom-left.</summary>
    public static RectTransform Place(RectTransform rt, float x, float y, float w, float h)
    {
        rt.SetAnchor(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));
        return rt;
    }

    public void Dispose() => Host.Dispose();
}
