using System.Globalization;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Menus.Character;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Scroll;

namespace Kelvorn.Game.Menus.LocalSlots;

/// <summary>
/// The local-slot front end's upgrade window: a scroll list selling attribute upgrades of the equipped
/// character for diamonds. The price shown comes from the diamond table; the server charges and checks
/// the step itself.
/// </summary>
public class UpgradeController : Singleton<UpgradeController>
{
    public const int DiamondCoinId = (int)CurrencyType.Diamond;
    public const string IncreaseText = "Increase your character's {0} attribute from <color=yellow> {1} </color> to <color=yellow> {2}";
    public const string CompletedText = "You got all the upgrades, your attribute {0} went up from <color=yellow>{1}</color> to <color=yellow>{2}</color>";

    public float width = 200;
    public List<AttributeType> attributes = new();
    public Action? OnPurchaseSucess { get; set; }
    public List<Upgrade> rows = new();

    /// <summary>The window of the scene, made on first use with the attributes the slot's figure has.</summary>
    public static UpgradeController Get()
    {
        var upgrades = Instance;
        if (upgrades != null) return upgrades;
        upgrades = new SceneObject("Upgrade Window").AddComponent<UpgradeController>();
        // Wide enough for a row's bonus text beside its buy button.
        upgrades.width = 420;
        upgrades.attributes.AddRange(new[] { AttributeType.Power, AttributeType.Defense, AttributeType.Energy, AttributeType.Speed });
        return upgrades;
    }

    /// <summary>Diamonds for the next step when c steps are bought: (10 below ten steps, else 20) × (c + 1).</summary>
    public static int DiamondPrice(int currentUpgrade) => (currentUpgrade < 10 ? 10 : 20) * (currentUpgrade + 1);

    private static int EquippedCharacterId => DBAuth.Instance?.EquippedCharacterId ?? -1;

    private static DynamicScrollWindow Window => DynamicScrollWindow.Instance ?? new SceneObject("Scroll window").AddComponent<DynamicScrollWindow>();

    public void Open()
    {
        rows = CreateData(EquippedCharacterId);
        CreateWindow();
    }

    public List<Upgrade> CreateData(int characterId)
    {
        var character = StaticComponents.Instance?.Lua.GetCharacterById(characterId);
        var record = KelvornController.Instance?.Inventory.GetCharacter(characterId);
        return CreateData(character, record);
    }

    /// <summary>One row per offered attribute, in order, for the character's definition and record.</summary>
    public List<Upgrade> CreateData(Fighter.Character? character, DBCharacterData? record)
    {
        var result = new List<Upgrade>();
        var possessions = KelvornController.Instance;
        int diamonds = possessions?.Inventory.GetUserCoin(DiamondCoinId) ?? 0;
        var firstStep = character?.GetFirstTransformationLine()?.GetTransformationByPlacement(0);
        foreach (var type in attributes)
        {
            string name = type.ToString();
            int c = record?.GetCurrentUpgrade(type) ?? 0;
            float f = CharacterUpgradeHandler.Factor(type);
            float v = firstStep?.GetAttribute(type)?.value ?? 0;
            float b = v + f * c;
            // The catalogue's last step, where it knows the line; without one the server alone decides.
            int max = possessions?.Patcher.Upgrades.Find(u => u.type == type)?.maxUpgrades ?? 0;
            bool available = max <= 0 || c < max;
            string description = available
                ? string.Format(CultureInfo.InvariantCulture, IncreaseText, name, Number(b), Number(b + f))
                : string.Format(CultureInfo.InvariantCulture, CompletedText, name, Number(v), Number(b));
            result.Add(new Upgrade(name, description.Replace(',', '.'), type, null, null, max)
            {
                CurrentUpgrade = c,
                upgradeAvaiable = available,
                PriceSettings = (DiamondCoinId, DiamondPrice(c), diamonds),
            });
        }
        return result;
    }

    /// <summary>An attribute value as the rows write it: at most two decimals, with a decimal point.</summary>
    public static string Number(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    public void CreateWindow()
    {
        var window = Window;
        if (window.GetTemplate<UpgradeTemplate>() == null)
            window.templateData.Add(BaseScrollRectElement.MakeTemplate<UpgradeTemplate>(UpgradeTemplate.Builder));
        window.SetVertical();
        window.ExternalOpen(() =>
        {
            window.UI?.SetTittle(TranslateHandler.GetMessage("a68", "upgrades"));
            window.UI?.SetTittle("upgrades");
            window.RequestWindow(width, false);
            window.Window.OverrideScrollPadding(new System.Numerics.Vector2(0, -10), OverrideVector.Y);
            window.OverrideLimit(Limit.Size, 300);
            window.ConfigureBackButton(() => window.ExternalClose(Dispose));
            window.RequestWindow<UpgradeTemplateManager, UpgradeTemplate, Upgrade>(rows, OnSelect, true);
            window.Centralize();
        });
    }

    /// <summary>A row's buy button: the window deaf under the overlay until the server answers.</summary>
    public void OnSelect(Upgrade data, int placement)
    {
        var upgrades = DBUpgradeController.Instance;
        if (upgrades == null) return;
        Busy(true);
        upgrades.PurchaseUpgrade(EquippedCharacterId, data.Type, DiamondCoinId, () =>
        {
            rows = CreateData(EquippedCharacterId);
            var window = Window;
            var list = window.GetData<UpgradeTemplateManager>();
            float scroll = list?.ScrollRect?.VerticalNormalizedPosition ?? 1;
            window.UpdateWindow<UpgradeTemplateManager, UpgradeTemplate, Upgrade>(rows, OnSelect, false, new ClearOptions(false, false));
            if (list?.ScrollRect != null) list.ScrollRect.VerticalNormalizedPosition = scroll;
            MenuEvents.Instance?.UpdateCurrency();
            Busy(false);
            OnPurchaseSucess?.Invoke();
            Log.Write("Purchase sucess");
        }, error =>
        {
            Log.Write(error.code.ToString(CultureInfo.InvariantCulture));
            Log.Write("Purchase fail");
            Busy(false);
        });
    }

    private static void Busy(bool busy)
    {
        CanvasManager.Instance?.EnableRaycast(DynamicScrollWindow.CanvasCode, !busy);
        GenericsManager.Instance?.EnableLoading(busy);
    }

    public void Dispose() => OnPurchaseSucess = null;
}
