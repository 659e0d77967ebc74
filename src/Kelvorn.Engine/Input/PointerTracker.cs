using System.Numerics;

namespace Kelvorn.Engine.Input;

/// <summary>
/// Turns "which pointers are down this frame, and where" into touches with phases: Began on the first
/// frame, Moved or Stationary while held, Ended once on the first frame it is no longer reported.
/// Backends report the pointers that are down, then emit; nothing is allocated once warm.
/// </summary>
public sealed class PointerTracker
{
    private struct Pointer
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Reported;
        public bool IsReported;
        public bool IsNew;
    }

    private readonly List<Pointer> _pointers = new();

    /// <summary>Pointers held or ending this frame.</summary>
    public int Count => _pointers.Count;

    /// <summary>Reports a pointer that is down this frame; the last report of an id in a frame wins.</summary>
    public void Report(int id, Vector2 position)
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].Id != id) continue;
            var p = _pointers[i];
            p.Reported = position;
            p.IsReported = true;
            _pointers[i] = p;
            return;
        }
        _pointers.Add(new Pointer { Id = id, Position = position, Reported = position, IsReported = true, IsNew = true });
    }

    /// <summary>Adds this frame's touches (ordered by when each pointer went down) and forgets pointers that ended.</summary>
    public void Emit(List<Touch> touches)
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            var p = _pointers[i];
            if (!p.IsReported)
            {
                touches.Add(new Touch(p.Id, p.Position, TouchPhase.Ended));
                _pointers.RemoveAt(i--);
                continue;
            }
            TouchPhase phase = p.IsNew ? TouchPhase.Began : p.Reported != p.Position ? TouchPhase.Moved : TouchPhase.Stationary;
            p.Position = p.Reported;
            p.IsNew = false;
            p.IsReported = false;
            _pointers[i] = p;
            touches.Add(new Touch(p.Id, p.Position, phase));
        }
    }

    /// <summary>Forgets every pointer without ending it (the window lost focus).</summary>
    public void Reset() => _pointers.Clear();
}
