using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Physics;

/// <summary>Tag checks that see both the object's own tag and its extra tags.</summary>
public static class TagExtensions
{
    /// <summary>True when the object's tag or one of its extra tags is the given one.</summary>
    public static bool HasTag(this SceneObject obj, string tag)
    {
        if (obj.Tag == tag) return true;
        var set = obj.GetComponent<TagSet>();
        return set != null && set.Contains(tag);
    }

    public static bool HasTag(this Component component, string tag) => component.SceneObject.HasTag(tag);

    /// <summary>Adds an extra tag, creating the tag set when needed.</summary>
    public static void AddTag(this SceneObject obj, string tag) => (obj.GetComponent<TagSet>() ?? obj.AddComponent<TagSet>()).Add(tag);

    public static bool RemoveTag(this SceneObject obj, string tag) => obj.GetComponent<TagSet>()?.Remove(tag) ?? false;
}
