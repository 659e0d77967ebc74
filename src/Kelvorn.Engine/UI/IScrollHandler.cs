namespace Kelvorn.Engine.UI;

/// <summary>Called when a pointer wheel turned over the element.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData data);
}
