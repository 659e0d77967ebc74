namespace Kelvorn.Game.UI.Select;

/// <summary>Content of a picker cell that shows one item.</summary>
public interface IXXXX<in T>
{
    void Init(T data);
}
