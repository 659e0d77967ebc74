using System.Globalization;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Menus;

/// <summary>The lobby's battle-pass bar: level, season countdown and level progress.</summary>
[Serializable]
public class BattlePassSettings
{
    /// <summary>The lobby bar fills over a level's 100000 experience, as the pass window does.</summary>
    public const float ExperiencePerLevel = 100000f;

    public SceneObject? battlePassObject;
    public Label? levelText;
    public Label? descriptionText;
    public Image? fillableImage;

    public void Configure(DBUsersBattlePassProgress? progress, DBBattlePass? battlePass)
    {
        if (progress == null)
        {
            Set("0", 0);
            return;
        }
        float fill = progress.experience / ExperiencePerLevel;
        if (battlePass != null && progress.level >= battlePass.steps) fill = 1;
        Set(progress.level.ToString(CultureInfo.InvariantCulture), fill);
    }

    private void Set(string level, float fill)
    {
        if (levelText != null) levelText.Text = level;
        if (fillableImage != null) fillableImage.FillAmount = fill;
    }
}
