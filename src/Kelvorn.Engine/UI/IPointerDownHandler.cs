namespace Kelvorn.Engine.UI;

/// <summary>Called when a pointer pressed on the element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}
