namespace Kelvorn.Engine.UI;

/// <summary>Called when a pointer moved onto the element.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData data);
}
