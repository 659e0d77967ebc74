using System.Numerics;
using Kelvorn.Engine.Hosting;

namespace Kelvorn.Engine.UI;

/// <summary>
/// The host's UI: its canvases, screen size, text measurer and event system. Rebuilds marked layouts once
/// per frame before drawing. One per host, made on first use.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private Canvas? _main;

    private UiSystem(EngineHost host)
    {
        Host = host;
        Events = new UiEventSystem(this);
    }

    /// <summary>The host's UI system, added to the host the first time it is asked for.</summary>
    public static UiSystem Of(EngineHost host)
    {
        var ui = host.GetSystem<UiSystem>();
        if (ui != null) return ui;
        ui = new UiSystem(host);
        host.AddSystem(ui);
        return ui;
    }

    public static UiSystem Current => Of(EngineHost.Current);

    public EngineHost Host { get; }

    // Before drawing systems, so they draw laid-out rectangles.
    public int Order => -1000;

    /// <summary>The screen (window) size in pixels; the desktop host sets it every frame.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Measures glyphs for text layout; a fixed-width measurer until a font backend installs its own.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set
        {
            if (ReferenceEquals(_measurer, value) || value == null) return;
            _measurer = value;
            // Every text size changes with the font: lay all canvases out again.
            for (int i = 0; i < _canvases.Count; i++) _canvases[i].LayoutDirty = true;
        }
    }

    private ITextMeasurer _measurer = new FixedTextMeasurer();

    public UiEventSystem Events { get; }

    /// <summary>Raised for every button click before the button's own listeners (click sounds hook here).</summary>
    public UiEvent<Button> ButtonClicked { get; } = new();

    /// <summary>The stand-in for a touch screen keyboard that focused fields open.</summary>
    public ScreenKeyboard Keyboard { get; } = new();

    /// <summary>The canvas set as main, else the first enabled one.</summary>
    public Canvas? MainCanvas
    {
        get => _main != null && !_main.IsDestroyed ? _main : (_canvases.Count > 0 ? _canvases[0] : null);
        set => _main = value;
    }

    /// <summary>Enabled canvases from bottom to top.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            {
                // Insertion sort: stable, and the list is short and almost always sorted.
                for (int i = 1; i < _canvases.Count; i++)
                {
                    var c = _canvases[i];
                    int j = i - 1;
                    while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
                    _canvases[j + 1] = c;
                }
            }
            return _canvases;
        }
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        _canvases.Add(canvas);
        canvas.LayoutDirty = true;
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Runs one frame of the events from an input frame (touch 0 is the mouse; its hover position is given apart).</summary>
    public void ProcessInput(Kelvorn.Engine.Input.InputFrame frame, Vector2? mousePosition = null)
    {
        if (frame.ScreenSize.X > 0 && frame.ScreenSize.Y > 0) ScreenSize = frame.ScreenSize;
        Events.Process(frame.Touches, frame.Wheel, frame.Text.Length > 0 ? frame.Text.ToString() : null, frame.KeysHeld, mousePosition);
    }

    /// <summary>Fits every canvas to the screen and rebuilds the marked layouts.</summary>
    public void RebuildLayouts()
    {
        var list = Canvases;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            c.Fit(ScreenSize);
            if (!c.LayoutDirty) continue;
            c.InLayoutPass = true;
            try { LayoutRebuilder.Run(c.RectTransform); }
            finally { c.InLayoutPass = false; }
            c.LayoutDirty = false;
        }
    }

    void IEngineSystem.Draw() => RebuildLayouts();
}
