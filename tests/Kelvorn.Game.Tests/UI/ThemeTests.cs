/*
 * Checks that installing the theme makes pictures for catalogue entries and dresses the dialog.
 * Icons are asked from the sprite database by key, a prefix plus the entry's id, and the theme
 * answers for keys that have no authored sprite. The first two tests need only a Lua object with
 * the theme installed. The dialog test needs the whole UI fixture, and installs the theme before
 * the window is built.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Game.UI.Theme;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.UI;

public sealed class ThemeTests
{
    /// <summary>
    /// Parsed once for the class. If the file is missing from the output folder, the type fails to
    /// initialise and all tests of this class fail with it.
    /// </summary>
    private static readonly JObject Seed = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "seed.json")));

    /// <summary>
    /// Pairs a list name in the seed data with the prefix of its sprite keys, so the currency with
    /// id 1 is looked up as coin_1.
    /// </summary>
    public static TheoryData<string, string> CatalogueKinds() => new()
    {
        { "currencies", "coin_" },
        { "items", "item_" },
        { "techniques", "technique_" },
    };

    /// <summary>Each currency, item and technique of the catalogue gets a picture of its own, drawn, not a flat square.</summary>
    [Theory]
    [MemberData(nameof(CatalogueKinds))]
    public void EveryCatalogueEntryHasADistinctGeneratedIcon(string list, string prefix)
    {
        var lua = new Lua();
        KelvornTheme.Install(lua);
        // Entries name their key either id or item_id, and id wins when both are present.
        var ids = Seed[list]!.Select(e => (int)(e["id"] ?? e["item_id"])!).ToList();
        Assert.NotEmpty(ids);
        var pictures = new HashSet<string>();
        foreach (int id in ids)
        {
            var sprite = lua.spriteDatabase.GetSprite(prefix + id);
            Assert.NotNull(sprite);
            var pixels = sprite!.Texture.Pixels!;
            // Takes four bytes per pixel, the fourth as opacity, and keeps the colours of the
            // nearly opaque pixels. Transparent surroundings therefore count neither towards the
            // size of the picture nor towards its colours.
            var opaque = Enumerable.Range(0, pixels.Length / 4).Where(i => pixels[i * 4 + 3] > 200).Select(i => (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2])).ToList();
            Assert.True(opaque.Count > 400, $"{prefix}{id} is almost empty");
            Assert.True(opaque.Distinct().Count() > 8, $"{prefix}{id} is a flat picture");
            // Add returns false for a hash already in the set, so two entries with identical
            // pixels fail. The set is new for each kind, so a coin is not compared with an item.
            Assert.True(pictures.Add(Convert.ToBase64String(System.Security.Cryptography.SHA1.HashData(pixels))), $"{prefix}{id} looks like another {prefix}");
            Assert.Same(sprite, lua.spriteDatabase.GetSprite(prefix + id)); // made once, then kept
        }
    }

    [Fact]
    public void AuthoredPicturesWinAndKeysThatAreNotIconsAreLeftToTheirOwners()
    {
        var lua = new Lua();
        // 64 bytes are 4 × 4 pixels of four bytes each.
        var own = Sprite.FromTexture(new Texture("own", 4, 4, new byte[64]));
        lua.spriteDatabase.spriteDatabase.Add(new SpriteDatabase.DatabaseElement { hash = "coin_1", sprite = own });
        KelvornTheme.Install(lua);
        Assert.Same(own, lua.spriteDatabase.GetSprite("coin_1"));
        Assert.Null(lua.spriteDatabase.GetSprite("fighter_body_3_0")); // a figure's frame: the look has it
    }

    /// <summary>The dialog built under the theme wears its frames, nine-sliced and untinted, with the button states on its buttons.</summary>
    [Fact]
    public void TheDialogWearsTheThemesFramesAndButtonStates()
    {
        using var ui = new GameUiFixture();
        var theme = KelvornTheme.Install(ui.Lua);
        var window = ui.AddFlexibleWindow();
        window = FlexibleWindow.Instance!;
        window.OnNotice("Title", "Message", () => { }, null);
        window.ConfigureFlexibleButton(new[] { new FlexibleButtonData("OK", () => { }, true) });
        ui.Fade();
        var background = window.UI!.Background!;
        Assert.Same(theme.Panel, background.Sprite);
        Assert.Equal(ImageType.Sliced, background.Type);
        // White leaves the sprite's own colours unchanged when the image is tinted.
        Assert.Equal((1f, 1f, 1f), (background.Color.R, background.Color.G, background.Color.B));
        Assert.Same(theme.Plate, window.UI.TittleRect!.Sprite);
        var button = window.horizontalButtonData.First(b => b.Enabled);
        Assert.Same(theme.Button, button.button_image!.Sprite);
        Assert.Equal(KelvornTheme.ButtonStates, button.button_component!.Colors);
        var close = window.UI.CloseButton!;
        Assert.Equal(KelvornTheme.ButtonStates, close.Colors);
    }
}
