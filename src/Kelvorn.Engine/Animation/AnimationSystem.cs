using Kelvorn.Engine.Hosting;

namespace Kelvorn.Engine.Animation;

/// <summary>Advances the host's animators and clip players once per frame, after the frame calls.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<ClipPlayer> _players = new();

    private AnimationSystem() { }

    /// <summary>The host's animation system, added on first use.</summary>
    public static AnimationSystem Of(EngineHost host)
    {
        var s = host.GetSystem<AnimationSystem>();
        if (s != null) return s;
        s = new AnimationSystem();
        host.AddSystem(s);
        return s;
    }

    /// <summary>Before particles and drawing.</summary>
    public int Order => 50;

    public int AnimatorCount => _animators.Count;

    internal void Add(Animator a) { if (a.SystemSlot < 0) { a.SystemSlot = 1; _animators.Add(a); } }

    internal void Remove(Animator a) { if (a.SystemSlot >= 0) { a.SystemSlot = -1; _animators.Remove(a); } }

    internal void Add(ClipPlayer p) { if (p.SystemSlot < 0) { p.SystemSlot = 1; _players.Add(p); } }

    internal void Remove(ClipPlayer p) { if (p.SystemSlot >= 0) { p.SystemSlot = -1; _players.Remove(p); } }

    void IEngineSystem.AfterUpdate(float dt)
    {
        // Index loops: an event may enable or disable animators while we walk the list.
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            try { a.Step(dt); }
            catch (Exception ex) { App.Log.Exception($"{a}", ex); }
        }
        for (int i = 0; i < _players.Count; i++)
        {
            var p = _players[i];
            try { p.Step(dt); }
            catch (Exception ex) { App.Log.Exception($"{p}", ex); }
        }
    }
}
