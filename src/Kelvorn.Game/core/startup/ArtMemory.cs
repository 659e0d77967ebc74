using System.Runtime;

namespace Kelvorn.Game.Core.Startup;

/// <summary>
/// The art made at start-up draws into large scratch buffers that it drops as each picture is done, between the
/// pictures it keeps: the large-object heap, which the collector does not move on its own, is left full of gaps.
/// Once the start-up art is made, one compacting collection closes them.
/// </summary>
public static class ArtMemory
{
    /// <summary>Compacts the large-object heap once, now (a pause of a full collection: call it while a loading screen shows).</summary>
    public static void CompactLargeObjects()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>Compacts once the given art is made (on the thread pool, so that no frame waits for the art).</summary>
    public static Task CompactWhenMade(params Task[] art) => Task.WhenAll(art).ContinueWith(_ => CompactLargeObjects(), TaskScheduler.Default);
}
