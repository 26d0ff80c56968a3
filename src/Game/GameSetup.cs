using Greyhalls.Game.Content;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Platform.Hosting;
using Greyhalls.Game.Names;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game;

/// <summary>The game's start-up: its resources and its scene list, registered with an engine.</summary>
public static class GameSetup
{
    /// <summary>The scene a new run opens in.</summary>
    public const string FirstScene = SceneNames.MainMenu;

    public static void Configure(Engine engine)
    {
        GameLayers.Register();
        // A carried box rides with the camera and is drawn in front of the world, passing through it:
        // as a body it must not shove what it passes (a stack of boxes, one just set down).
        for (int layer = 0; layer < 32; layer++) engine.Physics.IgnoreLayerCollision(GameLayers.MovingItem, layer);
        // Movement stands for a stick or keys: two keys or a key and a stick together still make a full step.
        foreach (var axis in InputAxes.Movement) engine.Input.LimitAxis(axis, -1f, 1f);
        GameResources.Register(engine.Resources);
        GameScenes.Register(engine.Scenes);
        // The bloom first: it works on the opaque picture, the tint's place is just before the screen effects.
        engine.Rendering.Pipeline.RendererFeatures.Add(new Effects.BloomRenderFeature { bloomMaterial = new Material("Bloom", BuiltinShaders.Bloom) });
        engine.Rendering.Pipeline.RendererFeatures.Add(new Effects.TintRenderFeature());
    }
}
