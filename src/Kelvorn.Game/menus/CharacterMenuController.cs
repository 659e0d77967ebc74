/*
 * Drives the character window: it picks a character, reads its record from the inventory and shows
 * the figure, badge, texts and attribute bars. OnAwake wires the buttons and hands each tab
 * handler this window and its callbacks, so it has to run before OnOpen, which selects a character
 * and then the skins tab. Switching character goes through ConfigureCharacter, which refreshes the
 * held record and owned transformation before drawing the preview. The tab handlers read the same
 * held state through the window. The preview is built by static helpers that merge a skin's outfit
 * with its saved customization and add upgrades to the attributes.
 */
using System.Globalization;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Options;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Preview;
using Kelvorn.Game.Menus.Character;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.BaseProjects;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Game.UI.Widgets;

namespace Kelvorn.Game.Menus;

/// <summary>
/// The character window: the characters of the game one at a time, with the figure in its outfit and
/// transformation, level, experience, badge and attribute bars, the equip or buy button, the side
/// windows, and four tabs (skins, transformations, upgrades, techniques) that read it through
/// <see cref="ICharacterController"/>. Every request blocks the window and shows the loading overlay
/// until its reply or failure.
/// </summary>
public partial class CharacterMenuController : BaseMenuController, ICharacterController
{
    /// <summary>
    /// Busy uses this code to find the canvas whose input it blocks.
    /// </summary>
    public const string CanvasCode = "CharacterWindow";
    public const string PriceFormat = "<sprite={0}> {1}";
    public const string LevelFormat = "Level\t<color=yellow>{0}</color>";
    public const string ExperienceFormat = "<color=yellow>{0}/{1}</color>";
    /// <summary>
    /// These numbers serve both as tab indexes and as window ids: OnSelectTab passes the index
    /// straight to GetWindow, so each side window's WindowId has to match its tab.
    /// </summary>
    public const int SkinsTab = 0, TransformationsTab = 1, UpgradesTab = 2, TechniquesTab = 3;
    /// <summary>The tab that needs a selected owned transformation, and the one opened by a transformation purchase.</summary>
    public const string OwnedTransformationTabKey = "a227", PurchasedTransformationTabKey = "a178";

    /// <summary>The window's controls.</summary>
    [Serializable]
    public class UI
    {
        /// <summary>
        /// Any of these controls may be left unassigned; every setter below checks its control and
        /// skips it when null.
        /// </summary>
        public Button? actionButton, rightButton, leftButton, missionButton, statisticsButton, rankingButton, closeButton;
        public Image? actionButtonImage;
        public Label? tittle_text, character_text, experience_text, level_text, actionButtonText, statisticsButtonText;
        public Image? classificationImage;

        public void EnableActionButton(bool arg) { if (actionButton != null) actionButton.Interactable = arg; }

        /// <summary>
        /// Sets the statistics button as well. To give the two buttons different states, call
        /// EnableStatisticsButton afterwards.
        /// </summary>
        public void EnableMissionButton(bool arg)
        {
            if (missionButton != null) missionButton.Interactable = arg;
            EnableStatisticsButton(arg);
        }

        public void EnableStatisticsButton(bool arg) { if (statisticsButton != null) statisticsButton.Interactable = arg; }

        public void SetClassification(Sprite? sprite) { if (classificationImage != null) classificationImage.Sprite = sprite; }

        public void SetButtonImage(Sprite? sprite) { if (actionButtonImage != null) actionButtonImage.Sprite = sprite; }

        public void SetActionButtonText(string text) { if (actionButtonText != null) actionButtonText.Text = text; }

        public void SetActionButtonPriceText(string text) => SetActionButtonText(text);

        public void Configure(string title) { if (tittle_text != null) tittle_text.Text = title; }

        public void ConfigureCharacterName(string name) { if (character_text != null) character_text.Text = name; }

        public void ConfigureCharacterExperience(int level, int experience, int experienceToNextLevel)
        {
            if (level_text != null) level_text.Text = string.Format(CultureInfo.InvariantCulture, LevelFormat, level);
            // Invariant culture keeps the numbers the same in every language. Experience 120 with
            // 500 to reach shows as a yellow 120/500.
            if (experience_text != null) experience_text.Text = string.Format(CultureInfo.InvariantCulture, ExperienceFormat, experience, experienceToNextLevel);
        }
    }

    public UI _ui = new();
    public AttributeHUDController? attributeHUDController;
    public PaintableElementManager? paintableElementManager;
    public StoreTabManager? storeTabManager;
    public CharacterSkinHandler? characterSkinHandler;
    public CharacterTransformationHandler? characterTransformationHandler;
    public CharacterUpgradeHandler? characterUpgradeHandler;
    public CharacterTechniqueHandler? characterTechniqueHandler;
    public Sprite? purchaseSprite, disabledSprite, equipSprite, saveSprite;

    public Fighter.Character? _tempCharacter;
    /// <summary>
    /// Starts as an empty record, so readers don't meet null before the first character is
    /// configured. After that it is null whenever the inventory gives no record for the shown
    /// character.
    /// </summary>
    public DBCharacterData? _tempDBCharacterData = new();
    /// <summary>
    /// The owned entry for the transformation on show, or null when the record doesn't hold it.
    /// </summary>
    public DBInventoryTransformation? _tempDBInventoryTransformation;
    private Action? onCloseEvent;
    public Action<DBCharacterData>? OnChangeCharacter;
    public Action<DBCharacterData>? OnChangeCharacterSkin;
    public Action? actionButtonEvent;
    /// <summary>
    /// Empty until OnAwake collects the side windows, so GetWindow finds nothing before then.
    /// </summary>
    public IWindow[] windows = Array.Empty<IWindow>();
    public IWindow? activeWindow;

    public bool AllowClickClose = true;
    public bool AllowClickActionButton = true;
    public bool AllowClickRanking = true;
    public bool AllowRightArrow = true;
    public bool AllowLeftArrow = true;
    private bool _allowSelectTab = true;
    private bool _allowPreviewOutfits = true;

    /// <summary>
    /// The manager keeps its own copy of the flag and is told only when this is set. A manager
    /// assigned later doesn't learn the value until the next set.
    /// </summary>
    public bool AllowSelectTab
    {
        get => _allowSelectTab;
        set
        {
            _allowSelectTab = value;
            if (storeTabManager != null) storeTabManager.AllowSelectTab = value;
        }
    }

    /// <summary>
    /// Checked here by OnSelectCharacterSkin and copied to the skin handler, so both stop
    /// previewing together.
    /// </summary>
    public bool AllowPreviewOutfits
    {
        get => _allowPreviewOutfits;
        set
        {
            _allowPreviewOutfits = value;
            if (characterSkinHandler != null) characterSkinHandler.AllowPreviewOutfits = value;
        }
    }

    public Fighter.Character? Character => _tempCharacter;
    public DBCharacterData? DBCharacter => _tempDBCharacterData;
    public DBInventoryTransformation? DBTransformation => _tempDBInventoryTransformation;

    /// <summary>
    /// Looked up on each use instead of being kept, so callers must accept null while the shared
    /// components don't exist.
    /// </summary>
    private static Lua? Settings => StaticComponents.Instance?.Lua;
    private static DBInventory? Inventory => KelvornController.Instance?.Inventory;
    private static DBPatcher? Patcher => KelvornController.Instance?.Patcher;

    /// <summary>Blocks the window and shows the loading overlay while a request runs, and undoes both.</summary>
    public static void Busy(bool busy)
    {
        // Uses no window state, which lets a late reply lift the block after the window has been
        // destroyed.
        CanvasManager.Instance?.EnableRaycast(CanvasCode, !busy);
        GenericsManager.Instance?.EnableLoading(busy);
    }

    private static void Sound() => SoundManager.Instance?.PlayButtonSound();

    public void Initialize(Action? onCloseEvent, Action<DBCharacterData>? onChangeCharacter, Action<DBCharacterData>? onChangeCharacterSkin)
    {
        this.onCloseEvent = onCloseEvent;
        OnChangeCharacter = onChangeCharacter;
        OnChangeCharacterSkin = onChangeCharacterSkin;
    }

    /// <summary>Loaded as a screen of the front end's root: the root's close callback comes first.</summary>
    public override void Initialize(object[] data) => Initialize(data.Length > 0 ? data[0] as Action : null, null, null);

    public override void OnAwake()
    {
        windows = SceneObject.GetComponentsInChildren<IWindow>(true);
        _ui.Configure(TranslateHandler.GetMessage("a4", "Characters"));
        // The tab manager and handlers get their callbacks here. OnOpen's first tab selection
        // already relies on them, since it leads to OnSelectTab and a handler's Configure.
        storeTabManager?.Initialize(OnSelectTab);
        var options = GameOptions.instance;
        if (options != null) options.OnChangeLanguageEvent += () => storeTabManager?.UpdateTittle();
        characterSkinHandler?.Initialize(this, OnSelectCharacterSkin, OnActionCharacterSkin, OnSelectEditSkin);
        characterTransformationHandler?.Initialize(this, OnSelectCharacterTransformation, OnRequestPurchaseCharacterTransformation, OnChangeTransformation);
        characterUpgradeHandler?.Initialize(this, OnPurchaseUpgrade);
        characterTechniqueHandler?.Initialize(this, RequestPurchaseTechnique, OnChangeTechnique);
        Wire(_ui.actionButton, InputPurchaseCharacter);
        Wire(_ui.rightButton, () => InputChangeCharacter(true));
        Wire(_ui.leftButton, () => InputChangeCharacter(false));
        Wire(_ui.statisticsButton, InputStatistics);
        Wire(_ui.rankingButton, InputRanking);
        Wire(_ui.missionButton, InputCharacterMissions);
        Wire(_ui.closeButton, Close);
    }

    /// <summary>
    /// A button that isn't assigned is skipped, so a layout may leave out any of them.
    /// </summary>
    private static void Wire(Button? button, Action action) => button?.OnClick.AddListener(() => action());

    public override void OnOpen()
    {
        var settings = Settings;
        int id = DBAuth.Instance?.EquippedCharacterId ?? -1;
        // With no equipped character (-1) the one with id 1 is tried. When the id isn't in the
        // settings, the first character of the list is used, and an empty list leaves no
        // character.
        _tempCharacter = settings?.GetCharacterById(id == -1 ? 1 : id) ?? (settings is { characters.Count: > 0 } ? settings.characters[0] : null);
        ConfigureCharacter();
        // The tab is selected after the character is configured, because the skin handler reads
        // the character and record from this window.
        storeTabManager?.OnClickTab(SkinsTab, false);
        // Selecting the skins tab also sets this button; the call here covers the case where no
        // tab manager is assigned.
        ConfigureCharacterButton();
    }

    public void OnSelectTab(int index, bool byInput)
    {
        if (byInput) Sound();
        // Cleared first, so a save offered by the previous tab can't be pressed from the next one.
        DisposeActionButton();
        activeWindow?.EnableWindow(false);
        activeWindow = GetWindow(index);
        activeWindow?.EnableWindow(true);
        switch (index)
        {
            case SkinsTab:
                characterSkinHandler?.Configure(true);
                // Only the skins tab restores the equip or buy button. The transformation and
                // technique tabs fill it through OfferSave once something has changed.
                ConfigureCharacterButton();
                break;
            case TransformationsTab: characterTransformationHandler?.Configure(true); break;
            case UpgradesTab: characterUpgradeHandler?.Configure(true); break;
            case TechniquesTab: characterTechniqueHandler?.Configure(true); break;
        }
    }

    public IWindow? GetWindow(int id) => Array.Find(windows, w => w.WindowId == id);

    public void InputChangeCharacter(bool right)
    {
        Sound();
        ChangeCharacter(right);
        // ChangeCharacter configures no tab handler, so returning to the skins tab is what
        // rebuilds the tab for the new character.
        storeTabManager?.OnClickTab(SkinsTab, false);
    }

    /// <summary>The next or previous character of the settings' list, wrapping round at both ends.</summary>
    public void ChangeCharacter(bool right)
    {
        if (right ? !AllowRightArrow : !AllowLeftArrow) return;
        var list = Settings?.characters;
        if (list == null || list.Count == 0) return;
        // Gives -1 when no character is shown or it isn't in the list; WrapIndex then picks the
        // first entry going right and the last going left.
        int at = _tempCharacter == null ? -1 : list.FindIndex(c => c.characterId == _tempCharacter.characterId);
        _tempCharacter = list[WrapIndex(at, list.Count, right)];
        ConfigureCharacter();
    }

    /// <summary>The position after (or before) the given one in a list of that size, wrapping round.</summary>
    public static int WrapIndex(int position, int count, bool right)
    {
        // An empty list gives -1, which is no valid position, so a caller has to check the count
        // before indexing. With four entries, right from 3 gives 0 and left from 0 gives 3.
        if (count <= 0) return -1;
        if (right) return position + 1 >= count ? 0 : position + 1;
        return position <= 0 ? count - 1 : position - 1;
    }

    /// <summary>
    /// Refreshes the figure and texts only; the open tab and the action button are left as they
    /// are.
    /// </summary>
    public void SelectCharacter(Fighter.Character character)
    {
        _tempCharacter = character;
        ConfigureCharacter();
    }

    public void ConfigureCharacter() { if (_tempCharacter != null) ConfigureCharacter(_tempCharacter); }

    /// <summary>
    /// Shows the first transformation, first skin and level 0 unless the inventory record says
    /// otherwise. The preview works on the held character, not on this argument, so the held one
    /// must already be the same character.
    /// </summary>
    public void ConfigureCharacter(Fighter.Character character)
    {
        // Stored before the preview runs, since PreviewTransformation takes the skin's
        // customization from this field.
        _tempDBCharacterData = Inventory?.GetCharacter(character.characterId);
        var line = character.GetFirstTransformationLine();
        int lineId = line?.transformationId ?? 0;
        int index = line is { transformations.Count: > 0 } ? line.transformations[0].index : 0;
        int skinId = character.characterOutfits.Count > 0 ? character.characterOutfits[0].networkId : 0;
        int level = 0, experience = 0;
        DBInventoryTransformation? owned = null;
        List<DBCharacterUpgrade>? upgrades = null;
        var record = _tempDBCharacterData;
        if (record != null)
        {
            upgrades = record.upgrades;
            // A record without statistics adds only its upgrades; level, skin and transformation
            // keep their defaults and no owned entry is looked up.
            if (record.statistics != null)
            {
                level = record.statistics.level;
                experience = record.statistics.experience;
                skinId = record.skin_id;
                var first = record.equippedTransformationSlots.FirstOrDefault()?.inventoryTransformation;
                if (first != null)
                {
                    lineId = first.transformation_id;
                    index = first.transformation_index;
                }
                // Uses the equipped transformation when there is one and the default otherwise,
                // and is null when the record lacks it.
                owned = record.GetTransformation(lineId, index);
            }
        }
        _tempDBInventoryTransformation = owned;
        // An equipped line the character doesn't have falls back to its first line, as the preview
        // does, so bars and figure agree on the line.
        var shownLine = character.GetTransformationLine(lineId) ?? line;
        PreviewTransformation(lineId, index, skinId);
        if (shownLine is { transformations.Count: > 0 }) ConfigureAttributes(shownLine.GetTransformation(index), upgrades);
        _ui.ConfigureCharacterName(character.characterName);
        var (l, e, next) = Experience.GetStoredCharacterExperience(level, experience);
        _ui.ConfigureCharacterExperience(l, e, next);
    }

    /// <summary>The figure in that transformation and skin, with the skin's saved customization.</summary>
    public void PreviewTransformation(int transformationId, int transformationIndex, int skinId)
    {
        var character = _tempCharacter;
        var settings = Settings;
        if (character == null || settings == null) return;
        var line = character.GetTransformationLine(transformationId) ?? character.GetFirstTransformationLine();
        if (line == null || line.transformations.Count == 0) return;
        var transformation = line.GetTransformation(transformationIndex);
        // The sprite is named by the number of the classification, not its name: value 2 asks for
        // character_classification_2. The badge is set even when the figure can't be drawn for
        // want of a body or manager.
        _ui.SetClassification(settings.spriteDatabase.GetSprite("character_classification_" + ((int)transformation.classification).ToString(CultureInfo.InvariantCulture)));
        var body = settings.GetRace(transformation.bodyPropertyId);
        var outfit = PreviewOutfit(character, line, transformation, transformationIndex, skinId, _tempDBCharacterData);
        if (paintableElementManager == null || body == null) return;
        // The old figure is cleared before the new one is requested. The request gets the id of
        // the line actually used, which differs from the argument after a fallback.
        paintableElementManager.Dispose(false);
        paintableElementManager.Request(body, outfit, transformationIndex, line.transformationId);
    }

    /// <summary>The pieces of a skin in a transformation: its override outfit or the skin's own, changed by the saved customization.</summary>
    public static List<InventoryElement> PreviewOutfit(Fighter.Character character, CharacterTransformationLine line, CharacterTransformation transformation, int transformationIndex, int skinId, DBCharacterData? record)
    {
        var catalogue = OutfitCatalogue.Current;
        var overrideOutfit = line.GetOutfit(transformationIndex, skinId);
        // An override outfit for this transformation and skin wins. Otherwise the game
        // controller's outfit is used, then the character's own skin definition, and an empty list
        // when none exists.
        var outfit = overrideOutfit != null
            ? overrideOutfit.GetConvertedOufit(catalogue.RecordIdOf)
            : GameController.Instance?.GetOufit(character, skinId) ?? character.GetOutfitProperty(skinId)?.GetConvertedOufit(catalogue.RecordIdOf) ?? new List<InventoryElement>();
        var equipped = record?.GetSkin(skinId)?.customizationInventories?.equippedItems;
        var data = equipped?.data;
        // Without a record, a saved entry for this skin or its data, the outfit is shown
        // uncustomized.
        if (equipped == null || data == null) return outfit;
        if (data.additionalElements is { Count: > 0 })
        {
            var added = data.additionalElements.Where(a => a != null).Select(a => new InventoryElement(a)).ToList();
            // The added pieces were saved for one body. When the transformation uses another, they
            // are exchanged for their counterparts before being merged.
            if (equipped.bodyId != transformation.bodyPropertyId && GameController.Instance != null)
                added = GameController.Instance.ConfigureRelativeItems(added, equipped.bodyId, transformation.bodyPropertyId);
            // Pieces with the same key are taken out before the new ones go in; in the reverse
            // order this would delete the added pieces too.
            foreach (var piece in added) outfit.RemoveAll(p => p.key == piece.key);
            outfit.AddRange(added);
        }
        // Removals come last, so a key that is both added and removed ends up absent. An outfit
        // with keys A and B, a new A added and B removed, ends with only the new A.
        if (data.removedElements != null)
            for (int i = data.removedElements.Count - 1; i >= 0; i--)
            {
                string key = data.removedElements[i];
                outfit.RemoveAll(p => p.key == key);
            }
        return outfit;
    }

    public void ConfigureAttributes(CharacterTransformation characterTransformation, List<DBCharacterUpgrade>? upgrades)
        => attributeHUDController?.Configure(CalculeAttributes(characterTransformation.attributes, upgrades));

    /// <summary>
    /// The bar titles are the names of the attribute types as written in the enum.
    /// </summary>
    public static List<(string Title, float Amount)> CalculeAttributes(List<Fighter.AttributeFactor> attributes, List<DBCharacterUpgrade>? upgrades)
        => CalculeAttribute(attributes, upgrades).Select(a => (a.Type.ToString(), a.Value)).ToList();

    /// <summary>
    /// One bar per attribute entry: (every value of that type + factor × step of every upgrade of that
    /// type) / 10, the factor coming from the settings and 0.1 where they give none.
    /// </summary>
    public static List<(AttributeType Type, float Value)> CalculeAttribute(List<Fighter.AttributeFactor> attributes, List<DBCharacterUpgrade>? upgrades)
    {
        var result = new List<(AttributeType, float)>(attributes.Count);
        foreach (var entry in attributes)
        {
            var type = entry.Type;
            // Entries of one type are summed, yet each still gives its own bar. Values 20 and 10
            // with factor 0.1 and an upgrade at step 5 make 30.5, so both bars show 3.05.
            float sum = attributes.Where(a => a.Type == type).Sum(a => a.value);
            if (upgrades != null)
            {
                float factor = CharacterUpgradeHandler.Factor(type);
                // An upgrade's id is the number of its attribute type and its index is the step.
                // An upgrade whose type has no entry in the attributes adds no bar.
                sum += upgrades.Where(u => u.id == (int)type).Sum(u => factor * u.index);
            }
            result.Add((type, sum / 10f));
        }
        return result;
    }

    /// <summary>
    /// Reads the current record only for the level and experience texts and doesn't replace the
    /// held one. Without a record or statistics the texts stay as they were.
    /// </summary>
    public void UpdateExperience()
    {
        var character = _tempCharacter;
        var record = character == null ? null : Inventory?.GetCharacter(character.characterId);
        if (character == null || record?.statistics == null) return;
        var (l, e, next) = Experience.GetStoredCharacterExperience(record.statistics.level, record.statistics.experience);
        _ui.ConfigureCharacterExperience(l, e, next);
    }

    /// <summary>
    /// Clears only the figure, the same way each new preview does; the selected character and its
    /// record are kept.
    /// </summary>
    public void Dispose() => paintableElementManager?.Dispose(false);
}
