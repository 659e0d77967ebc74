using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Screens;

/// <summary>A window's root canvas group registered under a code.</summary>
[Serializable]
public class CanvasSettings
{
    public string code = "";
    public CanvasGroup? group;
}
