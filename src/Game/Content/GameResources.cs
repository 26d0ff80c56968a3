using Greyhalls.Game.Content.Icons;
using Greyhalls.Game.Content.Sounds;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Storage;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Content;

/// <summary>Fills the resource registry with the game's own assets at start-up.</summary>
/// <remarks>
/// Clips are registered as factories: each is synthesised the first time it is loaded and then
/// kept, so start-up does not pay for sounds a scene never plays.
/// </remarks>
public static class GameResources
{
    public const string MixerPath = "AudioMixer";

    public static void Register(ResourceRegistry resources)
    {
        foreach (var path in SoundLibrary.ClipPaths)
        {
            string p = path;
            resources.AddFactory(p, () => SoundLibrary.Create(p));
        }
        resources.AddFactory(MixerPath, CreateMixer);
        resources.AddFactory(IconAtlas.ResourcePath, CreateSpriteAtlas);
        Items.ItemCatalogue.Register(resources);
    }

    /// <summary>The game's mixer: ambience and effects under the master, each with an exposed volume in decibels.</summary>
    public static AudioMixer CreateMixer()
    {
        var mixer = new AudioMixer(MixerPath);
        var ambient = mixer.AddGroup("AmbientSound");
        var effects = mixer.AddGroup("SoundEffects");
        mixer.ExposeVolume("AmbientSoundVolume", ambient);
        mixer.ExposeVolume("SoundEffectsVolume", effects);
        return mixer;
    }

    private static SpriteAtlas CreateSpriteAtlas()
    {
        var atlas = IconAtlas.Shared;
        return new SpriteAtlas(atlas.Texture, atlas.Rects.Select(kv =>
            new KeyValuePair<string, Rect>(kv.Key, new Rect(kv.Value.X, kv.Value.Y, kv.Value.Width, kv.Value.Height))));
    }
}
