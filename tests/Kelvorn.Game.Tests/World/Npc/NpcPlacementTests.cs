/*
 * Builds the fallback map with the real lobby content and checks the NPCs that stand on it. The
 * placement entries read from the content give the expected count, and each NPC must have a name,
 * a face, a sprite and a single balloon. Bounds then turns trigger colliders into world
 * rectangles, and Overlap compares them pairwise across NPCs and the other interactable spots.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Physics;
using Kelvorn.Game.Match.Maps;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.World;
using Kelvorn.Game.World.Npc;

namespace Kelvorn.Game.Tests.World.Npc;

public sealed class NpcPlacementTests
{
    [Fact]
    public void EveryLobbyNpcOfTheContentStandsOnTheMapWithItsNameFaceAndTalkClearOfTheOthersAndOfTheSpots()
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = LookContent.Root });
        host.MakeCurrent();
        var entries = NpcPlacement.Read(LookContent.Root, "lobby");
        var map = GeneratedMaps.BuildMap(GeneratedMaps.FallbackMap)!;
        host.StepFrames(2);
        var npcs = host.Scenes.FindAllActive<NPCHandler>();
        // Comparing with the entries just read catches an entry that was dropped while the map was
        // built; the floor of eight below catches content that reads as empty or nearly so, where
        // both counts would still agree.
        Assert.Equal(entries.Count, npcs.Count);
        Assert.True(npcs.Count >= 8);
        foreach (var npc in npcs)
        {
            var data = npc.property!;
            Assert.False(string.IsNullOrEmpty(data.Name), npc.SceneObject.Name);
            Assert.NotNull(data.Faceset);
            Assert.NotNull(npc.rendererObject!.SceneObject.GetComponent<Kelvorn.Engine.Rendering.SpriteRenderer>()!.Sprite);
            Assert.Single(npc.clickableBalloons);
        }
        // Where the fighter stands decides whose button it sees: no two triggers may share ground.
        var triggers = npcs.Select(n => (Name: n.SceneObject.Name, Box: Bounds(n.SceneObject.GetComponent<BoxCollider2D>()!, n.Transform.Position))).ToList();
        triggers.AddRange(host.Scenes.FindAllActive<BaseInteractableHandler>().Select(s => (Name: s.SceneObject.Name, Box: Bounds(s.SceneObject.GetComponent<BoxCollider2D>()!, s.Transform.Position))));
        // Starting j at i + 1 compares each pair once and never a box with itself: three triggers
        // give 0-1, 0-2 and 1-2.
        for (int i = 0; i < triggers.Count; i++)
            for (int j = i + 1; j < triggers.Count; j++)
                Assert.False(Overlap(triggers[i].Box, triggers[j].Box), $"{triggers[i].Name} and {triggers[j].Name} overlap");
        _ = map;
    }

    /// <summary>
    /// The size is halved around the offset centre, without applying scale or rotation. A box of
    /// size (2, 2) with offset (0, 1) on an object at (3, 0) gives 2 to 4 on x and 0 to 2 on y.
    /// </summary>
    private static (float MinX, float MinY, float MaxX, float MaxY) Bounds(BoxCollider2D box, System.Numerics.Vector2 at)
    {
        var c = at + box.Offset;
        return (c.X - box.Size.X / 2, c.Y - box.Size.Y / 2, c.X + box.Size.X / 2, c.Y + box.Size.Y / 2);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: 0 to 2 beside 2
    /// to 4 fails at 2 &lt; 2.
    /// </summary>
    private static bool Overlap((float MinX, float MinY, float MaxX, float MaxY) a, (float MinX, float MinY, float MaxX, float MaxY) b)
        => a.MinX < b.MaxX && b.MinX < a.MaxX && a.MinY < b.MaxY && b.MinY < a.MaxY;
}
