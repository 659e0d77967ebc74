using System.Globalization;
using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Menus.Character;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Scroll;
using Kelvorn.Game.UI.Widgets;
using Kelvorn.Game.UI.Theme;
using FighterCharacter = Kelvorn.Game.Fighter.Character;

namespace Kelvorn.Game.Menus.BaseMenu;

/// <summary>
/// The transformation window of the simple set's character screen: one tab per transformation line of
/// the shown character and one card per step of the selected line. A locked step is bought with a
/// chosen currency; a second tap on an owned line's tab chooses it (or, when it is already the chosen
/// one, goes back to the base line), and the choice is saved when the window is left.
/// </summary>
public class TransformationMenu : Singleton<TransformationMenu>
{
    public const string EquipTitle = "Equip", UnequipTitle = "Unequip";
    public const string SyncErrorMessage = "Error on sync transformation";
    public const string UnreadableMessage = "The transformations could not be read. Please try again.";
    /// <summary>The line a character goes back to when its chosen line is unequipped.</summary>
    public const int BaseLineId = 1;

    /// <summary>The owned steps of one character, as the backend last gave them.</summary>
    public sealed class CharacterTransformations
    {
        public int characterId;
        public List<DBInventoryTransformation> transformations = new();

        public CharacterTransformations(int characterId, List<DBInventoryTransformation> transformations)
        {
            this.characterId = characterId;
            this.transformations = transformations;
        }
    }

    public HorizontalDynamicScroll? scroll;
    public List<TransformationTemplateData> transformations = new();
    public Action<DBCharacterData>? onChangeTransformation;
    public FighterCharacter? tempCharacter;
    public DBCharacterData? tempDBCharacter;
    public CharacterTransformationLine? tempTransformationLine;
    public CharacterTransformations? characterTransformations;
    public int tempTransformationId = -1;
    public int lastSelectedTabIndex = -1;

    private HorizontalDynamicScroll? Window => Kelvorn.Engine.Scene.Alive.Is(scroll) ? scroll : HorizontalDynamicScroll.instance;

    private static DBCharacterController? Requests => DBCharacterController.Instance;

    public void Request(FighterCharacter character, Action<DBCharacterData>? onChangeTransformation)
    {
        this.onChangeTransformation = onChangeTransformation;
        tempCharacter = character;
        tempDBCharacter = KelvornController.Instance?.Inventory.GetCharacter(character.characterId);
        if (tempDBCharacter == null) return;
        tempTransformationId = tempDBCharacter.transformation_id;
        if (characterTransformations?.characterId == character.characterId)
        {
            CreateWindow();
            return;
        }
        int id = character.characterId;
        BaseMenuRequests.Send(() => Requests?.GetCharacterTransformations(id, text =>
        {
            var owned = BaseMenuRequests.ParseTransformations(text);
            if (owned == null)
            {
                BaseMenuRequests.Fail(UnreadableMessage);
                return;
            }
            characterTransformations = new CharacterTransformations(id, owned);
            BaseMenuRequests.Done(CreateWindow);
        }, error =>
        {
            Log.Write(error.code.ToString(CultureInfo.InvariantCulture));
            BaseMenuRequests.FailQuietly(error);
        }));
    }

    public void EquipTransformation(int transformationId) => tempTransformationId = transformationId;

    /// <summary>The steps of the shown character that the backend says it owns in a line.</summary>
    public List<DBInventoryTransformation> OwnedSteps(int lineId)
        => characterTransformations?.transformations.Where(t => t.transformation_id == lineId).ToList() ?? new List<DBInventoryTransformation>();

    public void CreateWindow()
    {
        var window = Window;
        var character = tempCharacter;
        if (window == null || character == null) return;
        if (window.templateData.Find(t => t is TransformationTemplate) == null)
            window.templateData.Add(BaseScrollRectElement.MakeTemplate<TransformationTemplate>(TransformationTemplate.Builder));
        transformations.Clear();
        var first = character.GetFirstTransformationLine();
        if (first != null) ConfigureRows(first);
        window.ConfigureBackButton(OnLeave);
        window.ExternalOpen(() =>
        {
            window.RequestVertical(TabButtons(character), null);
            OnSelectTab(false, 0);
            window.VerticalHandler?.OnSelectElement(0);
        });
    }

    /// <summary>One tab per line of the character: the equip choice for an owned line, the line's name otherwise.</summary>
    private List<ButtonData> TabButtons(FighterCharacter character)
    {
        var tabs = new List<ButtonData>();
        foreach (var line in character.transformations)
        {
            string title = OwnedSteps(line.transformationId).Count == 0
                ? TranslateHandler.GetMessage(line.nameHash, line.nameHash)
                : line.transformationId == tempTransformationId ? UnequipTitle : EquipTitle;
            tabs.Add(new ButtonData(title, index => OnSelectTab(true, index)));
        }
        return tabs;
    }

    public void OnSelectTab(bool playButtonSound, int index)
    {
        if (playButtonSound) SoundManager.Instance?.PlayButtonSound();
        var character = tempCharacter;
        var window = Window;
        if (character == null || index < 0 || index >= character.transformations.Count) return;
        var line = character.transformations[index];
        tempTransformationLine = line;
        bool owned = OwnedSteps(line.transformationId).Count > 0;
        var tab = window?.VerticalHandler?.GetVerticalButton(index);
        if (owned)
        {
            bool chosen = line.transformationId == tempTransformationId;
            if (index == lastSelectedTabIndex)
            {
                tempTransformationId = chosen ? BaseLineId : line.transformationId;
                tab?.SetupTittle(chosen ? EquipTitle : UnequipTitle);
            }
            else tab?.SetupTittle(chosen ? UnequipTitle : EquipTitle);
        }
        lastSelectedTabIndex = index;
        window?.VerticalHandler?.OnSelectElement(index);
        ConfigureRows(line);
        window?.RequestWindow<TransformationTemplateHandler, TransformationTemplate, TransformationTemplateData>(transformations, OnSelectElement);
    }

    /// <summary>One card per step of the line; the first step is always open.</summary>
    public void ConfigureRows(CharacterTransformationLine line)
    {
        tempTransformationLine = line;
        var owned = OwnedSteps(line.transformationId);
        var sprites = StaticComponents.Instance?.Lua.spriteDatabase;
        transformations.Clear();
        for (int i = 0; i < line.transformations.Count; i++)
        {
            var step = line.transformations[i];
            transformations.Add(new TransformationTemplateData
            {
                icon = sprites?.GetSprite(step.icon) ?? (step.icon.Length > 0 ? ThemeIcons.Make(step.icon) : null),
                transformation = step.index,
                attributes = step.attributes,
                OnPurchaseEvent = OnRequestPurchase,
                unlocked = i == 0 || owned.Exists(o => o.transformation_index == step.index),
            });
        }
    }

    public void OnSelectElement(TransformationTemplateData row, int index) => Log.Write("a");

    /// <summary>A locked step's buy button: the window closes, then the prices, the currency and the purchase.</summary>
    public void OnRequestPurchase(int index)
    {
        SoundManager.Instance?.PlayButtonSound();
        var character = tempCharacter;
        var line = tempTransformationLine;
        if (character == null || line == null) return;
        int lineId = line.transformationId;
        void Buy() => BaseMenuRequests.PriceThenBuy(
            (ok, fail) => Requests?.GetTransformationPrices(character.characterId, lineId, index, ok, fail),
            price => PurchaseTransformation(character, lineId, index, price.coin_id));
        var window = Window;
        if (window != null) window.ExternalClose(Buy);
        else Buy();
    }

    /// <summary>Sends the purchase (the wait dialog is already open); on success the window is built again with the new step.</summary>
    public void PurchaseTransformation(FighterCharacter character, int transformationId, int transformationIndex, int currencyType)
        => Requests?.PurchaseTransformation(character.characterId, transformationId, transformationIndex, currencyType, (record, owned) =>
        {
            MenuEvents.Instance?.UpdateCurrency();
            CharacterManager.Instance?.ConfigureCharacterTransformation(record);
            lastSelectedTabIndex = -1;
            tempDBCharacter = record;
            characterTransformations = new CharacterTransformations(character.characterId, owned);
            onChangeTransformation?.Invoke(record);
            BaseMenuRequests.Done(CreateWindow);
        }, BaseMenuRequests.FailWith(CharacterNotices.TransformationPurchase));

    /// <summary>The back button: the chosen line is saved when it differs from the record's.</summary>
    public void OnLeave()
    {
        lastSelectedTabIndex = -1;
        var record = tempDBCharacter;
        var character = tempCharacter;
        if (record == null || character == null || tempTransformationId == record.transformation_id) return;
        RequestEquipTransformation(character.characterId, tempTransformationId);
    }

    public void RequestEquipTransformation(int characterId, int transformationId)
        => BaseMenuRequests.Send(() => Requests?.SetCharacterTransformationId(characterId, transformationId, record => BaseMenuRequests.Done(() =>
        {
            tempDBCharacter = record;
            CharacterManager.Instance?.ConfigureCharacterTransformation(record);
            if (tempCharacter != null) LobbyMenuController.Instance?.UpdateFaceset(tempCharacter, record);
            onChangeTransformation?.Invoke(record);
            Log.Write("Sync sucess");
        }), _ => BaseMenuRequests.Fail(SyncErrorMessage)));
}
