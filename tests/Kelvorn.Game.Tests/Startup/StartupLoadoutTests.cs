/*
 * Checks what configuring a character leaves in the shared inventories when there is no menu to do
 * it. The constructor builds a headless host on the real content, registers the holder, installs
 * the start-up services and steps one frame. The test then passes a character and its database
 * record to StartupServices.ConfigureCharacter and reads the result through the static Instance
 * properties.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Storage;
using Kelvorn.Game.Backend;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Look;
using Kelvorn.Game.Tests.Look;

namespace Kelvorn.Game.Tests.Startup;

/// <summary>The holder as the desktop installs it, with the real content: what the start-up leaves for the scenes that follow.</summary>
public sealed class StartupLoadoutTests : IDisposable
{
    private readonly EngineHost _host;
    private readonly StaticComponents _holder;

    public StartupLoadoutTests()
    {
        _host = new EngineHost(new EngineOptions { ContentRoot = LookContent.Root, Preferences = Preferences.InMemory() });
        HolderTemplate.Register(_host, LookContent.Settings);
        _holder = StaticComponents.Instance!;
        StartupServices.Install(_holder, new LocalGameServices(_host.Preferences));
        _host.Step(1f / 60);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WithoutTheMenuTheEquippedCharacterGetsItsTransformationsAndLevelSparks()
    {
        var character = LookContent.Settings.GetCharacterById(1)!;
        int skin = character.characterOutfits[0].networkId;
        // The slots are listed in reverse, slot 1 before slot 0, so the transformation check below
        // passes only if the result is ordered by slot: index 1 from slot 0, then index 0 from
        // slot 1.
        var record = new DBCharacterData(skin, [new DBEquippedTransformationSlot(1, new DBInventoryTransformation(2, 0)), new DBEquippedTransformationSlot(0, new DBInventoryTransformation(2, 1))]);
        record.statistics.level = 3;

        StartupServices.ConfigureCharacter(character, record);

        var transformations = UserTransformationInventory.Instance!.NetworkTransformations;
        Assert.Equal(new[] { (2, 1), (2, 0) }, transformations.Select(t => (t.transformationId, t.transformationIndex)));
        var outfits = UserOutfitInventory.Instance!.InventoryData;
        // Outfits follow the transformation index, 0 then 1, and not the slot order seen above.
        Assert.Equal(new[] { 0, 1 }, outfits.Select(o => o.transformationIndex));
        // Level 3 wears the third version of the level sparks.
        Assert.All(outfits, o => Assert.Equal("lvsp3", Assert.Single(o.inventory, p => p.Type == ItemType.Spark).key));
        Assert.Same(GameController.Instance, _holder.GetComponent<GameController>());
        Assert.Same(CharacterManager.Instance, _holder.GetComponent<CharacterManager>());
    }
}
