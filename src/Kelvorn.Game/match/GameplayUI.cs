using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Match;

/// <summary>The gameplay scene's interface builder; here the running mission's text line.</summary>
public class GameplayUI : Behaviour
{
    public Template? missionTemplate;
    public Transform? root;
    private Label? _missionText;

    /// <summary>The mission line, made from its template under the root on first use (a plain label without one).</summary>
    public Label? MissionText
    {
        get
        {
            if (Alive.Is(_missionText)) return _missionText;
            var parent = root ?? Transform;
            SceneObject made = missionTemplate != null ? Host.Instantiate(missionTemplate) : new SceneObject("Mission Text", new RectTransform());
            made.Transform.SetParent(parent, false);
            _missionText = made.GetComponent<Label>() ?? made.AddComponent<Label>();
            return _missionText;
        }
    }
}
