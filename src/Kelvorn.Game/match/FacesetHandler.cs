using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Match;

/// <summary>
/// The player's portrait on the HUD: the face of the character or transformation played. It hears the
/// fighter's movement states, which it does not act on yet.
/// </summary>
public class FacesetHandler : Behaviour
{
    public bool ignore;
    public Image? content;
    public readonly List<Faceset> facesetData = new();

    /// <summary>While set, the fighter's set-up leaves the portrait as it is.</summary>
    public bool Ignore => ignore;

    /// <summary>Shows the portrait; none hides it, frame and all.</summary>
    public void SetFaceset(Sprite? sprite)
    {
        if (content != null) content.Sprite = sprite;
        SceneObject.SetActive(sprite != null);
    }

    public void UpdateFaceset(int movement) { }

    public void Order() { }

    public void Clear() => facesetData.Clear();

    public int GetComponentIndex(int movement) => 0;

    /// <summary>The movement event's handler, kept so that the HUD can take it off again.</summary>
    public void OnMovement(Movement movement) => UpdateFaceset((int)movement);
}
