/*
 * Follows a ranked search from the waiting notice to one of three ends: a match, no host to play
 * on, or a cancel. RequestRankedMatch queues at the master; a second queued client completes the
 * pair, after which the search connects to the assigned server and asks for the match with the
 * shared key. OnCloseEvent marks a search that ended without a match, so the tests count it to
 * tell the outcomes apart.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Net;

namespace Kelvorn.Game.Tests.Net;

/// <summary>The ranked search against the real master's versus queue.</summary>
public class RankedMatchTests
{
    /// <summary>
    /// Gives an empty string while the dialog has no text, so it can be polled before the notice
    /// exists.
    /// </summary>
    private static string Text(NetUiFixture f) => f.Dialog.textComponent?.text?.Text ?? "";

    [Fact]
    public async Task APairedSearchConnectsToTheAssignedServerAndAsksWithTheKey()
    {
        await using var f = await NetUiFixture.StartAsync();
        f.Master.GameServer("", 0, 7200, hostsRooms: true, max: 40);
        var ranked = new SceneObject("Ranked").AddComponent<RankedMatch>();
        int closed = 0;
        ranked.OnCloseEvent += () => closed++;
        ranked.RequestRankedMatch();
        f.Pump(() => f.Dialog.IsOpenned && !f.Dialog.OnAnimation, "waiting notice");

        // The opponent is a plain node client that queues second, with no dialog of its own.
        var opponent = new SceneObject("Opponent").AddComponent<NodeController>();
        opponent.Connect();
        f.Pump(() => opponent.IsConnected, "opponent connects");
        string? opponentKey = null;
        opponent.RequestJoinVersusMode(_ => { }, _ => { }, (k, _) => opponentKey = k);
        f.Pump(() => f.Connection.Calls.Any(c => c.StartsWith("RequestRankedMatch")), "match asked");
        Assert.Equal("Connect 127.0.0.1:7200", f.Connection.Calls[0]);
        // Both halves of a pair get the same key, so the ranked side must send the one its
        // opponent was given.
        Assert.Equal("RequestRankedMatch " + opponentKey, f.Connection.Calls[1]);
        // A found match must not raise the close event, and a second is left for a wrong one to
        // show.
        f.PumpFor(1);
        Assert.Equal(0, closed);
    }

    [Fact]
    public async Task WithoutAHostTheModeIsUnavailableAndTheSearchEnds()
    {
        // No game server is registered here, so the master has no room host to offer.
        await using var f = await NetUiFixture.StartAsync();
        var ranked = new SceneObject("Ranked").AddComponent<RankedMatch>();
        int closed = 0;
        ranked.OnCloseEvent += () => closed++;
        ranked.RequestRankedMatch();
        f.Pump(() => Text(f) == RankedMatch.ModeUnavailable, "mode unavailable");
        f.Pump(() => closed == 1, "the search ends");
        Assert.Empty(f.Connection.Calls);
    }

    [Fact]
    public async Task TheCancelComesASecondAfterQueuingAndLeavesTheQueue()
    {
        await using var f = await NetUiFixture.StartAsync();
        f.Master.GameServer("", 0, 7200, hostsRooms: true, max: 40);
        var ranked = new SceneObject("Ranked").AddComponent<RankedMatch>();
        int closed = 0;
        ranked.OnCloseEvent += () => closed++;
        ranked.RequestRankedMatch();
        // A running cancelRoutine means the client is queued and the delay is counting. It is null
        // again when the delay is over, which is why the next pump checks it together with the
        // button.
        f.Pump(() => ranked.cancelRoutine != null, "queued");
        Assert.False(f.Dialog.UI!.CloseButton!.SceneObject.ActiveInHierarchy); // not cancellable yet
        f.Pump(() => ranked.cancelRoutine == null && f.Dialog.UI!.CloseButton!.SceneObject.ActiveInHierarchy, "cancel offered");
        f.Dialog.UI!.CloseButton!.OnClick.Invoke();
        f.Pump(() => closed == 1, "left the queue");
    }
}
