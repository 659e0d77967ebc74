using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Menus.Character;
using Kelvorn.Game.UI.Currency;
using Kelvorn.Game.UI.Flexible;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Menus.BaseMenu;

/// <summary>
/// How the simple set's screens talk to the backend: the wait dialog opens first and the request goes
/// once it is open; a success closes it and the flow goes on when it has closed; a failure turns it into
/// the flow's message with a close button.
/// </summary>
public static class BaseMenuRequests
{
    public const string NoPricesMessage = "This is not on sale right now.";

    /// <summary>Buying an attribute upgrade.</summary>
    public static readonly IReadOnlyDictionary<int, string> UpgradePurchase = new Dictionary<int, string>
    {
        [1] = "O usuário não tem o personagem",
        [2] = "O upgrade não está disponível para esta moeda",
        [3] = "Dinheiro Insuficiente",
        [-1] = CharacterNotices.Unknown,
    };

    public static FlexibleWindow Dialog => FlexibleWindow.Instance ?? new SceneObject("Dialog").AddComponent<FlexibleWindow>();

    /// <summary>Opens the wait dialog and sends the request once it is open.</summary>
    public static void Send(Action send)
    {
        var dialog = Dialog;
        dialog.Clear();
        dialog.OnNetworkRequest(send);
    }

    /// <summary>Closes the wait dialog; the flow goes on once it has closed.</summary>
    public static void Done(Action? then) => Dialog.Close(then);

    /// <summary>The wait dialog becomes a message with a close button.</summary>
    public static void Fail(string message)
    {
        var dialog = Dialog;
        dialog.OverrideNotice(message, () => dialog.Close(null));
    }

    /// <summary>A failure handler that shows the flow's message for the first field error's code.</summary>
    public static Action<DBRequestError> FailWith(IReadOnlyDictionary<int, string> table) => error =>
    {
        if (error.code == CharacterNotices.ValidationStatus) Log.Write("Code: " + error.GetErrorParamCode().ToString(System.Globalization.CultureInfo.InvariantCulture));
        Fail(CharacterNotices.MessageFor(table, error));
    };

    /// <summary>A request with no message of its own failed: the player is told that nothing changed.</summary>
    public static void FailQuietly(DBRequestError error) => Fail(CharacterNotices.FailedMessage(error));

    /// <summary>
    /// Asks for an item's prices, lets the player pick a currency, then buys with it: each request with
    /// the wait dialog. A reply without prices says so.
    /// </summary>
    public static void PriceThenBuy(Action<Action<string>, Action<DBRequestError>> requestPrices, Action<DBPrice> buy)
    {
        Send(() => requestPrices(text =>
        {
            var prices = ParsePrices(text);
            if (prices.Count == 0)
            {
                Fail(NoPricesMessage);
                return;
            }
            Done(() =>
            {
                var picker = CurrencyPicker.Instance;
                if (picker == null)
                {
                    Log.Write("No currency picker in the scene.");
                    return;
                }
                picker.Request(prices, price => Send(() => buy(price)), null);
            });
        }, FailQuietly));
    }

    /// <summary>The prices of a price reply: a bare list, or the list under "prices".</summary>
    public static List<DBPrice> ParsePrices(string text)
    {
        try
        {
            var token = JToken.Parse(text);
            var list = token is JObject o ? o["prices"] : token;
            return list is JArray array ? array.ToObject<List<DBPrice>>() ?? new List<DBPrice>() : new List<DBPrice>();
        }
        catch (Newtonsoft.Json.JsonException)
        {
            Log.Write("A price reply could not be read.");
            return new List<DBPrice>();
        }
    }

    /// <summary>The owned transformation steps of a reply: a bare list, or the list under "transformations".</summary>
    public static List<DBInventoryTransformation>? ParseTransformations(string text)
    {
        try
        {
            var token = JToken.Parse(text);
            var list = token is JObject o ? o["transformations"] : token;
            return list is JArray array ? array.ToObject<List<DBInventoryTransformation>>() : null;
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return null;
        }
    }
}
