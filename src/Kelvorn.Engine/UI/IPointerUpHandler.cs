namespace Kelvorn.Engine.UI;

/// <summary>Called when a pointer released after a press on the element.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}
