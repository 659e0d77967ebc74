using System.Globalization;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Storage;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Loadout;

namespace Kelvorn.Game.World;

/// <summary>
/// The companion soul equipped on the selected character slot, kept on this device: one stored id per
/// slot, -1 for none.
/// </summary>
public class HyperSoulInventory : Singleton<HyperSoulInventory>
{
    public const string PreferencePrefix = "currentHyperSoul";
    public const int None = -1;

    public int equippedId = None;

    public static HyperSoulInventory? instance => Instance;

    /// <summary>Where the ids are kept; the host's preferences unless set.</summary>
    public Preferences? Store { get; set; }

    private Preferences Prefs => Store ?? Host.Preferences;

    public bool AlreadyEquipped => equippedId != None;

    public int EquippedId => equippedId;

    public static string PreferenceKey(int slot) => PreferencePrefix + slot.ToString(CultureInfo.InvariantCulture);

    public void Equip(HyperSoulCharacter soul)
    {
        Log.Write($"Equipped companion soul {soul.characterName}");
        equippedId = soul.characterId;
        Save(SignedInProfile.SelectedSlotId);
    }

    public void Unequip(HyperSoulCharacter soul)
    {
        _ = soul;
        equippedId = None;
        Save(SignedInProfile.SelectedSlotId);
    }

    public void Save(int slot) => Prefs.SetInt(PreferenceKey(slot), equippedId);

    public void Load(int slot) => equippedId = Prefs.GetInt(PreferenceKey(slot), None);
}
