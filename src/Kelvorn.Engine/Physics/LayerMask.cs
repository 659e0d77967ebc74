namespace Kelvorn.Engine.Physics;

/// <summary>Layer look-ups on the running host's physics world.</summary>
public static class LayerMask
{
    public const int All = LayerTable.AllLayers;

    public static int NameToLayer(string name) => PhysicsWorld.Current.Layers.NameToLayer(name);

    public static string LayerToName(int layer) => PhysicsWorld.Current.Layers.LayerToName(layer);

    public static int GetMask(params string[] names) => PhysicsWorld.Current.Layers.GetMask(names);

    /// <summary>Whether the mask includes the layer.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer < LayerTable.Count && (mask & (1 << layer)) != 0;
}
