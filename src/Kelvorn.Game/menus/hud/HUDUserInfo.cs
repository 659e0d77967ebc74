/*
 * Writes one user's details into whichever labels and images are assigned, skipping the missing
 * ones. Configure has two layouts, chosen by a flag: a compact one that fills two labels and
 * returns, and a detailed one that also measures experience against the level thresholds. Nothing
 * is kept between calls, so a change shows only when Configure runs again.
 */
using System.Globalization;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Menus;

/// <summary>The user block: id and name, level and experience; the detailed layout adds the user's tag, an id line and the level bar.</summary>
public class HUDUserInfo : Singleton<HUDUserInfo>
{
    public Label? userId_text;
    public Label? characterName_text;
    public Label? experience_text;
    public Label? level_text;
    public Label? user_id_text;
    public Image? experienceImage;
    public Image? faceset_image;
    public bool test;

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    public void Configure(int userId, string characterName, int experience, int level)
    {
        // Despite its name, the flag selects a layout: false gives the compact one, true the
        // detailed one below.
        if (!test)
        {
            Set(characterName_text, string.Format(CultureInfo.InvariantCulture, "<color=yellow>[</color>ID #{0}<color=yellow>]</color> {1}", userId, characterName));
            Set(experience_text, string.Format(CultureInfo.InvariantCulture, "<color=yellow>Lv. </color>{0} <color=yellow>Exp.</color> {1}", level, experience));
            return;
        }
        var privilege = DBAuth.Instance?.GetPrivilege;
        string name = characterName;
        if (privilege != null)
        {
            // Without a tag the name still gets the leading space; without a privilege record it
            // stays unchanged.
            string tag = StaticComponents.Instance?.Lua.GetUserTag(privilege.privileges_id) ?? "";
            name = tag + " " + characterName;
        }
        Set(characterName_text, name);
        float current = StaticComponents.ConvertLevelToExperience(level);
        float next = StaticComponents.ConvertLevelToExperience(level + 1);
        Set(experience_text, "<color=yellow>XP</color> " + N(experience) + "/" + N((int)next));
        Set(level_text, "<color=yellow>" + N(level) + "</color>");
        Set(user_id_text, "<color=yellow>ID</color> " + N(userId));
        // The fill is the share of the current level already earned: with thresholds 100 and 300,
        // experience 150 gives 50 / 200 = 0.25. When the next threshold is not higher, the bar is
        // empty and the division is avoided.
        if (experienceImage != null) experienceImage.FillAmount = next > current ? (experience - current) / (next - current) : 0;
    }

    public void UpdateFaceset(Sprite? sprite)
    {
        if (faceset_image != null) faceset_image.Sprite = sprite;
    }

    private static void Set(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
