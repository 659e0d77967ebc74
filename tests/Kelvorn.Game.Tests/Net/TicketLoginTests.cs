/*
 * Checks how the game server treats the token a player joins with. NewAccount yields a login
 * token, Ticket turns it into a ticket, and Join or JoinedZone presents one of them, after which
 * RunUntil drives the game until the outcome shows. A NetworkId above 0 marks a client that was
 * let in; 0 marks one that was not, or no longer is.
 */
namespace Kelvorn.Game.Tests.Net;

/// <summary>Players log in to the game server with one-time tickets; the server trades each with its own key.</summary>
public sealed class TicketLoginTests
{
    [Fact]
    public void A_ticket_lets_its_player_in_once_and_the_login_carries_no_login_token()
    {
        using var g = new LiveGame();
        var (token, _) = g.NewAccount("Birch");
        string ticket = g.Ticket(token);
        var first = g.Join("Birch", token: ticket);
        Assert.True(g.RunUntil(() => first.Client.NetworkId > 0), "the ticket's player is let in");
        Assert.NotEqual(token, ticket);

        var again = g.Join("Birch", token: ticket);
        // The refusal is awaited first: NetworkId would also be 0 before the server answered, so
        // the zero alone would prove nothing.
        Assert.True(g.RunUntil(() => g.Logged("the backend does not know the token")), "a used ticket is refused");
        Assert.Equal(0, again.Client.NetworkId);
    }

    [Fact]
    public void A_login_token_in_place_of_a_ticket_is_refused()
    {
        using var g = new LiveGame();
        var (token, _) = g.NewAccount("Birch");
        var p = g.Join("Birch", token: token);
        Assert.True(g.RunUntil(() => g.Logged("the backend does not know the token")), "the login token was taken");
        Assert.Equal(0, p.Client.NetworkId);
    }

    [Fact]
    public void A_second_connection_of_one_account_replaces_the_first_and_the_zone_counts_the_account_once()
    {
        using var g = new LiveGame();
        var (token, _) = g.NewAccount("Birch");
        var first = g.JoinedZone("Birch", token: g.Ticket(token));
        // A second ticket is needed because each works once; reusing the first would end in a
        // refusal, not a replacement.
        var second = g.JoinedZone("Birch", token: g.Ticket(token));
        Assert.True(g.RunUntil(() => first.Client.NetworkId == 0 && second.Client.IsPlaying), "the first connection was not replaced: " + string.Join(" | ", g.LogLines.TakeLast(10)));
        Assert.True(g.Logged("connected again"), "the server did not say why it closed the first connection");
        // The message is built after RunUntil returns, so it reports the count left at the end of
        // the wait.
        Assert.True(g.RunUntil(() => g.Server.Players.Count == 1), $"the account holds {g.Server.Players.Count} places");
    }
}
