using Kelvorn.Backend;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.Play;

/// <summary>
/// What the menu and economy tests set up around a played game: a changed copy of the shipped seed for the backend
/// to serve, and the backend's stored rows of a player (what earlier play would have left there).
/// </summary>
public sealed partial class PlayedGame
{
    /// <summary>A copy of the shipped seed data with the change made, written to a file of its own; its path.</summary>
    public static string SeedWith(Action<JObject> change)
    {
        using var stream = typeof(BackendServer).Assembly.GetManifestResourceStream("Kelvorn.Backend.seed.json")!;
        using var reader = new StreamReader(stream);
        var seed = JObject.Parse(reader.ReadToEnd());
        change(seed);
        string path = Path.Combine(Path.GetTempPath(), "kelvorn-seed-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, seed.ToString());
        return path;
    }

    /// <summary>Runs against the backend's database file (rows the endpoints read afresh on every request).</summary>
    public T Backend<T>(Func<SqliteConnection, T> act)
    {
        using var db = new SqliteConnection("Data Source=" + Path.Combine(_dir, "servers", "backend", "kelvorn.sqlite"));
        db.Open();
        return act(db);
    }

    public long Scalar(string sql, params (string Name, object Value)[] parameters) => Backend(db =>
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return Convert.ToInt64(command.ExecuteScalar() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
    });

    /// <summary>The backend's id of a player's account.</summary>
    public long UserIdOf(PlayedClient player) => Scalar("SELECT id FROM users WHERE nickname = $n", ("$n", player.Name));
}

public sealed partial class PlayedClient
{
    /// <summary>
    /// Clicks the button labelled so once it has stopped moving and nothing covers it (a window sliding in carries
    /// its buttons along, a dialog fading in lies under the window it opened from until it is up): the player waits
    /// for the window, then taps.
    /// </summary>
    public void ClickSteady(string label, double seconds = 10) => ClickSteady(() => FindButton(label), label, seconds);

    /// <summary>As <see cref="ClickSteady(string, double)"/>, for an element found otherwise (a text field has no label).</summary>
    public void ClickSteady(Func<Kelvorn.Engine.UI.Selectable?> find, string what, double seconds = 10)
    {
        System.Numerics.Vector2? last = null;
        Kelvorn.Engine.UI.Selectable? button = null;
        int still = 0;
        bool steady = Game.StepUntil(() =>
        {
            button = find();
            if (button == null) { still = 0; last = null; return false; }
            var at = ScreenCentre(button.RectTransform);
            var top = Within(() => Ui.Events.Raycast(at));
            bool onTop = top != null && Kelvorn.Engine.UI.UiEventSystem.FindHandler<Kelvorn.Engine.UI.Selectable>(top, out _) == button;
            still = onTop && last is { } l && System.Numerics.Vector2.Distance(l, at) < 0.5f ? still + 1 : 0;
            last = at;
            return still >= 4;
        }, seconds);
        if (!steady) throw new Xunit.Sdk.XunitException($"{Name}: no steady \"{what}\" on the screen: {Screen()}");
        Click(button!, what);
    }
}
