/*
 * Drives GameServer.WriteOnce against a scripted backend and checks how often it writes and what
 * it reports. Each case lists the backend's answers in order, where null stands for success and an
 * exception for a failed try. The test then compares the number of calls, whether a reply came
 * back and whether a failure was reported.
 */
using Kelvorn.Servers.Game;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Servers.Tests.Game;

/// <summary>A reward write is tried again while the backend cannot be reached, and never after it answered.</summary>
public class RewardWriteTests
{
    private sealed class Backend(params Exception?[] answers) : IServerRewards
    {
        public int Calls;
        public bool CanReward => true;

        public Task<JObject> WriteRewardAsync(string path, JObject body, CancellationToken cancel)
        {
            // Calls counts the tries and also picks the answer; past the end of the list the last
            // answer repeats, so a surplus try shows up as a wrong count and not as an index
            // error.
            var answer = answers[Math.Min(Calls++, answers.Length - 1)];
            return answer == null ? Task.FromResult(new JObject { ["ok"] = true }) : Task.FromException<JObject>(answer);
        }
    }

    private static readonly Exception Unreachable = new HttpRequestException("no route"), Refused = new RewardNotWrittenException(422), Repeat = new RewardNotWrittenException(409);

    public static TheoryData<Exception?[], int, bool, bool> Cases() => new()
    {
        { [null], 1, true, false },
        { [Unreachable, Unreachable, null], 3, true, false },          // the backend came back
        { [Unreachable, Repeat], 2, false, false },                     // the lost first try had landed
        { [Refused], 1, false, true },                                  // a refusal is not tried again
        { [Unreachable, Unreachable, Unreachable, Unreachable, null], 4, false, true }, // given up
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task AWriteIsTriedAgainOnlyWhileNoAnswerCame(Exception?[] answers, int calls, bool written, bool failed)
    {
        var backend = new Backend(answers);
        var fails = new List<string>();
        // The limit is 4 tries, so in the last case the success in fifth place is never reached.
        var reply = await GameServer.WriteOnce(backend, "server/grantLoot", new JObject(), 4, TimeSpan.FromMilliseconds(1), CancellationToken.None, fails.Add);
        Assert.Equal(calls, backend.Calls);
        Assert.Equal(written, reply != null);
        Assert.Equal(failed, fails.Count == 1);
    }
}
