using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>One cell of the text grid.</summary>
public class FlexibleTextGridText : Behaviour
{
    public Label? text;
}
