using System.Numerics;

namespace Kelvorn.Engine.Input;

/// <summary>
/// Input written by a test: keys and pointers stay down until released; taps, wheel turns and typed
/// text last one frame. Each host step polls it once, so a script reads frame by frame.
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    private readonly HashSet<Key> _held = new();
    private readonly List<Key> _tapped = new();
    private readonly Dictionary<int, Vector2> _pointers = new();
    private readonly List<(int Id, Vector2 Position)> _taps = new();
    private readonly PointerTracker _tracker = new();
    private readonly System.Text.StringBuilder _text = new();
    private float _wheel;

    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Holds the key down from the next frame until Release.</summary>
    public ScriptedInputBackend Press(Key key) { _held.Add(key); return this; }

    public ScriptedInputBackend Release(Key key) { _held.Remove(key); return this; }

    /// <summary>Down for the next frame only.</summary>
    public ScriptedInputBackend Tap(Key key) { _tapped.Add(key); return this; }

    public ScriptedInputBackend ReleaseAll()
    {
        _held.Clear();
        _pointers.Clear();
        return this;
    }

    /// <summary>Puts a pointer down (or moves it when already down); the mouse is pointer 0.</summary>
    public ScriptedInputBackend PointerDown(Vector2 position, int id = 0) { _pointers[id] = position; return this; }

    /// <summary>Moves a pointer that is down; does nothing for one that is not.</summary>
    public ScriptedInputBackend PointerMove(Vector2 position, int id = 0)
    {
        if (_pointers.ContainsKey(id)) _pointers[id] = position;
        return this;
    }

    public ScriptedInputBackend PointerUp(int id = 0) { _pointers.Remove(id); return this; }

    /// <summary>A pointer down for the next frame only (a click between two frames).</summary>
    public ScriptedInputBackend Click(Vector2 position, int id = 0) { _taps.Add((id, position)); return this; }

    public ScriptedInputBackend Scroll(float amount) { _wheel += amount; return this; }

    public ScriptedInputBackend Type(string text) { _text.Append(text); return this; }

    public void Poll(InputFrame frame)
    {
        foreach (var k in _held) frame.KeysHeld.Add(k);
        foreach (var k in _tapped) frame.KeysHeld.Add(k);
        _tapped.Clear();
        foreach (var (id, position) in _pointers) _tracker.Report(id, position);
        foreach (var (id, position) in _taps) _tracker.Report(id, position);
        _taps.Clear();
        _tracker.Emit(frame.Touches);
        frame.Wheel = _wheel;
        _wheel = 0;
        frame.Text.Append(_text);
        _text.Clear();
        frame.ScreenSize = ScreenSize;
    }
}
