/*
 * Turns a character's level and experience into a progress display on the match HUD. Build creates
 * the nodes and hands the fill image and label to the component, and the label stays empty until
 * UpdateBar first writes to it. Awake can switch the whole object off by a stored preference.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.Match;

/// <summary>The match HUD's experience bar: the level and experience toward the next level, as text and as a fill.</summary>
public class ExperienceBarController : Behaviour
{
    public const string ShowPreference = "showExpBar";

    public Image? fillableImage;
    public Label? expText;

    protected override void Awake()
    {
        // A missing preference counts as true, so the bar shows by default. The value is read only
        // here, so a later change does not reach this bar.
        if (!Host.Preferences.GetBool(ShowPreference, true)) SceneObject.SetActive(false);
    }

    /// <summary>The bar's text for a level and experience: "Lv. 0 - EXP. 500/1000".</summary>
    public static string Text(int level, int experience, int next) =>
        string.Format(CultureInfo.InvariantCulture, "Lv. {0} - ", level) + string.Format(CultureInfo.InvariantCulture, "EXP. {0}/{1}", experience, next);

    public void UpdateBar(int experience, int level, bool legacyMode)
    {
        // Text and fill both use the converted values, not the raw arguments, so they agree.
        var (lv, exp, next) = Experience.GetStoredCharacterExperience(level, experience);
        if (expText != null) expText.Text = Text(lv, exp, next);
        // The float cast keeps the fraction: 500 of 1000 gives 0.5, where integer division would
        // give 0. A next of zero or less empties the bar instead of dividing.
        if (fillableImage != null) fillableImage.FillAmount = next <= 0 ? 0 : exp / (float)next;
    }

    /// <summary>A thin bar at the bottom middle of the HUD with its text above.</summary>
    public static ExperienceBarController Build(RectTransform parent)
    {
        var root = UiBuild.At(UiBuild.Node("Experience bar", parent), new Vector2(0.5f, 0), new Vector2(420, 34), new Vector2(0, 10));
        var track = UiBuild.At(UiBuild.Node("Track", root), new Vector2(0.5f, 0), new Vector2(420, 10));
        var theme = KelvornTheme.Shared;
        KelvornTheme.Skin(UiBuild.Panel(track, Color.White with { A = 0.9f }), theme.Field);
        var fillRect = UiBuild.Stretch(UiBuild.Node("Fill", track));
        fillRect.SizeDelta = new Vector2(-4, -4);
        var fill = UiBuild.Panel(fillRect, Color.White);
        fill.Sprite = theme.ExperienceFill;
        // FillAmount only cuts the image while its type is Filled.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var text = UiBuild.Text(UiBuild.At(UiBuild.Node("Text", root), new Vector2(0.5f, 1), new Vector2(420, 20)), "", 13);
        var bar = root.SceneObject.AddComponent<ExperienceBarController>();
        bar.fillableImage = fill;
        bar.expText = text;
        return bar;
    }
}
