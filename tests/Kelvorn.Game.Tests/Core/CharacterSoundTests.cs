/*
 * Checks how sound names are picked from a character's keyed groups and from the shared sound
 * database, by exact index or at random. Random picks go through the shared KelvornMath.Random,
 * which the constructor seeds and Dispose restores, so each run draws the same sequence.
 */
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;

namespace Kelvorn.Game.Tests.Core;

// KelvornMath.Random is shared: seeded here and restored after each test.
public sealed class CharacterSoundTests : IDisposable
{
    private readonly Random _old = KelvornMath.Random;

    public CharacterSoundTests() => KelvornMath.Random = new Random(77);

    public void Dispose() => KelvornMath.Random = _old;

    /// <summary>
    /// The second "Death" group must never be reached, as only the first match counts, and "Defeat"
    /// is a group that exists but holds nothing.
    /// </summary>
    private static CharacterSoundProperty Voice() => new()
    {
        Sounds =
        [
            new CharacterSound { hash = "Death", sounds = ["death/a", "death/b", "death/c"] },
            new CharacterSound { hash = "Death", sounds = ["shadowed"] },
            new CharacterSound { hash = "Defeat", sounds = [] },
        ],
    };

    [Theory]
    [InlineData("Death", 1, "death/b")]
    [InlineData("Death", 3, null)]   // past the end
    [InlineData("Death", -1, null)]
    [InlineData("Respaw", 0, null)]  // no such key
    public void GetSoundTakesTheIndexOfTheFirstGroupWithTheKey(string hash, int index, string? expected)
    {
        Assert.Equal(expected, Voice().GetSound(hash, index));
    }

    [Fact]
    public void RandomPicksStayInTheFirstGroupAndCoverIt()
    {
        var voice = Voice();
        var seen = new HashSet<string?>();
        // 400 draws over three clips make a missed clip practically impossible, and any "shadowed"
        // would show up as a fourth entry.
        for (int i = 0; i < 200; i++)
        {
            seen.Add(voice.GetRandomSound("Death"));
            seen.Add(voice.GetSoundOrRandom("Death", 9)); // past the end: a random clip, never nothing
        }
        Assert.Equal(new HashSet<string?> { "death/a", "death/b", "death/c" }, seen);
        // An index inside the group is honoured exactly; the random choice is only for indexes
        // outside it.
        Assert.Equal("death/c", voice.GetSoundOrRandom("Death", 2));
        Assert.Null(voice.GetRandomSound("Respaw"));
        Assert.Null(voice.GetSoundOrRandom("Respaw", 0));
        Assert.Null(voice.GetSoundOrRandom("Defeat", 0)); // an empty group has nothing to give
    }

    [Fact]
    public void TheDatabaseGivesItsGenericEffectsAndRandomPunches()
    {
        var db = new SoundDatabase { punchSounds = ["p1", "p2"], genericFX = ["fx0", "fx1"] };
        Assert.Equal("fx1", db.GenericFX[1]);
        var punches = Enumerable.Range(0, 100).Select(_ => db.GetRandomPunchFX()).ToHashSet();
        Assert.Equal(new HashSet<string?> { "p1", "p2" }, punches);
        // With no punch sounds set, the pick is null rather than an exception.
        Assert.Null(new SoundDatabase().GetRandomPunchFX());
    }
}
