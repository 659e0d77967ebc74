/*
 * Runs two game clients against one server through a lossy UDP relay. One client walks its fighter
 * and sends numbered animation messages, while the other records what its proxy copy receives and
 * how far it lags or jumps. The messages and the movement are judged after the paced loop has
 * ended and late messages have had time to arrive.
 */
using System.Numerics;
using Kelvorn.Game.Net;
using Kelvorn.Network.Client;

namespace Kelvorn.Game.Tests.Net;

public class LossyTransportTests
{
    [Fact]
    public void Two_minutes_at_five_percent_loss_and_60_to_100_ms_keep_every_reliable_message_and_the_proxy_close()
    {
        using var game = new LiveGame();
        // The relay delays each direction by 30 to 50 ms, which makes the 60 to 100 ms round trip
        // of the test's name.
        using var lossy = new LossyUdpProxy(game.Server.Port, loss: 0.05, minDelayMs: 30, maxDelayMs: 50);
        var a = game.JoinedZone("Ash", lossy.Port);
        var b = game.JoinedZone("Birch", lossy.Port);
        game.Spawn(a, 0, 2);
        game.Spawn(b, 6, 2);
        int ida = a.Client.NetworkId;
        var owner = a.Own!.SceneObject;
        var proxy = b.Fighter(ida)!.SceneObject;

        var received = new List<int>();
        proxy.GetComponent<NetworkView>()!.On("OnSyncAnimation", (string hash, string fx, bool aura, string colours, int version) => received.Add(int.Parse(hash)));
        var hub = owner.GetComponent<RPCS>()!;

        int sent = 0;
        float worstLag = 0, worstStep = 0;
        var lastProxy = proxy.Transform.Position;
        game.RunPaced(120, frame =>
        {
            float t = frame / 60f;
            // The speed peaks at 4 × 0.6 = 2.4 units a second, so the limit of 4.6 below leaves
            // the proxy room to catch up after a gap.
            owner.Transform.Position = new Vector2(4 * MathF.Sin(0.6f * t), 2);
            if (frame % 6 == 0) hub.SyncAnimation((sent++).ToString(System.Globalization.CultureInfo.InvariantCulture), "{}", false, "[]", 1);
            var now = proxy.Transform.Position;
            // The first two seconds of t are left out, so the start of the movement does not
            // count.
            if (frame > 120)
            {
                worstLag = Math.Max(worstLag, Vector2.Distance(now, owner.Transform.Position));
                worstStep = Math.Max(worstStep, Vector2.Distance(now, lastProxy));
            }
            lastProxy = now;
        });
        Assert.True(game.RunUntil(() => received.Count >= sent, 10), $"{received.Count} of {sent} arrived");

        Assert.True(lossy.Dropped > 0, "the proxy lost nothing: the run did not test loss");
        // The hashes are the numbers 0, 1, 2 and so on, so a lost, repeated or overtaken message
        // breaks the sequence.
        Assert.Equal(Enumerable.Range(0, sent), received);
        Assert.True(worstStep <= 4.6f * LiveGame.Frame + 1e-3f, $"the proxy jumped {worstStep} in a frame");
        Assert.True(worstLag < 1.5f, $"the proxy fell {worstLag} behind");
        Assert.True(a.Client.IsConnected && b.Client.IsConnected);
    }
}
