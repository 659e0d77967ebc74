/*
 * Builds the object tree behind the static components holder and registers it as a template under
 * StaticComponents.ResourceName. Register stores a template whose delegate runs Build when
 * invoked, so registration itself creates no scene objects. Build then prepares the host's mixer,
 * adds the components to one root and hangs a child object under it for each audio source.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Audio;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core.Sound;

namespace Kelvorn.Game.Core;

/// <summary>
/// The built-in "Static Components" resource: the holder with its settings, the sound manager and its
/// three sources routed through the main mixer, and the asset loader.
/// </summary>
public static class HolderTemplate
{
    /// <summary>
    /// The delegate captures host and lua, so each holder it builds refers to the same settings
    /// object.
    /// </summary>
    public static Template Create(EngineHost host, Lua lua) => new(StaticComponents.ResourceName, () => Build(host, lua));

    /// <summary>Registers the resource so that <see cref="StaticComponents.Instance"/> can make the holder.</summary>
    public static void Register(EngineHost host, Lua lua) => host.Assets.RegisterTemplate(StaticComponents.ResourceName, Create(host, lua));

    private static SceneObject Build(EngineHost host, Lua lua)
    {
        var root = new SceneObject(StaticComponents.ResourceName, host: host);
        var holder = root.AddComponent<StaticComponents>();
        holder.lua = lua;

        var mixer = AudioSystem.Of(host).Mixer;
        // The mixer comes from the host, not from this root, so a later build can find it already
        // set up. "Theme" stands for the whole block: a mixer that has it gets none of these
        // groups or parameters added.
        if (mixer.FindGroup("Theme") == null)
        {
            mixer.ExposeParameter(SoundManager.RoomThemeParameter, 1f);
            mixer.ExposeParameter(SoundManager.AmbienceParameter, 1f);
            mixer.AddGroup("Theme", SoundManager.RoomThemeParameter);
            mixer.AddGroup("Ambience", SoundManager.AmbienceParameter);
            mixer.AddGroup("Effects", null);
        }

        var sound = root.AddComponent<SoundManager>();
        sound.mainAudioMixer = mixer;
        // Groups are looked up by the names given above, so rename both together. The child called
        // "Music" plays through "Theme".
        sound.audioSourceLoop = Source(root, "Music", mixer.FindGroup("Theme"), loop: true);
        sound.ambienceSource = Source(root, "Ambience", mixer.FindGroup("Ambience"), loop: true);
        sound.fxSource = Source(root, "Effects", mixer.FindGroup("Effects"), loop: false);
        holder.soundManager = sound;
        root.AddComponent<AddressableManager>();
        return root;
    }

    private static AudioSource Source(SceneObject parent, string name, AudioMixerGroup? group, bool loop)
    {
        var obj = new SceneObject(name, host: parent.Host);
        obj.Transform.SetParent(parent.Transform, false);
        var source = obj.AddComponent<AudioSource>();
        source.Loop = loop;
        source.OutputGroup = group;
        return source;
    }
}
