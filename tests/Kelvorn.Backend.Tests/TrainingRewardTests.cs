/*
 * Posts to the training endpoints of a BackendFixture and checks when a completion pays. The
 * endpoint tests each make a new account, call upgrade/trainingStart, move b.Clock instead of
 * waiting, and then post a key from TrainingCheck.Key to upgrade/training. A refusal shows as a
 * field code under "key", and the stored character is read again to prove that it paid nothing.
 * The last theory pins TrainingCheck.Target alone, without a backend.
 */
using System.Net;
using Kelvorn.Backend.Endpoints;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Tests;

/// <summary>A finished training pays once per start, at the stored level's target, only after it could have been played.</summary>
public sealed class TrainingRewardTests
{
    private static int Experience(JToken character) => (int)character["experience"]!;

    /// <summary>
    /// An attribute without an entry, or a character without training_inventories, reads as 0, so
    /// an untrained attribute needs no special case.
    /// </summary>
    private static int Index(JToken character, int attribute) =>
        (int?)character["training_inventories"]?.FirstOrDefault(t => (int)t["training_id"]! == attribute)?["training_index"] ?? 0;

    [Fact]
    public async Task AStartedTrainingPaysItsTargetOnceAndTheSameStartIsRefusedTheSecondTime()
    {
        using var b = new BackendFixture();
        var (token, _) = await b.NewAccount();
        var start = await b.Post("upgrade/trainingStart", token, ("character_id", 1), ("attribute", 1));
        Assert.Equal(HttpStatusCode.OK, start.Status);
        Assert.Equal(1, (int)start.Body["level"]!);
        Assert.Equal(12, (int)start.Body["target"]!);
        // Three seconds are enough for 12 points; the two seconds in the Refusals rows are not.
        b.Clock.Advance(TimeSpan.FromSeconds(3));

        var paid = await b.Post("upgrade/training", token, ("character_id", 1), ("key", TrainingCheck.Key(1, 12)));
        Assert.Equal(HttpStatusCode.OK, paid.Status);
        Assert.Equal(12, Experience(paid.Body["user_character"]!));
        Assert.Equal(1, Index(paid.Body["user_character"]!, 1));
        // Taken after the payment, this balance is the baseline for the last check, which so holds
        // whatever the reward is.
        long diamonds = BackendFixture.Coin(paid.Body["coins"]!, 2);

        // The same completion again: no start stands for it (and the next level's target is another key).
        foreach (var key in new[] { TrainingCheck.Key(1, 12), TrainingCheck.Key(1, 14) })
        {
            var again = await b.Post("upgrade/training", token, ("character_id", 1), ("key", key));
            Assert.Equal(HttpStatusCode.UnprocessableEntity, again.Status);
        }
        // A refusal could still have changed the stored data, so experience and coins are read
        // back through other endpoints.
        var characters = await b.Get("user/getCharacters", token);
        Assert.Equal(12, Experience(characters.Body["characters"]![0]!));
        var data = await b.Get("user/getUpdatedUserData", token, ("character_id", 1));
        Assert.Equal(diamonds, BackendFixture.Coin(data.Body["coins"]!, 2));
    }

    /// <summary>
    /// Each row breaks one condition. The first has the right target for level 1 but too little
    /// time; the others wait 60 seconds, so only the key can be the cause.
    /// </summary>
    public static TheoryData<string, int, int, int> Refusals => new()
    {
        // what, seconds played, key's target (-1: a broken key), field code
        { "too quick for 12 points", 2, 12, 4 },
        { "a bigger target than the level's", 60, 100, 1 },
        { "a broken key", 60, -1, 1 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task ACompletionThatWasNotPlayedIsRefusedAndPaysNothing(string what, int seconds, int target, int code)
    {
        using var b = new BackendFixture();
        var (token, _) = await b.NewAccount();
        await b.Post("upgrade/trainingStart", token, ("character_id", 1), ("attribute", 3));
        b.Clock.Advance(TimeSpan.FromSeconds(seconds));
        // A negative target picks a literal that TrainingCheck.Key did not build; the other rows
        // get a key for attribute 3, the one started above.
        string key = target < 0 ? "3_x1" : TrainingCheck.Key(3, target);
        var reply = await b.Post("upgrade/training", token, ("character_id", 1), ("key", key));
        Assert.True(reply.Status == HttpStatusCode.UnprocessableEntity, what);
        Assert.Equal(code, reply.FirstFieldCode("key"));
        var characters = await b.Get("user/getCharacters", token);
        Assert.Equal(0, Experience(characters.Body["characters"]![0]!));
        Assert.Equal(0, Index(characters.Body["characters"]![0]!, 3));
    }

    [Fact]
    public async Task WithoutAStartNothingIsPaidAndAtTheLastLevelNoTrainingStarts()
    {
        using var b = new BackendFixture();
        var (token, login) = await b.NewAccount();
        // The key is the one that pays in the first test, so the missing start alone causes the
        // refusal.
        var unstarted = await b.Post("upgrade/training", token, ("character_id", 1), ("key", TrainingCheck.Key(1, 12)));
        Assert.Equal(4, unstarted.FirstFieldCode("key"));
        var other = await b.Post("upgrade/trainingStart", token, ("character_id", 1), ("attribute", 2));
        Assert.Equal(1, other.FirstFieldCode("key"));

        // Writes the index straight into the stored record and keeps its other fields. Index 0
        // starts level 1, so index 50 would start level 51, and the start is refused with code 3.
        await b.Database.WriteAsync(db =>
        {
            var record = JObject.Parse(db.Scalar<string>("SELECT data FROM characters WHERE user_id = $u AND character_id = 1", ("$u", b.UserId(login)))!);
            record["training_inventories"] = new JArray(new JObject { ["training_id"] = 1, ["training_index"] = 50 });
            return db.Exec("UPDATE characters SET data = $d WHERE user_id = $u AND character_id = 1", ("$d", record.ToString(Newtonsoft.Json.Formatting.None)), ("$u", b.UserId(login)));
        });
        var last = await b.Post("upgrade/trainingStart", token, ("character_id", 1), ("attribute", 1));
        Assert.Equal(3, last.FirstFieldCode("key"));
    }

    /// <summary>
    /// The target rises by 20 over the ten levels from 1 to 11, then by 14 in the one step to 12,
    /// so these neighbouring rows pin the jump.
    /// </summary>
    [Theory]
    [InlineData(1, 12)]
    [InlineData(11, 32)]
    [InlineData(12, 46)]
    [InlineData(24, 106)]
    [InlineData(36, 190)]
    [InlineData(50, 310)]
    public void TheTargetGrowsWithTheLevel(int level, int target) => Assert.Equal(target, TrainingCheck.Target(level));
}
