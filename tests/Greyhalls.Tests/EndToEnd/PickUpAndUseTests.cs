using System.Text.Json;

namespace Greyhalls.Tests.EndToEnd;

/// <summary>
/// The real game in a window, played by scripts from saves that stand the player before things of
/// the first level: the flashlight picked up and lit, a door unlocked with its key, a vent cover
/// knocked off, a box carried and set down, the platforms raised and crossed; and from the main
/// menu into the lobby hall, where lift 1 is called by its button and ridden to the first level.
/// </summary>
/// <remarks>
/// Each run ends with "BackToMainMenu", which saves: what the run did is read back from the save
/// files, and what it showed from its screenshots.
/// </remarks>
[Collection(GameProcess.Collection)]
public sealed class PickUpAndUseTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "greyhalls-e2e-" + Guid.NewGuid().ToString("N"));

    public PickUpAndUseTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    private string Shot(string name) => Path.Combine(dir, name + ".png");

    private static string Standing(float x, float z, float pitchDown, float yaw) =>
        FormattableString.Invariant($"\"lastPlayerPosition\":{{\"posX\":{x},\"posY\":0.95,\"posZ\":{z},\"verticalAngle\":{pitchDown},\"horizontalAngle\":{yaw}}}");

    /// <summary>Plays a script in the first level (or from the main menu) with the given save records; returns the data folder.</summary>
    private string Play(string name, string? level, string? player, string script, bool fromMenu = false, int seconds = 120)
    {
        string data = Path.Combine(dir, name);
        Directory.CreateDirectory(data);
        if (level != null) File.WriteAllText(Path.Combine(data, "Level1.json"), "{" + level + "}");
        // The player record says the intro was seen, so that play starts at the first frame.
        File.WriteAllText(Path.Combine(data, "PlayerData.json"), "{" + (player ?? "\"health\":100,\"stamina\":100") + ",\"introSceneShowed\":true}");
        string scriptPath = Path.Combine(dir, name + ".txt");
        File.WriteAllText(scriptPath, script);
        string[] args = fromMenu
            ? ["--data-dir", data, "--script", scriptPath, "--no-interstitials"]
            : ["--data-dir", data, "--scene", "Level1", "--script", scriptPath, "--no-interstitials"];
        var r = GameProcess.Run(args, TimeSpan.FromSeconds(seconds));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        return data;
    }

    private static string Save(string data, string file) => File.ReadAllText(Path.Combine(data, file));

    private static JsonElement Json(string data, string file) => JsonDocument.Parse(Save(data, file)).RootElement;

    private static List<string> Strings(JsonElement record, string list) => record.GetProperty(list).EnumerateArray().Select(e => e.GetString()!).ToList();

    private static List<string> Names(JsonElement record, string list) =>
        record.GetProperty(list).EnumerateArray().Select(e => e.GetProperty("gameObjectName").GetString()!).ToList();

    // The aimed-at outline is drawn in a warm yellow; nothing else in these dark views is.
    private static int OutlinePixels(PngImage img) => Count(img, 0.0, 1.0, 0.0, 1.0, (r, g, b) => r > 180 && g > 130 && b < 110 && r - b > 100);

    private static int Count(PngImage img, double x0, double x1, double y0, double y1, Func<int, int, int, bool> test)
    {
        int n = 0;
        for (int y = (int)(y0 * img.Height); y < (int)(y1 * img.Height); y++)
        for (int x = (int)(x0 * img.Width); x < (int)(x1 * img.Width); x++)
        {
            int o = (y * img.Width + x) * 4;
            if (test(img.Rgba[o], img.Rgba[o + 1], img.Rgba[o + 2])) n++;
        }
        return n;
    }

    [SkippableFact]
    public void The_flashlight_is_outlined_and_named_when_aimed_at_and_once_picked_up_lights_the_way()
    {
        string? why = GameProcess.WhyNoDisplay();
        Skip.If(why != null, why);
        // Beside the flashlight lying at the start of the level, looking down at it.
        string data = Play("flashlight", Standing(8.4f, 4.3f, 66f, 90f), null, $"""
            1.5 screenshot {Shot("flashlight-aim")}
            1.6 look 0 6
            1.8 screenshot {Shot("flashlight-dark")}
            1.9 look 0 -6
            2.5 tap PickUp
            3.0 look 0 6
            3.6 screenshot {Shot("flashlight-lit")}
            3.7 tap BackToMainMenu
            5.8 quit
            """);
        var aim = PngImage.Load(Shot("flashlight-aim"));
        Assert.True(OutlinePixels(aim) > 150, $"no outline round the flashlight ({OutlinePixels(aim)} pixels)");
        // The name panel's text under the middle of the view.
        Assert.True(aim.BrightPixels(0.42, 0.58, 0.56, 0.63) > 80, "no name panel under the flashlight");
        var player = Json(data, "PlayerData.json");
        Assert.Contains("Flashlight", player.GetProperty("playerInventory").EnumerateArray().Select(e => e.GetProperty("scriptableObjectName").GetString()));
        Assert.Equal("Flashlight", player.GetProperty("rightHandItem").GetString());
        var lying = Names(Json(data, "Level1.json"), "levelItems");
        Assert.Contains("Water_1", lying);
        Assert.DoesNotContain("Flashlight_1", lying);
        // Its beam: the same view as before it was taken, far brighter.
        double dark = PngImage.Load(Shot("flashlight-dark")).MeanLuminance(), lit = PngImage.Load(Shot("flashlight-lit")).MeanLuminance();
        Assert.True(lit > dark * 1.5, $"no beam: mean luminance {lit:0.0} with the flashlight, {dark:0.0} without");
    }

    [SkippableFact]
    public void A_locked_door_opens_with_its_key_and_a_vent_cover_comes_off_with_the_screwdriver()
    {
        string? why = GameProcess.WhyNoDisplay();
        Skip.If(why != null, why);
        // South of the office door, the office key carried (keys are kept with the level).
        string door = Play("door", Standing(26.25f, 35.5f, 8f, 0f) + ",\"levelInventory\":[{\"scriptableObjectName\":\"KeyOffice\",\"amount\":1}]", null, $"""
            1.5 screenshot {Shot("door-aim")}
            1.6 tap PickUp
            3.6 tap BackToMainMenu
            5.5 quit
            """);
        var level = Json(door, "Level1.json");
        Assert.Equal(["Door_Office"], Strings(level, "unlockedObjects"));
        Assert.Empty(level.GetProperty("levelInventory").EnumerateArray()); // the key was used up
        Assert.Contains("Door_Office", Strings(level, "gameObjectsWithChangedDefaultState")); // saved when its swing open ends
        Assert.True(OutlinePixels(PngImage.Load(Shot("door-aim"))) > 150, "the door was not outlined");

        // At the end of the first corridor, looking down at the vent cover in its east wall.
        string vent = Play("vent", Standing(14.3f, 3.75f, 61f, 90f), "\"health\":100,\"stamina\":100,\"playerInventory\":[{\"scriptableObjectName\":\"Screwdriver\",\"amount\":1}]", $"""
            1.5 screenshot {Shot("vent-aim")}
            1.6 tap PickUp
            3.5 screenshot {Shot("vent-open")}
            3.6 tap BackToMainMenu
            5.5 quit
            """);
        Assert.Contains("Vent_Hall", Strings(Json(vent, "Level1.json"), "gameObjectsWithChangedDefaultState"));
        Assert.Contains("Screwdriver", Save(vent, "PlayerData.json"));
        Assert.True(OutlinePixels(PngImage.Load(Shot("vent-aim"))) > 100, "the vent cover was not outlined");
        Assert.True(OutlinePixels(PngImage.Load(Shot("vent-open"))) < 20, "the cover is still on the wall, outlined");
    }

    [SkippableFact]
    public void A_box_is_carried_its_preview_turns_red_at_a_wall_where_it_stays_in_the_hands_and_it_is_set_down_where_white()
    {
        string? why = GameProcess.WhyNoDisplay();
        Skip.If(why != null, why);
        // In the storage room, looking down at the box knocked over beside the stack; then, still
        // looking down at the floor ahead, turned north toward the room's wall, stepped up to it and back.
        string data = Play("box", Standing(29.3f, 8.4f, 58f, 90f), null, $"""
            1.5 screenshot {Shot("box-aim")}
            1.6 tap PickUp
            2.4 look -18 0
            2.9 screenshot {Shot("box-white")}
            3.0 axis Vertical 1
            3.5 axis Vertical 0
            4.0 screenshot {Shot("box-red")}
            4.1 tap PickUp
            4.6 screenshot {Shot("box-kept")}
            4.7 axis Vertical -1
            5.2 axis Vertical 0
            5.8 screenshot {Shot("box-white2")}
            5.9 tap PickUp
            6.8 screenshot {Shot("box-down")}
            6.9 tap BackToMainMenu
            9.0 quit
            """);
        Assert.True(OutlinePixels(PngImage.Load(Shot("box-aim"))) > 150, "the box was not outlined");
        static int Red(PngImage i) => Count(i, 0.15, 0.75, 0.2, 1.0, (r, g, b) => r > 150 && g < 80 && b < 80);
        static int White(PngImage i) => Count(i, 0.15, 0.75, 0.2, 1.0, (r, g, b) => r > 150 && g > 150 && b > 150 && Math.Abs(r - b) < 40);
        Assert.True(White(PngImage.Load(Shot("box-white"))) > 100, "no white preview on the open floor");
        Assert.True(Red(PngImage.Load(Shot("box-red"))) > 100, "no red preview at the wall");
        Assert.True(Red(PngImage.Load(Shot("box-kept"))) > 100, "the box was set down into the wall");
        Assert.True(White(PngImage.Load(Shot("box-white2"))) > 100, "the preview did not turn white again");
        var level = Json(data, "Level1.json");
        Assert.Equal("", level.GetProperty("movableItemGameObjectName").GetString());
        var box = level.GetProperty("movedObjects").EnumerateArray().Single(e => e.GetProperty("gameObjectName").GetString() == "Box_4");
        float z = box.GetProperty("posZ").GetSingle(), y = box.GetProperty("posY").GetSingle();
        Assert.True(z > 8.9f && Math.Abs(y) < 0.05f, $"the box was not set down on the floor north of where it lay: {box}");
    }

    [SkippableFact]
    public void The_switch_raises_the_platforms_out_of_the_pit_and_the_player_hops_across_on_them()
    {
        string? why = GameProcess.WhyNoDisplay();
        Skip.If(why != null, why);
        // On the pit's west bank facing the switch, the flashlight in hand; then east along the
        // platforms, one hop each, and a last one onto the far bank.
        var hops = string.Join("\n", new[] { 4.8, 6.7, 8.75, 10.8, 12.85 }.Select((t, i) => FormattableString.Invariant(
            $"{t} axis Vertical 1\n{t} tap Jump\n{t + (i == 0 ? 1.0 : 1.15)} axis Vertical 0")));
        // The hops are timed for platforms at any of their heights, but a machine so loaded that its
        // frames stretch changes the jumps' arcs: a run that falls short is played again (in a fresh
        // folder, with fresh heights) up to three times in all.
        const int attempts = 3;
        for (int attempt = 1; ; attempt++)
        {
            string data = Play("platforms" + attempt, Standing(29.0f, 4.2f, 28f, 23f),
                "\"health\":100,\"stamina\":100,\"leftHandItem\":\"\",\"rightHandItem\":\"Flashlight\",\"playerInventory\":[{\"scriptableObjectName\":\"Flashlight\",\"amount\":1}]", $"""
                1.5 screenshot {Shot("switch-aim")}
                1.6 tap PickUp
                2.4 look 13.4 5.6
                3.5 screenshot {Shot("platforms-raised")}
                3.6 axis Horizontal 1
                3.95 axis Horizontal 0
                4.0 axis Vertical 1
                4.35 axis Vertical 0
                {hops}
                14.9 screenshot {Shot("platforms-across")}
                15.0 tap BackToMainMenu
                17.5 quit
                """);
            Assert.True(OutlinePixels(PngImage.Load(Shot("switch-aim"))) > 100, "the switch was not outlined");
            var level = Json(data, "Level1.json");
            Assert.Contains("PlatformsSwitch_Pit", Strings(level, "gameObjectsWithChangedDefaultState"));
            var at = level.GetProperty("lastPlayerPosition");
            bool across = at.GetProperty("posX").GetSingle() > 37.6f && at.GetProperty("posY").GetSingle() > 0.5f;
            if (!across && attempt < attempts) continue;
            Assert.True(across, $"not on the far bank: {at}");
            return;
        }
    }

    [SkippableFact]
    public void From_the_main_menu_to_the_lobby_hall_where_lift_1_is_called_by_its_button_and_ridden_to_the_first_level()
    {
        string? why = GameProcess.WhyNoDisplay();
        Skip.If(why != null, why);
        // The lobby is given 10 s to load, more than it takes on a loaded machine; its player stands
        // by lift 1's neighbour facing east. Turn west, walk up to lift 1's doors, turn to its
        // button, press, turn back and step in.
        string data = Play("lobby", null, null, $"""
            1.5 tap ChooseLevel
            11.5 look 36 0
            11.6 axis Vertical 1
            14.6 axis Vertical 0
            14.8 look -14.4 -5.6
            15.3 screenshot {Shot("lift-aim")}
            15.5 tap PickUp
            18.1 look 14.4 5.6
            18.2 screenshot {Shot("lift-open")}
            18.3 axis Vertical 1
            20.3 axis Vertical 0
            36.0 screenshot {Shot("lift-arrived")}
            36.1 tap BackToMainMenu
            38.5 quit
            """, fromMenu: true, seconds: 180);
        Assert.True(OutlinePixels(PngImage.Load(Shot("lift-aim"))) > 60, "the lift's button was not outlined");
        // The cabin lit through its open doors.
        Assert.True(PngImage.Load(Shot("lift-open")).BrightPixels(0.3, 0.7, 0.0, 0.3) > 2000, "the lift did not open");
        // Saving in the first level wrote its file: the ride arrived.
        Assert.True(File.Exists(Path.Combine(data, "Level1.json")), "the ride never reached the first level");
        Assert.True(Json(data, "Level1.json").GetProperty("lastPlayerPosition").GetProperty("posY").GetSingle() > 0.5f);
    }
}
