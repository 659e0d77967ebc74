/*
 * Keeps a controller together with its load handle and id; Dispose clears only the controller
 * reference, so the handle and id can still be read afterwards.
 */
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Assets;

namespace Kelvorn.Game.Core;

/// <summary>An animator controller loaded by the id-keyed queue.</summary>
public class OutfitReference
{
    public AssetHandle? asyncOperationHandle;
    public int identification;
    public AnimatorController? runtimeAnimatorController;

    public OutfitReference(AssetHandle? handle, int identification, AnimatorController? controller)
    {
        asyncOperationHandle = handle;
        this.identification = identification;
        runtimeAnimatorController = controller;
    }

    public void Dispose() => runtimeAnimatorController = null;
}
