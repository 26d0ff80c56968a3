/*
 * Checks that configuring the game puts its layers at the fixed numbers 3, 6 and 7, beside the
 * engine's "Ignore Raycast" at 2, and that Layers refuses definitions that clash with these.
 */
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Platform.Scenes;

public sealed class LayerTests
{
    [Fact]
    public void The_game_names_its_layers_with_the_engine_at_their_fixed_numbers()
    {
        using var host = new HeadlessHost();
        Greyhalls.Game.GameSetup.Configure(host.Engine);
        Assert.Equal(3, Layers.NameToLayer(Greyhalls.Game.Names.LayerNames.MovingItem));
        Assert.Equal(6, Layers.NameToLayer(Greyhalls.Game.Names.LayerNames.Player));
        Assert.Equal(7, Layers.NameToLayer(Greyhalls.Game.Names.LayerNames.Creature));
        Assert.Equal(2, Layers.NameToLayer("Ignore Raycast"));
        // Registering again is harmless; a clash is refused rather than silently renaming a layer.
        Greyhalls.Game.Names.GameLayers.Register();
        // The three clashes differ: a taken number with a new name, a taken name with a new
        // number, and a number that belongs to the engine.
        Assert.Throws<InvalidOperationException>(() => Layers.Define(Greyhalls.Game.Names.GameLayers.Player, "Someone"));
        Assert.Throws<InvalidOperationException>(() => Layers.Define(20, Greyhalls.Game.Names.LayerNames.Creature));
        Assert.Throws<InvalidOperationException>(() => Layers.Define(Layers.IgnoreRaycast, "Other"));
    }
}
