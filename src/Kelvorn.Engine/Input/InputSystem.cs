using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Hosting;

namespace Kelvorn.Engine.Input;

/// <summary>
/// This frame's input, polled from the backend once at the start of the frame: keys down this frame,
/// held and up this frame; pointers as touches (the mouse is touch 0); the wheel; text typed. Every
/// behaviour of the frame sees the same state. Nothing is allocated per frame once warm.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    private const int KeySlots = 512;

    private bool[] _held = new bool[KeySlots];
    private bool[] _previous = new bool[KeySlots];
    private readonly List<Key> _down = new();
    private readonly List<Key> _up = new();
    private readonly InputFrame _frame = new();
    private string _text = "";
    private Vector2 _pointerPosition;
    private int _heldCount;
    private readonly bool[] _swallowed = new bool[KeySlots];

    public InputSystem(IInputBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
    }

    /// <summary>Runs before every other system so that they all see this frame's input.</summary>
    public int Order => -1000;

    public IInputBackend Backend { get; set; }

    /// <summary>The touches of this frame in the order they went down.</summary>
    public IReadOnlyList<Touch> Touches => _frame.Touches;

    public int TouchCount => _frame.Touches.Count;

    /// <summary>Wheel turn this frame (positive away from the user).</summary>
    public float Wheel => _frame.Wheel;

    /// <summary>Text typed this frame; empty when none.</summary>
    public string InputString => _text;

    public Vector2 ScreenSize => _frame.ScreenSize;

    /// <summary>Where pointer 0 (the mouse) was last seen down.</summary>
    public Vector2 PointerPosition => _pointerPosition;

    public IReadOnlyList<Key> KeysDown => _down;

    /// <summary>Every key held this frame.</summary>
    public IReadOnlyCollection<Key> KeysHeld => _frame.KeysHeld;

    public IReadOnlyList<Key> KeysUp => _up;

    public bool AnyKey
    {
        get
        {
            if (TextCaptured || _heldCount == 0) return false;
            for (int i = 1; i < KeySlots; i++)
                if (_held[i] && !_swallowed[i]) return true;
            return false;
        }
    }

    public bool AnyKeyDown => !TextCaptured && _down.Count > 0;

    /// <summary>
    /// True while a text field has the keyboard: the keys type into it and reach no game read (GetKey,
    /// GetKeyDown, AnyKey). Releases still read as releases.
    /// </summary>
    public bool TextCaptured { get; private set; }

    /// <summary>
    /// Gives the keyboard to a text field or takes it back. Keys still held when it comes back (the Enter
    /// that sent the line, the letter typed last) stay away from the game until they are released.
    /// </summary>
    public void CaptureText(bool captured)
    {
        if (TextCaptured && !captured)
            for (int i = 1; i < KeySlots; i++)
                if (_held[i]) _swallowed[i] = true;
        TextCaptured = captured;
    }

    public void BeginFrame()
    {
        (_previous, _held) = (_held, _previous);
        Array.Clear(_held);
        _frame.Clear();
        try { Backend.Poll(_frame); }
        catch (Exception ex)
        {
            // A failing backend reads as no input this frame rather than stopping the frame.
            Log.Exception("Polling input", ex);
            _frame.Clear();
        }
        _heldCount = 0;
        foreach (var key in _frame.KeysHeld)
        {
            int i = (int)key;
            if ((uint)i >= KeySlots || key == Key.None) continue;
            _held[i] = true;
            _heldCount++;
        }
        _down.Clear();
        _up.Clear();
        for (int i = 1; i < KeySlots; i++)
        {
            if (!_held[i]) _swallowed[i] = false;
            if (_held[i] == _previous[i]) continue;
            (_held[i] ? _down : _up).Add((Key)i);
        }
        _text = _frame.Text.Length == 0 ? "" : _frame.Text.ToString();
        if (TryGetTouchById(0, out var mouse)) _pointerPosition = mouse.Position;
    }

    /// <summary>Held this frame.</summary>
    public bool GetKey(Key key) => Slot(key, out int i) && _held[i] && Reaches(i);

    /// <summary>Went down this frame.</summary>
    public bool GetKeyDown(Key key) => Slot(key, out int i) && _held[i] && !_previous[i] && Reaches(i);

    /// <summary>Went up this frame.</summary>
    public bool GetKeyUp(Key key) => Slot(key, out int i) && !_held[i] && _previous[i];

    /// <summary>The touch at an index of this frame's list.</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_frame.Touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"There are {_frame.Touches.Count} touches this frame.");
        return _frame.Touches[index];
    }

    public bool TryGetTouchById(int fingerId, out Touch touch)
    {
        var touches = _frame.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId != fingerId) continue;
            touch = touches[i];
            return true;
        }
        touch = default;
        return false;
    }

    /// <summary>The pointer (0 = mouse) went down this frame.</summary>
    public bool GetPointerDown(int fingerId = 0) => TryGetTouchById(fingerId, out var t) && t.Phase == TouchPhase.Began;

    /// <summary>The pointer is down this frame (including the frame it went down).</summary>
    public bool GetPointer(int fingerId = 0) => TryGetTouchById(fingerId, out var t) && t.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    /// <summary>The pointer was lifted since the last frame.</summary>
    public bool GetPointerUp(int fingerId = 0) => TryGetTouchById(fingerId, out var t) && t.Phase is TouchPhase.Ended or TouchPhase.Canceled;

    private bool Reaches(int i) => !TextCaptured && !_swallowed[i];

    private static bool Slot(Key key, out int i)
    {
        i = (int)key;
        return i > 0 && i < KeySlots;
    }
}
