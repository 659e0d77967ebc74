namespace Kelvorn.Engine.UI;

/// <summary>Called when a pointer moved past the drag threshold while pressed.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData data);
}
