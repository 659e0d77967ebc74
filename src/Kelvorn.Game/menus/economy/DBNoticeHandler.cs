/*
 * Shows news entries as a pooled scrolling list. Create builds the scroll view, hands the row
 * size, template and entries to the long Init, and only then runs the parameterless Init, so the
 * list starts with its data in place. Later entries come through Insert, which decides whether the
 * view follows them down.
 */
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>The scrolling news list: rows by turns white and grey; new entries keep the view at the bottom when it was there.</summary>
public class DBNoticeHandler : PooledScrollRect<DBNoticeTemplateData, DBNoticeTemplate>
{
    public bool onBottom;
    public bool forceBottom = true;

    /// <summary>The list, its rows built from the row template, inside the given rectangle.</summary>
    public static DBNoticeHandler Create(RectTransform rt, List<DBNoticeTemplateData> news, float spacing = 2)
    {
        UiBuild.ScrollView(rt, vertical: true, spacing: spacing);
        var handler = rt.SceneObject.AddComponent<DBNoticeHandler>();
        handler.Init(DBNoticeTemplate.Height, spacing, BaseScrollRectElement.MakeTemplate<DBNoticeTemplate>(DBNoticeTemplate.Builder), news, null);
        handler.Init();
        return handler;
    }

    public void Init(float elementSize, float spaceBetweenElements, List<DBNoticeTemplateData> data)
    {
        this.elementSize = elementSize;
        this.spaceBetweenElements = spaceBetweenElements;
        // The list is copied, so entries the caller adds to its own list afterwards do not appear;
        // they have to go through Insert.
        elementData = new List<DBNoticeTemplateData>(data);
    }

    public override void Init(float elementSize, float spaceBetweenElements, DBNoticeTemplate template, List<DBNoticeTemplateData> data, Action<DBNoticeTemplateData, int>? onClick)
    {
        Init(elementSize, spaceBetweenElements, data);
        this.template = template;
        this.onClick = onClick;
    }

    public override void Insert(DBNoticeTemplateData data, int index)
    {
        // Read before the entry is added, because the longer list would no longer count as
        // scrolled to its end.
        onBottom = IsAtEnd;
        elementData.Add(data);
        UpdateElements();
        if (forceBottom) OnForceBottom();
    }

    public override void OnForceBottom()
    {
        // A reader who has scrolled up is left in place, unless the visible and active counts are
        // equal.
        if (!onBottom && VisibleElementCount != ActiveElementCount) return;
        ForceBottom();
        UpdateElements();
    }
}
