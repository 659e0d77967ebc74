/*
 * Holds the data behind the upgrade rows and decides, when a row is added, whether the view jumps
 * to the end. Insert notes the scroll position, appends, redraws and then calls OnForceBottom.
 */
using Kelvorn.Game.Menus.Character;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.Menus.LocalSlots;

/// <summary>The upgrade window's list of rows.</summary>
public class UpgradeTemplateManager : PooledScrollRect<Upgrade, UpgradeTemplate>
{
    public bool onBottom;

    public override void Init(float elementSize, float spaceBetweenElements, UpgradeTemplate template, List<Upgrade> data, Action<Upgrade, int>? onClick)
    {
        this.elementSize = elementSize;
        this.spaceBetweenElements = spaceBetweenElements;
        this.template = template;
        this.onClick = onClick;
        // A copy, so rows added by Insert do not turn up in the caller's list.
        elementData = new List<Upgrade>(data);
    }

    public void InsertElementData(List<Upgrade> rows) => elementData = new List<Upgrade>(rows);

    public override void Insert(Upgrade data, int index)
    {
        // Read before the row is added, because a longer list can change the answer.
        onBottom = IsAtEnd;
        elementData.Add(data);
        UpdateElements();
        OnForceBottom();
    }

    public override void OnForceBottom()
    {
        if (!onBottom && _activeElements.Exists(e => !e.SceneObject.ActiveSelf)) return;
        ForceBottom();
        UpdateElements();
    }
}
