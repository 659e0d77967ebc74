/*
 * Checks the log file in two ways: through a running backend that is sent refused and accepted
 * requests, and through a ServerLog used alone and written far past its size limit. Both tests
 * close the log before they read its files, by Stop or by leaving the using block.
 */
using System.Net;

namespace Kelvorn.Backend.Tests;

/// <summary>The server log: a file beside the data, one line per refused request with its path and reason, no secrets.</summary>
public sealed class ServerLogTests
{
    [Fact]
    public async Task EachRefusalIsOneLineWithItsPathAndReasonAndNoTokenOrLoginValue()
    {
        using var b = new BackendFixture();
        string platformId = "secret-player-" + Guid.NewGuid().ToString("N");
        string nickname = "Hidden" + Random.Shared.Next(10000, 99999);
        // Refused on purpose, as it carries no nickname, and so makes the first expected line. The
        // second login brings one and gets the token.
        await b.Post("auth/loginWithGoogle", null, ("token_google", platformId));
        var login = await b.Post("auth/loginWithGoogle", null, ("token_google", platformId), ("nickname", nickname));
        string token = (string)login.Body["token"]!;

        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await b.Post("character/purchaseCharacter", token, ("character_id", 77), ("coin_id", 1))).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await b.Get("user/getCharacters", token + "x")).Status);
        // The token is put in the query here. A log that wrote the full address would give it
        // away, so the expected line ends the path before the question mark.
        Assert.Equal(HttpStatusCode.NotFound, (await b.Get("no/such/path?token=" + token, null)).Status);
        var wrongMethod = await b.Get("character/purchaseCharacter", token);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, wrongMethod.Status);
        Assert.Equal(405, (int)wrongMethod.Body["data"]!["code"]!);
        Assert.Equal(HttpStatusCode.OK, (await b.Get("user/getCharacters", token)).Status);
        b.Server.Stop();

        string logPath = Path.Combine(Path.GetDirectoryName(b.DatabasePath)!, "backend.log");
        var lines = File.ReadAllLines(logPath);
        Assert.Equal(b.LogLines.ToArray(), lines);
        // A request's line has its status as the second word, so a number there tells it from
        // lines such as the start and stop notes.
        var requests = lines.Where(l => l.Split(' ').Length > 2 && int.TryParse(l.Split(' ')[1], out _)).ToList();
        // Collection wants exactly these five in this order, so the accepted login and the
        // accepted getCharacters must have left no line.
        Assert.Collection(requests,
            l => Assert.Contains("422 POST /api/auth/loginWithGoogle The account has no nickname yet. [nickname:1]", l, StringComparison.Ordinal),
            l => Assert.Contains("422 POST /api/character/purchaseCharacter Unknown character. [character_id:6]", l, StringComparison.Ordinal),
            l => Assert.Contains("401 GET /api/user/getCharacters Unauthenticated.", l, StringComparison.Ordinal),
            l => Assert.Contains("404 GET /api/no/such/path no such path", l, StringComparison.Ordinal),
            l => Assert.Contains("405 GET /api/character/purchaseCharacter Method not allowed.", l, StringComparison.Ordinal));
        foreach (var secret in new[] { platformId, nickname, token })
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("backend: started on", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("backend: stopped", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLogFileIsMovedAsideAtItsSizeSoItNeverGrowsPastTwoFiles()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kelvorn-log-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "backend.log");
        try
        {
            // The limit is 65536 bytes, and 3000 lines of some 90 bytes make about four times
            // that, so the file is moved aside more than once.
            using (var log = new Guards.ServerLog(path, 64 * 1024, new ManualClock(), null))
            {
                // Fewer lines than the queue holds, so none is dropped.
                for (int i = 0; i < 3000; i++) log.Write("line " + i + " " + new string('x', 80));
            }
            Assert.True(File.Exists(path + ".1"));
            Assert.InRange(new FileInfo(path).Length, 1, 64 * 1024 + 200);
            // The move comes only once the limit is reached, so the old file holds at least 65536
            // bytes. The 200 on top leaves room for the line that crossed it.
            Assert.InRange(new FileInfo(path + ".1").Length, 64 * 1024, 64 * 1024 + 200);
            Assert.Single(Directory.GetFiles(dir, "backend.log*"), f => f.EndsWith(".1", StringComparison.Ordinal));
            // The last line written ends the current file, so nothing was lost at the end or put
            // out of order by a move.
            Assert.EndsWith("line 2999 " + new string('x', 80), File.ReadAllLines(path)[^1], StringComparison.Ordinal);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
