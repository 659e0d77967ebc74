/*
 * Checks that ServerCommandLine accepts or refuses a whole command line up front, and that ApiRoot
 * turns a backend address into the root its API calls start from.
 */
using Kelvorn.Servers;

namespace Kelvorn.Servers.Tests.Game;

public class ServerCommandLineTests
{
    [Theory]
    [InlineData("backend --urls http://0.0.0.0:5000 --data d", true)]
    [InlineData("game --backend http://127.0.0.1:5000 --port 5056 --bind 0.0.0.0", true)]
    [InlineData("game --backend http://h:1 --master http://h:2 --dimension cave --zone 3 --country 2", true)]
    [InlineData("all", true)]
    [InlineData("all --urls http://0.0.0.0:5000 --bind 0.0.0.0 --public-host 192.168.1.20", true)]
    [InlineData("all --public-host", false)]
    [InlineData("game", false)]                               // a game server must know its backend
    [InlineData("game --backend http://h:1 --zone 9", false)]
    [InlineData("all --port 70000", false)]
    [InlineData("all --bind nowhere", false)]
    [InlineData("all --urls ftp://h", false)]
    [InlineData("everything", false)]
    [InlineData("", false)]
    public void Modes_and_flags_are_checked_before_anything_starts(string line, bool valid)
    {
        // Empty entries are dropped, so the empty line becomes an array without a mode, which
        // Parse must refuse.
        var cli = ServerCommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out string? error);
        Assert.Equal(valid, cli != null);
        // Parse yields either a result or an error, never both and never neither.
        Assert.Equal(valid, error == null);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.1:5000/api/")]
    [InlineData("http://127.0.0.1:5000/api/", "http://127.0.0.1:5000/api/")]
    [InlineData("http://0.0.0.0:5000", "http://127.0.0.1:5000/api/")]
    public void A_backend_address_becomes_its_api_root(string url, string root)
    {
        Assert.Equal(root, ServerCommandLine.ApiRoot(url));
    }
}
