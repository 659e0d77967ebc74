/*
 * Passes the index on to a callback when a box wraps to new content; Init only stores its
 * arguments, so Initialize or Reset must follow.
 */
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.UI.Circular;

/// <summary>The character picker: reports the centred character's index.</summary>
public class VerticalPicker : ListPositionCtrl<Character>
{
    public Action<int>? onSelect;

    public void Init(List<Character> data, Action<int>? onSelect)
    {
        this.onSelect = onSelect;
        Configure(data);
    }

    public override void OnSelect(int index) => onSelect?.Invoke(index);
}
