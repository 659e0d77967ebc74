/*
 * Builds the component holder over the real content and settings, with preferences kept in memory,
 * and checks what start-up leaves behind without any menu being opened. The constructor registers
 * the holder, installs the services on it and runs one frame, in that order, and Dispose undoes
 * it; xUnit repeats this for each test case. The tests then read the static inventories and the
 * sprite database.
 */
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Engine;
using Kelvorn.Engine.Storage;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Tests.Look;

namespace Kelvorn.Game.Tests.Startup;

/// <summary>The holder as the desktop installs it, with the real content: what the start-up leaves for the scenes that follow.</summary>
public sealed class DesktopStartTests : IDisposable
{
    private readonly EngineHost _host;
    private readonly StaticComponents _holder;

    public DesktopStartTests()
    {
        _host = new EngineHost(new EngineOptions { ContentRoot = LookContent.Root, Preferences = Preferences.InMemory() });
        HolderTemplate.Register(_host, LookContent.Settings);
        _holder = StaticComponents.Instance!;
        StartupServices.Install(_holder, new LocalGameServices(_host.Preferences));
        _host.Step(1f / 60);
    }

    public void Dispose()
    {
        StaticComponents.instance = null; // the holder is this host's; later tests make their own
        _host.Dispose();
    }

    /// <summary>
    /// The record lists slot 1 before slot 0, yet the transformations come out with slot 0's entry,
    /// (2, 1), first. The outfits follow their own order, by transformation index 0 then 1.
    /// </summary>
    [Fact]
    public void WithoutTheMenuTheEquippedCharacterGetsItsTransformationsAndLevelSparks()
    {
        var character = LookContent.Settings.GetCharacterById(1)!;
        // The record names the skin by an outfit's network id, so it is taken from the character's
        // own first outfit to be sure it exists.
        int skin = character.characterOutfits[0].networkId;
        var record = new DBCharacterData(skin, [new DBEquippedTransformationSlot(1, new DBInventoryTransformation(2, 0)), new DBEquippedTransformationSlot(0, new DBInventoryTransformation(2, 1))]);
        record.statistics.level = 3;

        StartupServices.ConfigureCharacter(character, record);

        var transformations = UserTransformationInventory.Instance!.NetworkTransformations;
        Assert.Equal(new[] { (2, 1), (2, 0) }, transformations.Select(t => (t.transformationId, t.transformationIndex)));
        var outfits = UserOutfitInventory.Instance!.InventoryData;
        Assert.Equal(new[] { 0, 1 }, outfits.Select(o => o.transformationIndex));
        // Level 3 wears the third version of the level sparks.
        Assert.All(outfits, o => Assert.Equal("lvsp3", Assert.Single(o.inventory, p => p.Type == ItemType.Spark).key));
        Assert.Same(GameController.Instance, _holder.GetComponent<GameController>());
        Assert.Same(CharacterManager.Instance, _holder.GetComponent<CharacterManager>());
    }

    [Theory]
    [InlineData("coin_1")]
    [InlineData("character_2")]
    [InlineData("classification_3")]
    public void TheSettingsIconsAreDrawnAtStart(string key)
    {
        var icon = LookContent.Settings.spriteDatabase.GetSprite(key);
        Assert.NotNull(icon);
        Assert.Equal((GeneratedIcons.Size, GeneratedIcons.Size), (icon!.Rect.Width, icon.Rect.Height));
        var pixels = icon.Texture.Pixels!;
        int opaque = 0, colours = 0;
        var seen = new HashSet<int>();
        // Pixels take four bytes, with alpha last. Those with alpha below 200 are skipped so that
        // soft edges do not add to the colour count.
        for (int i = 0; i < pixels.Length; i += 4)
        {
            if (pixels[i + 3] < 200) continue;
            opaque++;
            // The three channels are packed into one integer to compare whole colours: 255, 128, 0
            // becomes 16744448. Add returns true just for a colour not met before.
            if (seen.Add(pixels[i] << 16 | pixels[i + 1] << 8 | pixels[i + 2])) colours++;
        }
        Assert.True(opaque > 600 && colours >= 3, $"{key}: {opaque} opaque pixels in {colours} colours"); // a drawn picture, not a flat square
    }
}
