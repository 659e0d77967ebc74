using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.Look.Outfit;
using Microsoft.Data.Sqlite;

namespace Kelvorn.Game.Tests.Play;

// What the effect tests need of a played game: two players in one lobby zone, a stronger fighter, and a
// look at the pieces and effects a client draws.
public sealed partial class PlayedGame
{
    /// <summary>Both players enter the first lobby zone from the lobby's buttons and see each other's fighter.</summary>
    public void EnterZoneTogether(PlayedClient a, PlayedClient b)
    {
        foreach (var p in new[] { a, b })
        {
            p.Click("Enter the world");
            p.Click("Zone 1", 20);
            Until(p, () => p.Playing, "did not reach the lobby zone with a fighter", 40);
        }
        int idA = a.Network!.NetworkId, idB = b.Network!.NetworkId;
        Until(a, () => a.FighterOf(idB) != null && b.FighterOf(idA) != null, "the two players do not see each other");
        Until(a, () => a.Own is { Grounded: true } && b.Own is { Grounded: true }, "the fighters did not land");
    }

    /// <summary>The character of the player with that nickname is stored at the level (the servers read it when the player next enters).</summary>
    public void StoreLevel(string nickname, int level) => StoreCharacter(nickname, "$.level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The character of the player with that nickname has trained its power to the amount (as the training spot would leave it).</summary>
    public void StorePowerTraining(string nickname, int amount) =>
        StoreCharacter(nickname, "$.training_inventories", $"json('[{{\"training_id\":1,\"training_index\":{amount}}}]')", raw: true);

    private void StoreCharacter(string nickname, string path, string value, bool raw = false)
    {
        string db = Path.Combine(_dir, "servers", "backend", "kelvorn.sqlite");
        using var c = new SqliteConnection("Data Source=" + db);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"UPDATE characters SET data = json_set(data, '{path}', {(raw ? value : "$v")}) WHERE user_id = (SELECT id FROM users WHERE nickname = $n)";
        if (!raw) cmd.Parameters.AddWithValue("$v", int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        cmd.Parameters.AddWithValue("$n", nickname);
        Assert.True(cmd.ExecuteNonQuery() > 0, $"{nickname} has no stored character");
    }
}

public sealed partial class PlayedClient
{
    /// <summary>
    /// This client's own fighter, found by its network id (the owner holder is one per thread, and the
    /// clients of a played game share a thread).
    /// </summary>
    public PlayerInstance? Own => Network is { } n ? FighterOf(n.NetworkId)?.SceneObject.GetComponent<PlayerInstance>() : null;

    /// <summary>This client's copy of another player's fighter.</summary>
    public OpponentInstance? CopyOf(PlayedClient other) =>
        other.Network is { } n ? FighterOf(n.NetworkId)?.SceneObject.GetComponent<OpponentInstance>() : null;

    /// <summary>Whether any of the pieces is drawn now.</summary>
    public static bool AnyShown(IEnumerable<OutfitComponent> pieces) => pieces.Any(p => p.Initialized && p.SceneObject.ActiveInHierarchy);

    /// <summary>The effects of the shared pool shown now, by the name of their animation.</summary>
    public IReadOnlyList<(string Name, System.Numerics.Vector2 At)> ShownEffects() => Within(() =>
        Host.Scenes.FindAllActive<EffectConfiguration>()
            .Where(e => e.Enable && e.animator?.Controller != null)
            .Select(e => (e.animator!.Controller!.Name, e.Transform.Position))
            .ToList());

    /// <summary>Whether the charge's looping hum is on in this client's match.</summary>
    public bool AuraHumOn => Within(() => Host.Scenes.FindFirstActive<Kelvorn.Game.Match.GameplayComponents>()?.auraSound is { ActiveSelf: true });

    /// <summary>The floating texts shown now.</summary>
    public IReadOnlyList<string> FloatingTexts() => Within(() =>
        Host.Scenes.FindAllActive<FXText>().Where(t => t.SceneObject.ActiveInHierarchy && t.text != null).Select(t => t.text!.Text).ToList());
}
