using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Network;
using Kelvorn.Network.Client;
using Kelvorn.Network.Wire;
using Kelvorn.Protocol.Messages;

namespace Kelvorn.Bench.Room;

/// <summary>
/// What the network layer hands a room's proxies, recorded from real fighters: owner fighters walking,
/// turning, jumping and striking on the map, each sending its state (position and velocity, as the
/// owner's state sync writes them) 20 times a second, its animation keys as they change and its turns.
/// The recording is kept as wire bytes and played back through the views the way the client delivers a
/// received state or message: one reused state reader and one reused argument block, so that playing it
/// costs what the client's receiving costs.
/// </summary>
public sealed class RecordedStream
{
    public const int SendEvery = 3; // frames at 60 a second between two states: 20 Hz

    private readonly record struct Entry(int Frame, string? Message, byte[] Bytes, int Count);

    private readonly Entry[][] _entries;
    private readonly int[] _next;
    private readonly int[] _lastAt;
    private readonly StateReader _reader = new();
    private readonly NetArgs _args = new();

    /// <summary>When set, the bytes each kind of delivery allocates ("state" or the message's name) are added up in it.</summary>
    public Dictionary<string, long>? Tally { get; set; }

    public int Frames { get; }
    public int States { get; private set; }
    public int Messages { get; private set; }

    private RecordedStream(int streams, int frames)
    {
        _entries = new Entry[streams][];
        _next = new int[streams];
        _lastAt = new int[streams];
        Frames = frames;
    }

    /// <summary>
    /// Runs <paramref name="streams"/> owner fighters on their own host with the map <paramref name="buildMap"/>
    /// makes, for <paramref name="frames"/> frames, and records what each sends. The script brings each fighter
    /// back where it started, so that the recording can loop.
    /// </summary>
    public static RecordedStream Record(int streams, int frames, string content, Func<SceneObject?> buildMap, Func<int, IReadOnlyList<object?>> values, Func<int, Vector2> start)
    {
        var stream = new RecordedStream(streams, frames);
        var lists = Enumerable.Range(0, streams).Select(_ => new List<Entry>()).ToArray();
        using var host = new EngineHost(new EngineOptions { ContentRoot = content });
        host.MakeCurrent();
        FighterLayers.Configure(Kelvorn.Engine.Physics.PhysicsWorld.Of(host).Layers);
        buildMap();
        var fighters = new PlayerInstance[streams];
        var last = new Vector3[streams];
        var anim = new string[streams];
        var facing = new int[streams];
        for (int i = 0; i < streams; i++)
        {
            fighters[i] = FighterSpawner.SpawnOwner(values(i), start(i), host: host);
            anim[i] = "";
        }
        // Settle on the ground before the recording starts.
        host.StepFrames(60, 1f / 60);
        for (int i = 0; i < streams; i++)
        {
            last[i] = new Vector3(fighters[i].Transform.Position, 0);
            facing[i] = fighters[i].ControllerTransform?.Direction ?? 1;
        }
        var writer = new StateWriter();
        var args = new WireWriter();
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < streams; i++) Drive(fighters[i]._controller!, f, i);
            host.Step(1f / 60);
            for (int i = 0; i < streams; i++)
            {
                var p = fighters[i];
                if (p.Animation?.CurrentAnimation is { Length: > 0 } a && a != anim[i])
                {
                    anim[i] = a;
                    args.Reset();
                    args.WriteValues([a]);
                    lists[i].Add(new Entry(f, RpcsMessages.OnSynchronizeAnimation.Name, args.Span.ToArray(), 1));
                }
                int d = p.ControllerTransform?.Direction ?? facing[i];
                if (d != facing[i])
                {
                    facing[i] = d;
                    args.Reset();
                    args.WriteValues([d]);
                    lists[i].Add(new Entry(f, RpcsMessages.OnFlipNetwork.Name, args.Span.ToArray(), 1));
                }
                if ((f + i) % SendEvery != 0) continue;
                // As the owner's state sync writes it: the position and the velocity over the send interval.
                var at = new Vector3(p.Transform.Position, 0);
                writer.Reset();
                writer.Write(at);
                writer.Write((at - last[i]) / (SendEvery / 60f));
                last[i] = at;
                lists[i].Add(new Entry(f, null, writer.Writer.Span.ToArray(), writer.Count));
            }
        }
        for (int i = 0; i < streams; i++)
        {
            stream._entries[i] = lists[i].ToArray();
            stream.States += lists[i].Count(e => e.Message == null);
            stream.Messages += lists[i].Count(e => e.Message != null);
        }
        return stream;
    }

    /// <summary>
    /// Each fighter walks one way for 1.5 s, the other way for 1.5 s (so it comes back), jumps twice and
    /// strikes three times on the way, its script offset by its index.
    /// </summary>
    private static void Drive(PlayerCommand cmd, int frame, int index)
    {
        int t = (frame + index * 17) % 180;
        bool right = index % 2 == 0;
        int there = right ? 1 : -1;
        if (t == 0) cmd.OnMovement(there);
        if (t == 40) cmd.InputJump();
        if (t == 50) cmd.OutputJump();
        if (t == 90) { cmd.OnStopMovement(there); cmd.OnMovement(-there); }
        if (t == 120 || t == 135 || t == 150) cmd.InputMelee();
        if (t == 125 || t == 140 || t == 155) cmd.OutputMelee();
        if (t == 179) cmd.OnStopMovement(-there);
    }

    /// <summary>
    /// Delivers what stream <paramref name="index"/> sent in recorded frame <paramref name="frame"/> (taken
    /// round the recording) to the view, stamped with the server time the frame stands for.
    /// </summary>
    public void Deliver(int index, NetworkView view, long frame, int senderId)
    {
        var entries = _entries[index];
        if (entries.Length == 0) return;
        int at = (int)(frame % Frames);
        ref int next = ref _next[index];
        // Round the recording's end: play it again from its first entry.
        if (at < _lastAt[index]) next = 0;
        _lastAt[index] = at;
        double stamp = frame / 60.0;
        var info = new NetMessageInfo(senderId, stamp, stamp);
        while (next < entries.Length && entries[next].Frame <= at)
        {
            var e = entries[next++];
            long a0 = Tally == null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            Play(e, view, info);
            if (Tally != null)
            {
                string kind = e.Message ?? "state";
                Tally[kind] = Tally.GetValueOrDefault(kind) + GC.GetAllocatedBytesForCurrentThread() - a0;
            }
        }
    }

    private void Play(in Entry e, NetworkView view, in NetMessageInfo info)
    {
        if (e.Message == null)
        {
            _reader.Load(e.Bytes, e.Count, info);
            view.ReceiveState(_reader, e.Count);
            return;
        }
        var r = new WireReader(e.Bytes);
        _args.Load(ref r);
        view.Dispatch(e.Message, _args, info);
    }
}
