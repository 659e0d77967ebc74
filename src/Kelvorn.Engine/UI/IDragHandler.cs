namespace Kelvorn.Engine.UI;

/// <summary>Called when a pointer moved while dragging.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData data);
}
