namespace Kelvorn.Engine.UI;

/// <summary>Called when a pointer released after dragging.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData data);
}
