/*
 * Drives the character screen from four shared fields: tempCharacter, characterIndex, skinIndex
 * and characterTransformation. OnAwake only picks the starting index; OnChangeCharacter and
 * Initialize lead to ConfigureCharacter, which sets tempCharacter, resets the outfit and step, and
 * redraws the figure, texts, bars and buttons. Ownership is not stored here: Record looks it up in
 * the inventory on each read, and a null record means the character is for sale. Later changes
 * redraw less, through RedrawSkin or ConfigureAttributes. Button handlers do nothing beyond the
 * click sound until a character has been configured.
 */
using System.Globalization;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Look.Preview;
using Kelvorn.Game.Menus.Character;
using Kelvorn.Game.Menus.SocialMenus;
using Kelvorn.Game.UI.BaseProjects;
using FighterCharacter = Kelvorn.Game.Fighter.Character;

namespace Kelvorn.Game.Menus.BaseMenu;

/// <summary>
/// The character screen of the simple base menu set: one character of the settings at a time with its
/// figure in the chosen outfit, level, experience, kills and deaths and attribute bars; buys or equips
/// the character and its outfits, and opens its transformations, upgrades and ranking.
/// </summary>
public partial class CharacterMenuController : BaseMenuController
{
    public const string LevelFormat = "<color=yellow>LV: </color> {0} ";
    public const string ExperienceFormat = "<color=yellow>Experience: </color> {0} ";
    public const string NotOwned = "-";

    /// <summary>The screen's level, experience, kills-and-deaths texts and its attribute bars.</summary>
    [Serializable]
    public class AttributeHUD
    {
        public Label? levelText, expText, KDText;
        public readonly List<BaseAttributeHUD> huds = new();
    }

    public AttributeHUD attributeHUD = new();
    public TransformationMenu? transformationMenu;
    public CharacterMenuControllerUI? _ui;
    public Label? characterName_text;
    /// <summary>The picker's picture of the shown character.</summary>
    public Image? faceImage;
    public PaintableElementManager? paintableElementManager;
    /// <summary>
    /// Null until the first ConfigureCharacter. Record, Preview and the bars read it, so it has to
    /// be set before they run.
    /// </summary>
    public FighterCharacter? tempCharacter;
    /// <summary>
    /// A position in characterOutfits, not an outfit's networkId; ConfigureCharacter resets it for
    /// each character shown.
    /// </summary>
    public int skinIndex;
    /// <summary>
    /// A zero-based position in the settings' character list, not a characterId.
    /// </summary>
    public int characterIndex;
    /// <summary>
    /// Compared with a step's own index value in Preview, so it is not a position in the line's
    /// list.
    /// </summary>
    public int characterTransformation;

    private static CharacterMenuController? s_instance;

    public static CharacterMenuController? Instance
    {
        get
        {
            // The cached screen may have been destroyed with its scene, so it is checked for being
            // alive and searched for again when it is not.
            if (!Kelvorn.Engine.Scene.Alive.Is(s_instance)) s_instance = Kelvorn.Engine.Scene.SceneObject.FindFirstActive<CharacterMenuController>();
            return s_instance;
        }
    }

    private static Lua? Settings => StaticComponents.Instance?.Lua;

    private static DBInventory? Inventory => KelvornController.Instance?.Inventory;

    /// <summary>The user's record of the shown character; none when the user does not own it.</summary>
    public DBCharacterData? Record => tempCharacter == null ? null : Inventory?.GetCharacter(tempCharacter.characterId);

    public override void OnOpen() => ScreenFade.TakeInput(this, true);

    public override void OnClose() => ScreenFade.TakeInput(this, false);

    public override void OnAwake()
    {
        s_instance = this;
        ScreenFade.Prepare(this);
        var list = Settings?.characters;
        int equipped = DBAuth.Instance?.EquippedCharacterId ?? -1;
        // FindIndex gives -1 when no entry has the equipped id, and a missing list gives 0; either
        // way the screen starts at the first character. Nothing is drawn yet.
        characterIndex = Math.Max(0, list?.FindIndex(c => c.characterId == equipped) ?? 0);
    }

    /// <summary>The character picker moved: show the character at that position of the settings' list.</summary>
    public void OnChangeCharacter(int index)
    {
        var list = Settings?.characters;
        if (list == null || list.Count == 0) return;
        // The arrows can ask for a position just outside the list: with five characters, 5 after
        // the last and -1 before the first. The result is used directly as a list position, so
        // WrapIndex has to bring both back into 0 to 4.
        characterIndex = Menus.CharacterMenuController.WrapIndex(index - 1, list.Count, true);
        ConfigureCharacter(list[characterIndex]);
    }

    /// <summary>The picker's arrows: the next or previous character, wrapping round.</summary>
    public void INPUT_NextCharacter(bool down)
    {
        SoundManager.Instance?.PlayButtonSound();
        OnChangeCharacter(down ? characterIndex + 1 : characterIndex - 1);
    }

    public void Initialize(FighterCharacter character)
    {
        // Preview clears the figure only when it has a new one to request, so the old one is
        // dropped here in case Preview returns early.
        paintableElementManager?.Dispose(false);
        var list = Settings?.characters;
        int at = list?.FindIndex(c => c.characterId == character.characterId) ?? -1;
        // A character missing from the settings' list is still shown, but characterIndex keeps its
        // old value and the arrows go on from there.
        if (at >= 0) characterIndex = at;
        ConfigureCharacter(character);
    }

    public void ConfigureCharacter(FighterCharacter character)
    {
        // Comes first because Record, Preview and ConfigureAttributes below all work from this
        // field.
        tempCharacter = character;
        if (characterName_text != null) characterName_text.Text = character.characterName.ToLowerInvariant();
        // When there are no settings or the database has no such sprite, a theme icon is made from
        // the faceset name.
        if (faceImage != null) faceImage.Sprite = Settings?.spriteDatabase.GetSprite(character.characterFaceset) ?? Kelvorn.Game.UI.Theme.ThemeIcons.Make(character.characterFaceset);
        var record = Record;
        ConfigureCharacterButton(character, record);
        if (record != null)
        {
            int found = character.characterOutfits.FindIndex(o => o.networkId == record.skin_id);
            // Starts on the worn outfit. A skin_id that matches no outfit gives -1, which becomes
            // the first one. This and the step below must be set before Preview reads them.
            skinIndex = Math.Max(0, found);
            characterTransformation = LobbyMenuController.FirstOwnedIndex(record);
            Preview();
            _ui?.EnableUnlockButtons(true);
            SetText(attributeHUD.levelText, string.Format(CultureInfo.InvariantCulture, LevelFormat, record.statistics?.level ?? 0));
            SetText(attributeHUD.expText, string.Format(CultureInfo.InvariantCulture, ExperienceFormat, record.statistics?.experience ?? 0));
            ConfigureAttributes();
            SetText(attributeHUD.KDText, KillsAndDeathsText(record.statistics?.kill, record.statistics?.death));
            ConfigureSkinButton();
            return;
        }
        // From here on the character is not owned: first outfit, step 0, level and experience 0,
        // dashes for kills and deaths, and bars showing base values only.
        skinIndex = 0;
        characterTransformation = 0;
        Preview();
        _ui?.EnableUnlockButtons(false);
        SetText(attributeHUD.levelText, string.Format(CultureInfo.InvariantCulture, LevelFormat, 0));
        SetText(attributeHUD.expText, string.Format(CultureInfo.InvariantCulture, ExperienceFormat, 0));
        ConfigureAttributes();
        SetText(attributeHUD.KDText, KillsAndDeathsText(null, null));
        // Stays hidden while the player flips through outfits, since ConfigureSkinButton returns
        // early without a record.
        _ui?.EnablePurchaseSkinButton(false);
    }

    /// <summary>
    /// Sets one of three states: hidden when owned and equipped, the select look with the equip
    /// handler when owned, the purchase look with the buy handler otherwise. The look and the
    /// handler come from the same test and must change together.
    /// </summary>
    private void ConfigureCharacterButton(FighterCharacter character, DBCharacterData? record)
    {
        if (_ui == null) return;
        if (record != null && (DBAuth.Instance?.EquippedCharacterId ?? -1) == character.characterId)
        {
            _ui.EnableCharacterButton(false);
            // The handler is cleared as well as the button hidden, so
            // INPUT_CharacterButtonClickEvent does not run the previous character's action.
            _ui.RegisterCharacterButtonClickEvent(null);
            return;
        }
        _ui.EnableCharacterButton(true);
        _ui.ConfigureCharacterButton(record == null);
        _ui.RegisterCharacterButtonClickEvent(record == null ? INPUT_PurchaseCharacter : INPUT_EquipCharacter);
    }

    /// <summary>"Kill: n", one tab after a kills number of five digits or more and two otherwise, then "Death: n"; "-" for a character not owned.</summary>
    public static string KillsAndDeathsText(int? kills, int? deaths)
    {
        string k = kills?.ToString(CultureInfo.InvariantCulture) ?? NotOwned;
        string d = deaths?.ToString(CultureInfo.InvariantCulture) ?? NotOwned;
        return "<color=#FECC00>Kill: </color>" + k + (kills != null && k.Length >= 5 ? " \t" : " \t \t") + "<color=#FECC00>Death: </color>" + d;
    }

    /// <summary>
    /// Each bar: the character's base factors of the bar's attribute, plus factor × level of every upgrade
    /// of the record of that attribute (the factor from the settings, 0.1 where they give none).
    /// </summary>
    public static float AttributeValue(FighterCharacter character, DBCharacterData? record, AttributeType type)
    {
        // Several base entries of one type add up, and none gives 0.
        float value = character.baseAttributes.Where(a => a.Type == type).Sum(a => a.value);
        if (record == null) return value;
        float factor = CharacterUpgradeHandler.Factor(type);
        // Upgrades are matched by the number of the enum member, so renumbering AttributeType
        // would credit them to other bars. With a base of 2, a factor of 0.1 and one matching
        // upgrade at index 3, the result is 2.3.
        return value + record.upgrades.Where(u => u.id == (int)type).Sum(u => factor * u.index);
    }

    /// <summary>
    /// The member's name is shown as it is, so renaming one in AttributeType changes the text on
    /// screen.
    /// </summary>
    public static string AttributeTitle(AttributeType type) => "<color=#FECC00>" + type + ": </color>\t    ";

    public void ConfigureAttributes()
    {
        var character = tempCharacter;
        if (character == null) return;
        var record = Record;
        foreach (var bar in attributeHUD.huds) bar.Configure(AttributeTitle(bar.type), AttributeValue(character, record, bar.type));
    }

    /// <summary>The figure in the outfit at <see cref="skinIndex"/>, in the record's line at <see cref="characterTransformation"/>.</summary>
    public void Preview()
    {
        var character = tempCharacter;
        var settings = Settings;
        // This and the returns below come before Dispose, so when something is missing the
        // previous figure is left standing.
        if (character == null || settings == null || paintableElementManager == null || character.characterOutfits.Count == 0) return;
        var record = Record;
        // A character not owned, or a record whose transformation_id fits no line, is shown in the
        // character's first line.
        var line = (record == null ? null : character.GetTransformationLine(record.transformation_id)) ?? character.GetFirstTransformationLine();
        if (line == null || line.transformations.Count == 0) return;
        // Matched by the step's index; if characterTransformation is 2 and the line has only steps
        // 0 and 1, the first step in the list is used.
        var step = line.transformations.Find(t => t.index == characterTransformation) ?? line.transformations[0];
        var body = settings.GetRace(step.bodyPropertyId);
        if (body == null) return;
        int skinId = character.characterOutfits[Math.Clamp(skinIndex, 0, character.characterOutfits.Count - 1)].networkId;
        var outfit = Menus.CharacterMenuController.PreviewOutfit(character, line, step, step.index, skinId, record);
        // The old figure is released just before the new one is requested.
        paintableElementManager.Dispose(false);
        paintableElementManager.Request(body, outfit, step.index, line.transformationId);
    }

    /// <summary>The skin button of an owned character: buy the shown outfit, equip it, or nothing when it is on.</summary>
    public void ConfigureSkinButton()
    {
        var character = tempCharacter;
        var record = Record;
        if (_ui == null || character == null || record == null || character.characterOutfits.Count == 0) return;
        var outfit = character.characterOutfits[Math.Clamp(skinIndex, 0, character.characterOutfits.Count - 1)];
        // Owning and wearing are separate checks: the record's skin list decides between buying
        // and equipping, while skin_id alone decides whether the button is hidden.
        bool owned = record.GetSkin(outfit.networkId) != null;
        bool equipped = outfit.networkId == record.skin_id;
        _ui.RegisterSkinSubButtonClickEvent(owned ? (equipped ? null : RequestEquipSkin) : RequestPurchaseSkin);
        _ui.EnablePurchaseSkinButton(!equipped);
        // The argument asks for the purchase look, hence the negation.
        _ui.ConfigureSkinButton(!owned);
    }

    /// <summary>
    /// Redraws what depends on the outfit and keeps skinIndex, so the player stays on the outfit
    /// being viewed.
    /// </summary>
    public void RedrawSkin()
    {
        Preview();
        ConfigureSkinButton();
    }

    public void INPUT_ChangeSkin()
    {
        SoundManager.Instance?.PlayButtonSound();
        var character = tempCharacter;
        if (character == null || character.characterOutfits.Count == 0) return;
        // With three outfits the taps go 0, 1, 2, 0. This only changes the view; the backend is
        // not asked until the skin button is pressed.
        skinIndex = skinIndex + 1 >= character.characterOutfits.Count ? 0 : skinIndex + 1;
        RedrawSkin();
    }

    public void INPUT_Transformations()
    {
        SoundManager.Instance?.PlayButtonSound();
        var character = tempCharacter;
        var menu = transformationMenu ?? TransformationMenu.Instance;
        if (character == null || menu == null) return;
        menu.Request(character, record =>
        {
            // The step comes from the record handed over by the menu, but the two redraws read
            // Record again, so the inventory must already hold the change when this callback runs.
            characterTransformation = LobbyMenuController.FirstOwnedIndex(record);
            RedrawSkin();
            ConfigureAttributes();
        });
    }

    public void INPUT_Upgrades()
    {
        SoundManager.Instance?.PlayButtonSound();
        if (tempCharacter != null) BaseUpgradeController.Instance?.Open(tempCharacter, OnPurchaseUpgrade, null);
    }

    public void OnPurchaseUpgrade()
    {
        // The step is kept for the next Preview, and a null record gives 0. Only the bars are
        // redrawn here, not the figure.
        characterTransformation = LobbyMenuController.FirstOwnedIndex(Record);
        ConfigureAttributes();
    }

    public void INPUT_Ranking()
    {
        SoundManager.Instance?.PlayButtonSound();
        if (tempCharacter == null) return;
        // The window and the ranking are each created on first use and found through Instance
        // afterwards; the window comes first so that it exists when RequestRanking is called.
        if (BaseRankingWindow.Instance == null) new Kelvorn.Engine.Scene.SceneObject("Ranking Window").AddComponent<RankingWindow>();
        (CharacterRanking.Instance ?? new Kelvorn.Engine.Scene.SceneObject("Character Ranking").AddComponent<CharacterRanking>()).RequestRanking(tempCharacter);
    }

    /// <summary>
    /// Labels are optional, and one that is not set is skipped.
    /// </summary>
    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
