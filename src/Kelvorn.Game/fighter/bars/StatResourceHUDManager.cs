using Kelvorn.Engine.App;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Fighter;

/// <summary>Binds the HUD's stat elements to the owner's fighter when it starts.</summary>
public class StatResourceHUDManager : Singleton<StatResourceHUDManager>
{
    public readonly List<BaseStatResourceHUD> hudElements = new();

    protected override void Awake() => Collect();

    /// <summary>Takes every stat element among the children, inactive ones included.</summary>
    public void Collect()
    {
        hudElements.Clear();
        hudElements.AddRange(SceneObject.GetComponentsInChildren<BaseStatResourceHUD>(true));
    }

    public void Initialize(PlayerStats stats)
    {
        foreach (var element in hudElements)
        {
            if (stats.Has(element.Type)) element.Bind(stats.Get(element.Type));
            else Log.Write(string.Format("HUDManager: No StatResource found for type {0}", element.Type));
        }
    }

    public BaseStatResourceHUD? GetByType(StatType type) => hudElements.Find(e => e.Type == type);
}
