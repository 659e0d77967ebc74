namespace Kelvorn.Engine.UI;

/// <summary>Called when a pointer moved off the element.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData data);
}
