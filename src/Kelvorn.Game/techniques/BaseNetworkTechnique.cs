using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;
using Kelvorn.Network;
using Kelvorn.Network.Client;

namespace Kelvorn.Game.Techniques;

/// <summary>
/// A server-spawned technique drawn with one pooled outfit piece: painted from its template's paint
/// preset in the cast's colours and played by its template's animator. The piece goes back to the pool
/// with the object.
/// </summary>
public class BaseNetworkTechnique : Behaviour, INetworkInstantiated, INetworkDestroyed
{
    /// <summary>Sorting order of the piece's renderers: over the fighters.</summary>
    public const int SortingOrder = 30000;

    public int paintableObject = 1;
    public string animation = "";
    public readonly List<OutfitComponent> outfitComponents = new();
    public List<int> colors = new();

    public void OnNetworkInstantiate(NetworkView view, NetMessageInfo info)
    {
        if (view.InstantiationData.Length > 0 && view.InstantiationData[0] is string settings) Configure(settings);
    }

    public void Configure(string settings)
    {
        if (!NetworkTechnique.TryReadSettings(settings, out _, out colors, out _)) return;
        var lua = SceneServices.Settings(Host);
        var preset = lua?.paintPresetDatabase.GetById(paintableObject);
        var material = preset == null ? null : SpritePainter.GetMaterial(preset, colors, null, lua!.colorDatabase);
        var piece = OutfitPooling.Ensure().Get(1);
        piece.SetParent(Transform);
        piece.SetScale(1, 1, 0);
        piece.Configure(material, SortingOrder);
        piece.EnableRenderer(true);
        piece.SetAnimator(TechniqueArt.Current.Controller(animation), true);
        outfitComponents.Add(piece);
    }

    /// <summary>The server destroyed the object: its piece goes back to the pool before the object goes.</summary>
    public void OnNetworkDestroy(NetworkView view) => Dispose();

    protected override void OnDestroy() => Dispose();

    public void Dispose()
    {
        if (outfitComponents.Count == 0) return;
        if (OutfitPooling.Instance is { } pool) pool.Dispose(outfitComponents);
        outfitComponents.Clear();
    }

}
