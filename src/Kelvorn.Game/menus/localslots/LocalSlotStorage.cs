using Kelvorn.Engine.App;
using Kelvorn.Engine.Storage;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Techniques;
using Newtonsoft.Json;

namespace Kelvorn.Game.Menus.LocalSlots;

/// <summary>
/// The character slot stored on this device: the flag that it was created, its outfits and its technique
/// sets, all in the preference store (which writes its file to a temporary file and renames it over the
/// old one, so a save never leaves half a file behind). A stored part that cannot be read is moved
/// aside under its key with <see cref="AsideSuffix"/> (never deleted) and the slot starts again from
/// its defaults.
/// </summary>
public static class LocalSlotStorage
{
    /// <summary>Set once the slot was created on this device.</summary>
    public const string SlotCreatedKey = "slot 1";

    public const string AsideSuffix = ".damaged";

    public enum Check { Missing, Readable, SetAside }

    /// <summary>Whether the stored outfits of the key can be read as a list of outfits; an empty list is no slot yet.</summary>
    public static Check CheckOutfits(Preferences prefs, string key)
        => CheckKey<List<InventoryElementData>>(prefs, key, list => list.TrueForAll(e => e != null), list => list.Count == 0);

    /// <summary>Whether the stored technique sets of the key can be read as a list of sets.</summary>
    public static Check CheckTechniques(Preferences prefs, string key) => CheckKey<List<EquippedCharacterTechnique>>(prefs, key, _ => true, _ => false);

    private static Check CheckKey<T>(Preferences prefs, string key, Func<T, bool> valid, Func<T, bool> empty) where T : class
    {
        if (!prefs.HasKey(key)) return Check.Missing;
        string text = prefs.GetString(key, "");
        string? problem = null;
        if (text.Length == 0) problem = "it holds no text";
        else
        {
            try
            {
                var parsed = JsonConvert.DeserializeObject<T>(text);
                if (parsed == null || !valid(parsed)) problem = "it holds no list";
                else if (empty(parsed)) return Check.Missing;
            }
            catch (JsonException ex) { problem = ex.Message; }
        }
        if (problem == null) return Check.Readable;
        string aside = SetAside(prefs, key);
        Log.Write($"The stored slot part '{key}' could not be read ({problem}); it was kept under '{aside}' and the slot starts from its defaults.");
        return Check.SetAside;
    }

    /// <summary>Moves the value of the key to the first free aside key (earlier copies are kept) and gives that key.</summary>
    public static string SetAside(Preferences prefs, string key)
    {
        string aside = key + AsideSuffix;
        for (int n = 2; prefs.HasKey(aside); n++) aside = key + AsideSuffix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The damaged value may be of another kind than text: keep it as it was written. A key holds a
        // kind when reading it as that kind with two different defaults gives the same value.
        if (prefs.GetString(key, "a") == prefs.GetString(key, "b")) prefs.SetString(aside, prefs.GetString(key));
        else if (prefs.GetBool(key, true) == prefs.GetBool(key, false)) prefs.SetBool(aside, prefs.GetBool(key));
        else if (prefs.GetInt(key, 1) == prefs.GetInt(key, 0)) prefs.SetInt(aside, prefs.GetInt(key));
        else prefs.SetFloat(aside, prefs.GetFloat(key));
        prefs.DeleteKey(key);
        prefs.Save();
        return aside;
    }
}
