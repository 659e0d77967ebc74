using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>One entry of a theme's element templates: the element type its root carries, and its builder.</summary>
public sealed class FlexibleElementTemplate
{
    public FlexibleElementTemplate(Type elementType, Template template)
    {
        ElementType = elementType;
        Template = template;
    }

    public Type ElementType { get; }

    public Template Template { get; }

    /// <summary>Exact type, or the direct base type, as element requests match.</summary>
    public bool Matches(Type requested) => ElementType == requested || ElementType.BaseType == requested;

    public static FlexibleElementTemplate Of<T>(Template template) => new(typeof(T), template);
}
