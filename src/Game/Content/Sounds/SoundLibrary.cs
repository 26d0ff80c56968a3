using Greyhalls.Platform.Audio;

namespace Greyhalls.Game.Content.Sounds;

/// <summary>
/// The game's sound clips by resource path. Every clip is made on request: effects and ambiences are
/// synthesised from fixed seeds (the same samples on every run), voice lines are decoded
/// from recordings compiled into the assembly. All clips are mono at <see cref="SampleRate"/>.
/// </summary>
public static class SoundLibrary
{
    public const int SampleRate = Synth.SampleRate;

    // In the order the sound manager declares and loads its clips, then the way-signs' loops.
    private static readonly (string Path, Func<float[]> Make)[] Recipes =
    [
        ("Sound/footsteps", BodySounds.Footstep),
        ("Sound/cardbox_drop", ItemSounds.CardboxDrop),
        ("Sound/heavy_breathing", BodySounds.HeavyBreathing),
        ("Sound/inventory_open", ItemSounds.InventoryOpen),
        ("Sound/grab_inventory_item", ItemSounds.GrabInventoryItem),
        ("Sound/select_slot", ItemSounds.SelectSlot),
        ("Sound/inventory_close", ItemSounds.InventoryClose),
        ("Sound/fall_through_textures", BodySounds.FallThroughTextures),
        ("Sound/cardbox_pickup", ItemSounds.CardboxPickup),
        ("Sound/jump_hop", BodySounds.JumpHop),
        ("Sound/jump_landing", BodySounds.JumpLanding),
        ("Sound/drink_water", ItemSounds.DrinkWater),
        ("Sound/duck", ItemSounds.Duck),
        ("Sound/stand_up", BodySounds.StandUp),
        ("Sound/sit_down", BodySounds.SitDown),
        ("Sound/drawer_open", MechanismSounds.DrawerOpen),
        ("Sound/drawer_close", MechanismSounds.DrawerClose),
        ("Sound/door_open", MechanismSounds.DoorOpen),
        ("Sound/door_close", MechanismSounds.DoorClose),
        ("Sound/door_unlock", MechanismSounds.DoorUnlock),
        ("Sound/door_is_locked", MechanismSounds.DoorIsLocked),
        ("Sound/gates_open", MechanismSounds.GatesOpen),
        ("Sound/wall_moving", MachineSounds.WallMoving),
        ("Sound/light_shutdown", MachineSounds.LightShutdown),
        ("Sound/platform_moving", MachineSounds.PlatformMoving),
        ("Sound/switch", MechanismSounds.Switch),
        ("Sound/menu_button", ItemSounds.MenuButton),
        ("Sound/vent_open", MechanismSounds.VentOpen),
        ("Sound/gate_is_locked", MechanismSounds.GateIsLocked),
        ("Sound/lift_doors_open", MachineSounds.LiftDoorsOpen),
        ("Sound/lift_doors_close", MachineSounds.LiftDoorsClose),
        ("Sound/lift_moving", MachineSounds.LiftMoving),
        ("Sound/lift_falling", MachineSounds.LiftFalling),
        ("Sound/lift_signal", MachineSounds.LiftSignal),
        ("Sound/coffee_sip", ItemSounds.CoffeeSip),
        ("Sound/fall_down_on_floor", BodySounds.FallDownOnFloor),
        ("Sound/lift_falling_scream", VoiceSounds.LiftFallingScream),
        ("Sound/what", VoiceSounds.What),
        ("Sound/oh_god_where_im", VoiceSounds.OhGodWhereIm),
        ("Sound/ambience_light", AmbienceSounds.Light),
        ("Sound/ambience_main_menu", AmbienceSounds.MainMenu),
        ("Sound/ambience_lift_hall", AmbienceSounds.LiftsHall),
        ("Sound/monster_scream", CreatureSounds.MonsterScream),
        // The way-signs' loops and the pits' draught, which the level's placed loops load for themselves.
        ("Sound/way_radio", WaySignSounds.Radio),
        ("Sound/way_machine", WaySignSounds.Machine),
        ("Sound/way_lift", WaySignSounds.Lift),
        ("Sound/pit_draught", WaySignSounds.Draught),
    ];

    private static readonly Dictionary<string, Func<float[]>> ByPath =
        Recipes.ToDictionary(r => r.Path, r => r.Make, StringComparer.Ordinal);

    /// <summary>The 47 resource paths: the sound manager's 43 in its loading order, then the way-signs' three and the pits' draught.</summary>
    public static IReadOnlyList<string> ClipPaths { get; } = Array.AsReadOnly(Recipes.Select(r => r.Path).ToArray());

    /// <summary>Makes a new clip for <paramref name="path"/>; two calls give equal samples.</summary>
    /// <exception cref="KeyNotFoundException">The path names no clip of the game.</exception>
    public static AudioClip Create(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!ByPath.TryGetValue(path, out var make))
            throw new KeyNotFoundException($"No sound clip has the resource path \"{path}\"; known paths start with \"Sound/\", for example \"{Recipes[0].Path}\".");
        return new AudioClip(path, make(), SampleRate);
    }

    /// <summary>
    /// Writes every clip as a WAVE file into <paramref name="folder"/> (created if missing), named after
    /// the last part of its path, for listening and measuring. Returns the files written.
    /// </summary>
    public static IReadOnlyList<string> DumpAll(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Directory.CreateDirectory(folder);
        var written = new List<string>(Recipes.Length);
        foreach (var (path, _) in Recipes)
        {
            string file = Path.Combine(folder, path[(path.LastIndexOf('/') + 1)..] + ".wav");
            File.WriteAllBytes(file, WavWriter.ToWav(Create(path)));
            written.Add(file);
        }
        return written;
    }
}
