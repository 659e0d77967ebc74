using System.Globalization;
using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Client;

namespace Kelvorn.Game.Menus.Character;

/// <summary>What the character window tells the player when a request fails, chosen per flow by the first field error's code.</summary>
public static class CharacterNotices
{
    public const string Unknown = "erro desconhecido";
    public const int ValidationStatus = 422;

    /// <summary>Equipping a character, buying or equipping a skin.</summary>
    public static readonly IReadOnlyDictionary<int, string> Request = new Dictionary<int, string>
    {
        [1] = "O personagem não está a venda com esta moeda",
        [2] = "O usuário não tem dinheiro o suficiente",
        [3] = "O personagem já foi comprado anteriormente",
        [4] = "Dinheiro insuficiente",
        [5] = LevelTooLow,
        [-1] = Unknown,
    };

    /// <summary>Buying a character.</summary>
    public static readonly IReadOnlyDictionary<int, string> CharacterPurchase = new Dictionary<int, string>
    {
        [1] = "O personagem não está a venda com esta moeda",
        [2] = "O usuário não tem dinheiro o suficiente",
        [3] = "O personagem já foi comprado anteriormente",
        [5] = LevelTooLow,
        [-1] = Unknown,
    };

    /// <summary>The backend's refusal of a purchase the player's level does not reach yet.</summary>
    public const string LevelTooLow = "Insufficient level to complete the action";

    /// <summary>Buying a transformation step.</summary>
    public static readonly IReadOnlyDictionary<int, string> TransformationPurchase = new Dictionary<int, string>
    {
        [1] = "A transformação não está a venda com esta moeda",
        [2] = "Você deve comprar a transformação anterior primeiro",
        [3] = "O usuário não tem dinheiro o suficiente",
        [4] = "A transformação já foi comprada anteriormente",
        [5] = LevelTooLow,
        [-1] = Unknown,
    };

    /// <summary>Buying an outfit piece in the skin editor; other codes show nothing.</summary>
    public static readonly IReadOnlyDictionary<int, string> OutfitPurchase = new Dictionary<int, string>
    {
        [1] = "O Item não está disponível por esta moeda",
        [2] = "dinheiro insuficiente",
    };

    /// <summary>The message for a failure: by code for a validation failure, empty for any other status or a code not in the table.</summary>
    public static string MessageFor(IReadOnlyDictionary<int, string> table, DBRequestError error)
    {
        if (error.code != ValidationStatus) return "";
        return table.TryGetValue(error.GetErrorParamCode(), out var message) ? message : "";
    }

    /// <summary>A failure that has no message of its own: the player is told it did not go through.</summary>
    public static string FailedMessage(DBRequestError error)
        => "That did not go through (" + error.code.ToString(CultureInfo.InvariantCulture)
           + (error.code == ValidationStatus ? " " + error.GetErrorParamCode().ToString(CultureInfo.InvariantCulture) : "")
           + "). Nothing was changed; please try again.";

    public static void ShowFailed(DBRequestError error) => Core.Startup.StartupNotices.Window.OnNotice("error", FailedMessage(error), () => { }, null);

    /// <summary>Logs the code of a validation failure and shows the notice; its close button closes it.</summary>
    public static void Show(string title, IReadOnlyDictionary<int, string> table, DBRequestError error)
    {
        if (error.code == ValidationStatus) Log.Write("Code: " + error.GetErrorParamCode().ToString(CultureInfo.InvariantCulture));
        Core.Startup.StartupNotices.Window.OnNotice(title, MessageFor(table, error), () => { }, null);
    }
}
