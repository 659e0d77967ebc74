/*
 * Keeps a list of the messages dispatched to its handlers, so tests can check which ones arrived,
 * with what arguments and in what order.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Network.Client;

namespace Kelvorn.Network.Tests.Client;

/// <summary>A behaviour that records the messages its view receives.</summary>
public sealed class Recorder : Behaviour
{
    public readonly List<(string Name, object[] Args, NetMessageInfo Info)> Got = new();

    [NetMessage]
    private void OnEcho(string s, int i, float f, double d, bool b, Vector2 v2, Vector3 v3, NetMessageInfo info)
        => Got.Add(("OnEcho", [s, i, f, d, b, v2, v3], info));

    /// <summary>
    /// This handler takes no message info, so its entries hold a default NetMessageInfo.
    /// </summary>
    [NetMessage("Note")]
    private void Note(int n) => Got.Add(("Note", [n], default));

    [NetMessage]
    private void OnSyncThing(int seq, Vector2 pos, NetMessageInfo info) => Got.Add(("OnSyncThing", [seq, pos], info));

    public int Count(string name) => Got.Count(g => g.Name == name);
}
