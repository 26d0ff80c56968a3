namespace Greyhalls.Tests.Game.Content.Sounds;

/// <summary>
/// The 43 clips the sound manager loads, in its loading order, then the way-signs' three loops and the pits' draught, with the length each needs for the
/// way the game plays it: quick one-shots, long one-shots that code stops (they must outlast the
/// motion they accompany), and loops.
/// </summary>
public static class SoundCatalogueCases
{
    public sealed record Case(string Path, float MinSeconds, float MaxSeconds, bool Loops);

    private const float Short = 4f;

    public static readonly Case[] All =
    [
        new("Sound/footsteps", 0.1f, 0.6f, false),
        new("Sound/cardbox_drop", 0.1f, Short, false),
        new("Sound/heavy_breathing", 1f, Short, false),
        new("Sound/inventory_open", 0.1f, 1f, false),
        new("Sound/grab_inventory_item", 0.1f, 1f, false),
        new("Sound/select_slot", 0.03f, 0.3f, false),
        new("Sound/inventory_close", 0.1f, 1f, false),
        new("Sound/fall_through_textures", 0.3f, Short, false),
        new("Sound/cardbox_pickup", 0.1f, Short, false),
        new("Sound/jump_hop", 0.1f, 1f, false),
        new("Sound/jump_landing", 0.1f, 1f, false),
        new("Sound/drink_water", 0.3f, Short, false),
        new("Sound/duck", 0.1f, 2f, false),
        new("Sound/stand_up", 0.2f, 2f, false),
        new("Sound/sit_down", 0.2f, 2f, false),
        new("Sound/drawer_open", 0.2f, Short, false),
        new("Sound/drawer_close", 0.2f, Short, false),
        new("Sound/door_open", 0.3f, Short, false),
        new("Sound/door_close", 0.3f, Short, false),
        new("Sound/door_unlock", 0.1f, 2f, false),
        new("Sound/door_is_locked", 0.1f, 2f, false),
        new("Sound/gates_open", 0.5f, Short, false),
        // Plays until the walls stop closing, at 0.135 units per second.
        new("Sound/wall_moving", 8f, 30f, false),
        // Repeats every 0.55 s as the lamps go out pair by pair.
        new("Sound/light_shutdown", 0.1f, 1.5f, false),
        // Runs for the whole 1.5 s rise of the platforms.
        new("Sound/platform_moving", 1.5f, Short, false),
        new("Sound/switch", 0.03f, 0.5f, false),
        new("Sound/menu_button", 0.03f, 0.5f, false),
        new("Sound/vent_open", 0.2f, Short, false),
        new("Sound/gate_is_locked", 0.1f, 2f, false),
        new("Sound/lift_doors_open", 0.5f, Short, false),
        new("Sound/lift_doors_close", 0.5f, Short, false),
        // The intro ride lasts about 9.8 s before the cable snaps.
        new("Sound/lift_moving", 10f, 30f, true),
        // Stopped 6.8 s after it starts.
        new("Sound/lift_falling", 6.8f, 10f, false),
        new("Sound/lift_signal", 0.3f, Short, false),
        new("Sound/coffee_sip", 0.3f, Short, false),
        new("Sound/fall_down_on_floor", 0.3f, Short, false),
        new("Sound/lift_falling_scream", 1f, 6.8f, false),
        new("Sound/what", 0.3f, Short, false),
        new("Sound/oh_god_where_im", 1f, Short, false),
        new("Sound/ambience_light", 10f, 30f, true),
        new("Sound/ambience_main_menu", 10f, 30f, true),
        new("Sound/ambience_lift_hall", 10f, 30f, true),
        new("Sound/monster_scream", 0.5f, Short, false),
        new("Sound/way_radio", 6f, 30f, true),
        new("Sound/way_machine", 6f, 30f, true),
        new("Sound/way_lift", 6f, 30f, true),
        new("Sound/pit_draught", 6f, 30f, true),
    ];

    // Theory rows carry only the path, so each clip shows as its own named test case.
    public static IEnumerable<object[]> Every => All.Select(c => new object[] { c.Path });

    public static IEnumerable<object[]> Loops => All.Where(c => c.Loops).Select(c => new object[] { c.Path });

    public static IEnumerable<object[]> OneShots => All.Where(c => !c.Loops).Select(c => new object[] { c.Path });

    public static Case Of(string path) => All.Single(c => c.Path == path);
}
