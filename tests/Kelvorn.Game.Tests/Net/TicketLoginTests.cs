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
        Assert.True(g.RunUntil(() => g.Logged("the backend does not know the token")), "a used ticket is refused");
        Assert.Equal(0, again.Client.NetworkId);
    }
}
