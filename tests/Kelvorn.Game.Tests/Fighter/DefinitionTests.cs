/*
 * Checks the data a fighter is built from: fallback rules of the lookups on small objects made in
 * the test, then the characters and animations of the real content folder, and last the key table.
 * The content tests join two sources, the Lua definitions and the gameplay table, and check that
 * references from one resolve in the other. The key table is tested both as data and through a
 * FighterKeyboard that turns scripted key presses into fighter commands.
 */
using System.Numerics;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Input;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Net;
using Kelvorn.Game.Techniques;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Tests.Fighter;

public class DefinitionTests
{
    /// <summary>
    /// Found once for the class by searching from the test's output folder.
    /// </summary>
    private static readonly string Content = ContentLocator.Find(AppContext.BaseDirectory)!;

    [Fact]
    public void TheAnimationTableFallsBackToTheKindsDefault()
    {
        using var host = new Kelvorn.Engine.EngineHost();
        var db = new Kelvorn.Engine.Scene.SceneObject("db").AddComponent<GameplayDatabase>();
        db.animationDatabase.Add(new AnimationDataGroup
        {
            type = AnimationType.run,
            defaultHash = "run",
            data = { new AnimationData { id = 1, hash = "run_a" }, new AnimationData { id = 2, hash = "" } },
        });
        Assert.Equal("run_a", db.GetAnimation(AnimationType.run, 1));
        Assert.Equal("run", db.GetAnimation(AnimationType.run, 2));
        // No entry has id 7, so the group's defaultHash answers.
        Assert.Equal("run", db.GetAnimation(AnimationType.run, 7));
        // No group exists for idle, so there is no default to fall back to and the result is null.
        Assert.Null(db.GetAnimation(AnimationType.idle, 1));
        Assert.True(db.IsAnimationCategory(AnimationType.run, "run_a"));
        Assert.False(db.IsAnimationCategory(AnimationType.energy, "run_a"));
    }

    [Fact]
    public void LookupsOfCharactersCombosAndEffectsFallBackAsDescribed()
    {
        var c = new Character();
        Assert.True(c.legacyMode);
        Assert.Equal(new[] { GameMode.Unlimited }, c.gameModePermissions);
        Assert.Equal(1, c.dashPropertyId);
        c.transformations.Add(new CharacterTransformationLine { transformationId = 1 });
        c.transformations.Add(new CharacterTransformationLine { transformationId = 2 });
        // The overload taking a NetworkTransformation falls back to a line of the character, here
        // the one with id 1, while the overload taking a plain id returns null for the same
        // unknown 9.
        Assert.Equal(1, c.GetTransformationLine(new Kelvorn.Protocol.Records.NetworkTransformation { transformationId = 9 })!.transformationId);
        Assert.Null(c.GetTransformationLine(9));

        var step = new ComboProperty();
        step.disposalSettings.Add(new TechniqueDisposalSettings { disposalReason = TechniqueDisposalReason.MobCollider });
        step.disposalSettings.Add(new TechniqueDisposalSettings { disposalReason = TechniqueDisposalReason.Unknown });
        // Nothing is listed for WallCollider, so the Unknown entry serves as the catch-all, even
        // though it is not the first in the list. An exact match wins over it, and an empty list
        // gives null.
        Assert.Equal(TechniqueDisposalReason.Unknown, step.GetDisposalSettings(TechniqueDisposalReason.WallCollider)!.disposalReason);
        Assert.Equal(TechniqueDisposalReason.MobCollider, step.GetDisposalSettings(TechniqueDisposalReason.MobCollider)!.disposalReason);
        Assert.Null(new ComboProperty().GetDisposalSettings(TechniqueDisposalReason.Unknown));

        var effect = new DamageEffectConfiguration { effectPosition = new Vector2(0.4f, 0.2f) };
        // The direction mirrors x only; y stays as configured.
        Assert.Equal(new Vector2(-0.4f, 0.2f), effect.GetEffectPosition(-1));
        Assert.Equal(new Vector2(0.4f, 0.2f), effect.GetEffectPosition(1));
    }

    [Fact]
    public void TheContentsCharactersCarryCombosAttributesVocationsAndAnimationChoices()
    {
        var lua = Lua.LoadFrom(Path.Combine(Content, Lua.DefaultFolder));
        var db = new GameplayDatabaseReader(Content);
        foreach (var id in new[] { 1, 2, 3 })
        {
            var c = lua.GetCharacterById(id)!;
            Assert.Equal(3, c.comboProperties.Count);
            // The hit has to fall inside the step, so totalTime must exceed hitAtTime.
            Assert.All(c.comboProperties, s => Assert.True(s.clientVariables.totalTime > s.clientVariables.hitAtTime && s.hashCode.Length > 0 && s.animationHash.Length > 0));
            // A hashCode shared by two steps would make the distinct count smaller than the number
            // of steps.
            Assert.Equal(c.comboProperties.Count, c.comboProperties.Select(s => s.hashCode).Distinct().Count());
            var data = AttributeData.ForCharacter(c);
            // Attributes are read by position, so reordering the list would make this check look
            // at another attribute.
            Assert.True(data.attributeData[4].value > 0, "speed factor");
            Assert.NotNull(lua.GetVocation(c.vocation));
            Assert.NotNull(lua.GetDashProperty(c.dashPropertyId));
            // Every animation a character chooses must give a name in the gameplay table, be it
            // its own entry or the default of its type.
            foreach (var a in c.animationSettings.animations)
                Assert.False(string.IsNullOrEmpty(db.Table.GetAnimation(a.type, a.index)));
        }
        Assert.Equal(new[] { "Ryn", "Tovak", "Sela" }, new[] { 1, 2, 3 }.Select(i => lua.GetCharacterById(i)!.characterName));
    }

    /// <summary>The gameplay table read from the content folder.</summary>
    private sealed class GameplayDatabaseReader
    {
        public readonly GameplayDatabase Table;

        public GameplayDatabaseReader(string content)
        {
            // GameplayDatabase is a component, so a host and a scene object come before the load.
            var host = new Kelvorn.Engine.EngineHost();
            Table = new Kelvorn.Engine.Scene.SceneObject("db").AddComponent<GameplayDatabase>();
            Table.Load(content);
        }
    }

    [Fact]
    public void TheKeyTableDrivesTheSameInputsAsTheButtons()
    {
        var bindings = KeyBindings.Load(Content);
        Assert.Contains(Key.A, bindings.KeysOf(FighterAction.Left));
        Assert.Contains(Key.Right, bindings.KeysOf(FighterAction.Right));
        Assert.Contains(Key.W, bindings.KeysOf(FighterAction.Up));
        Assert.True(bindings.UsesMouse(FighterAction.Melee));
        // A newly added FighterAction fails here until the content's key table binds a key to it.
        Assert.All(Enum.GetValues<FighterAction>(), a => Assert.True(bindings.KeysOf(a).Count > 0, $"{a} has no key"));

        using var w = new FighterWorld(platform: false);
        // Stands in for the devices: a pressed key stays down until Release, so several can be
        // held at once.
        var script = new ScriptedInputBackend();
        w.Host.AddSystem(new InputSystem(script));
        var p = w.Owner();
        var keyboard = p.SceneObject.AddComponent<FighterKeyboard>();
        keyboard.Bindings = bindings;
        // The keyboard sends its commands to the same controller that the other tests call
        // directly.
        keyboard.Target = p._controller;

        // The newest press decides: D gives 1, Left over D gives -1, releasing Left gives 1 again,
        // and only with both up is the direction 0.
        script.Press(Key.D);
        w.Run(5);
        Assert.Equal(1, p.ControllerMovement!.Direction);
        script.Press(Key.Left);     // the other way, while D stays down
        w.Run(3);
        Assert.Equal(-1, p.ControllerMovement.Direction);
        script.Release(Key.Left);   // back toward the key still held
        w.Run(3);
        Assert.Equal(1, p.ControllerMovement.Direction);
        script.Release(Key.D);
        w.Run(2);
        Assert.Equal(0, p.ControllerMovement.Direction);

        script.Press(Key.Space);
        w.Run(2);
        Assert.Equal(1, p.ControllerJump!.CurrentJump);
        script.Release(Key.Space);
        script.Press(Key.W);
        w.Run(1);
        Assert.Equal(1, keyboard.Vertical);
    }

    /// <summary>
    /// The cases are broken JSON, bindings of the wrong type, and well-formed entries with an
    /// unknown action or key. In the last one Jump is a real action but stays unbound, because its
    /// only key is unknown.
    /// </summary>
    [Theory]
    [InlineData("{oops")]
    [InlineData("{\"bindings\": 3}")]
    [InlineData("{\"bindings\": [{\"action\":\"Moonwalk\",\"keys\":[\"A\"]},{\"action\":\"Jump\",\"keys\":[\"NoSuchKey\"]}]}")]
    public void AMalformedKeyTableBindsNothingAndThrowsNothing(string json)
    {
        var b = KeyBindings.Parse(json);
        // An action without keys gives an empty collection, so callers can loop over it without a
        // check.
        Assert.All(Enum.GetValues<FighterAction>(), a => Assert.Empty(b.KeysOf(a)));
    }
}
