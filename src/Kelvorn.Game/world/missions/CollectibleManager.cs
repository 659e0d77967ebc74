using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.World.Missions;

/// <summary>
/// The scene's collectible hunts by name: an NPC starts one and later asks whether it is complete. Nothing is
/// stored: the hunts go with the scene.
/// </summary>
public class CollectibleManager : Singleton<CollectibleManager>
{
    public Template template = new("Collectible hunt", CollectibleHandler.Build);
    public List<Collectible> collectibles = new();

    /// <summary>One hunt under its name; complete once its last object is taken.</summary>
    public sealed class Collectible(string hash, CollectibleHandler collectibleHandler)
    {
        public string hash = hash;
        public CollectibleHandler collectibleHandler = collectibleHandler;
        public bool complete;

        /// <summary>Removes the hunt's objects; the entry stays in the list.</summary>
        public void Dispose()
        {
            if (!collectibleHandler.IsDestroyed) collectibleHandler.Dispose();
        }
    }

    /// <summary>Starts a hunt of <paramref name="amount"/> objects; a second hunt under a used name is added too, and lookups find the first.</summary>
    public void Configure(string hash, ICollectible icollectible, int amount)
    {
        var handler = Host.Instantiate(template).GetComponent<CollectibleHandler>();
        if (handler == null) return;
        handler.Configure(icollectible, () =>
        {
            if (GetCollectible(hash) is { } hunt) hunt.complete = true;
        });
        handler.Create(amount);
        collectibles.Add(new Collectible(hash, handler));
    }

    public bool IsComplete(string hash) => GetCollectible(hash)?.complete ?? false;

    public Collectible? GetCollectible(string hash) => collectibles.Find(c => string.Equals(c.hash, hash, StringComparison.Ordinal));

    /// <summary>Removes the first hunt of that name and its objects; nothing when there is none.</summary>
    public void Dispose(string hash)
    {
        if (GetCollectible(hash) is not { } hunt) return;
        hunt.Dispose();
        collectibles.Remove(hunt);
    }
}
