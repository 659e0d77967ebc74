using System.Globalization;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn;

/// <summary>
/// The standalone test HUD: name, score and experience of a user, and its currencies from a JSON text.
/// In debug builds the M key fills it from its own fields.
/// </summary>
public class MenuHUD : Behaviour
{
    public string coinsquery = "";
    public DBUser? user;
    public List<DBElement<CurrencyType>> coins = new();
    public Label? username_text;
    public Label? score_text;
    public Label? experience_text;

    public void Configure(DBUser? user, int score)
    {
        if (username_text != null) username_text.Text = "name: " + (user?.nickname ?? "");
        if (score_text != null) score_text.Text = "score: " + score.ToString(CultureInfo.InvariantCulture);
        if (experience_text != null) experience_text.Text = "exp: 0";
    }

    /// <summary>The amounts under "coins" of the query text; none when the text is not such a list.</summary>
    public static List<DBElement<CurrencyType>> ReadCoins(string query)
    {
        try
        {
            return JObject.Parse(query)["coins"]?.ToObject<List<DBElement<CurrencyType>>>() ?? new();
        }
        catch (JsonException)
        {
            return new();
        }
    }

#if DEBUG
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.M)) return;
        Configure(user, 50);
        coins = ReadCoins(coinsquery);
        CurrencyHUD.Instance?.Configure(coins);
    }
#endif
}
