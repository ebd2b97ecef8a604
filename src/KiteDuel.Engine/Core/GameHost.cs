using KiteDuel.Engine.Input;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;

namespace KiteDuel.Engine.Core;

/// <summary>
/// Owns the frame loop: gathers input (the window's and anything queued by the driver), runs one world frame,
/// draws it. Headless and driven runs use a fixed frame time so they repeat exactly.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly RaylibInput? _windowInput;
    private readonly Queue<Action<InputState>> _queued = new();

    public GameHost(World world, IRenderer renderer, IFrameClock clock)
    {
        World = world;
        Renderer = renderer;
        Clock = clock;
        if (renderer.HasWindow) _windowInput = new RaylibInput(renderer.ScreenToCanvas, Pad);
        world.AddService(renderer); // game code asks it for screen captures
        // The first scene is laid out on the window's own canvas, not the reference one.
        if (world.Service<UiSystem>() is { } ui) ui.Size = renderer.CanvasSize;
    }

    public World World { get; }
    public IRenderer Renderer { get; }
    public IFrameClock Clock { get; }
    public bool ShouldStop => World.QuitRequested || Renderer.CloseRequested;

    /// <summary>The driver's gamepad, read each frame with the real one (or alone without a window).</summary>
    public VirtualPad Pad { get; } = new();

    /// <summary>The window's focus and minimised state as a driver script sets them (null: the window's own).</summary>
    public bool? FocusOverride { get; set; }
    public bool? MinimizedOverride { get; set; }

    /// <summary>Input to apply at the start of the next frame, one entry per frame.</summary>
    public void Enqueue(Action<InputState> input) => _queued.Enqueue(input);

    public void Frame()
    {
        bool minimized = MinimizedOverride ?? Renderer.Minimized;
        bool focusLost = FocusOverride is { } focused ? !focused : FocusLost();
        World.SetPaused(minimized || focusLost, stillShown: !minimized);
        if (World.Service<UiSystem>() is { } ui) ui.Size = Renderer.CanvasSize;
        World.Input.BeginFrame();
        if (_windowInput != null) _windowInput.Poll(World.Input);
        else VirtualPad.Feed(World.Input, false, System.Numerics.Vector2.Zero, _ => false, Pad);
        if (_queued.Count > 0) _queued.Dequeue()(World.Input);
        World.Frame(Clock.NextFrameDelta(), () => Renderer.Draw(World));
    }

    private bool _everFocused;

    /// <summary>
    /// Another window took the keyboard. A window that never had it (a display without a window manager)
    /// does not count as having lost it.
    /// </summary>
    private bool FocusLost()
    {
        bool focused = Renderer.Focused;
        _everFocused |= focused;
        return _everFocused && !focused;
    }

    /// <summary>Draws the current state again without advancing the game (keeps a driven window alive).</summary>
    public void Redraw() => Renderer.Draw(World);

    /// <summary>Plays until the window closes or the game quits.</summary>
    public void Run()
    {
        while (!ShouldStop) Frame();
    }

    public void Dispose()
    {
        World.Shutdown();
        Renderer.Dispose();
    }
}
