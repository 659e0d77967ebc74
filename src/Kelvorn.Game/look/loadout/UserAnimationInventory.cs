/*
 * Holds the chosen animations in memory and stores them as JSON text per character slot. Register
 * replaces a choice and saves at once, while InjectSettings changes memory only until Save is
 * called. Lookups read memory alone, so Load must run before a slot's stored choices count.
 */
using Kelvorn.Engine.Storage;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Animation;
using Newtonsoft.Json;

namespace Kelvorn.Game.Look.Loadout;

/// <summary>The chosen idle, energy and run animations of the current character, with authored defaults.</summary>
public class UserAnimationInventory : Singleton<UserAnimationInventory>
{
    /// <summary>
    /// Part of the stored key, so changing it leaves choices saved under the old number unread.
    /// </summary>
    public int version = 1;
    public List<UserAnimation> defaultAnimations = new();
    public List<UserAnimation> userAnimations = new();

    /// <summary>The social key of the signed-in profile; part of every stored key.</summary>
    public string SocialKey => SignedInProfile.SocialKey;

    public Preferences? Store { get; set; }

    private Preferences Prefs => Store ?? Host.Preferences;

    /// <summary>
    /// With version 1 and slot 2 the key is "UserAnimation12" followed by the social key.
    /// </summary>
    public string PreferenceKey(int slot) => "UserAnimation" + version + slot + SocialKey;

    public void InjectSettings(CharacterAnimatonSettings? settings)
    {
        // Cleared before the null check, so null settings leave no choices and lookups fall to the
        // defaults.
        userAnimations.Clear();
        if (settings == null) return;
        foreach (var a in settings.animations) userAnimations.Add(new UserAnimation(a.type, a.index));
    }

    public void Register(AnimationType type, int index)
    {
        // Removing the old entry first matters because GetUserAnimation returns the first match.
        int i = userAnimations.FindIndex(a => a.type == type);
        if (i >= 0) userAnimations.RemoveAt(i);
        userAnimations.Add(new UserAnimation(type, index));
        // Saves under slot 0 when no character is selected.
        Save(SignedInProfile.SelectedSlotId);
    }

    public UserAnimation? GetUserAnimation(AnimationType type) => userAnimations.Find(a => a.type == type);

    public UserAnimation? GetDefaultAnimation(AnimationType type) => defaultAnimations.Find(a => a.type == type);

    /// <summary>The chosen index, else the default's; 0 when neither exists.</summary>
    public int GetAnimation(AnimationType type) => GetUserAnimation(type)?.animationIndex ?? GetDefaultAnimation(type)?.animationIndex ?? 0;

    public void Save(int slot) => Prefs.SetString(PreferenceKey(slot), JsonConvert.SerializeObject(userAnimations));

    public void Load(int slot)
    {
        var text = Prefs.GetString(PreferenceKey(slot));
        if (string.IsNullOrEmpty(text)) { userAnimations.Clear(); return; }
        // Unreadable text throws before the assignment, so the previous list stays.
        try { userAnimations = JsonConvert.DeserializeObject<List<UserAnimation>>(text) ?? new(); }
        catch (JsonException ex) { Kelvorn.Engine.App.Log.Write($"[UserAnimationInventory] Stored choices of slot {slot} are unreadable: {ex.Message}"); }
    }
}
