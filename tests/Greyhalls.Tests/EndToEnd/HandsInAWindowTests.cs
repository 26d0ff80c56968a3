using Greyhalls.Game.Persistence;

namespace Greyhalls.Tests.EndToEnd;

/// <summary>
/// The first level in a window with the hands restored from a save: the flashlight's beam down a
/// corridor whose lamp is dead, and a shot fired with it in hand.
/// </summary>
[Collection(GameProcess.Collection)]
public sealed class HandsInAWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "greyhalls-e2e-" + Guid.NewGuid().ToString("N"));

    public HandsInAWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    // Standing in the south corridor east of the dead lamp, looking east along it (or elsewhere).
    private string Saves(string name, string rightHand, string leftHand = "", string at = "\"posX\":28.75,\"posY\":0.95,\"posZ\":3.75,\"verticalAngle\":2,\"horizontalAngle\":90")
    {
        string data = Path.Combine(dir, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "PlayerData.json"),
            "{\"health\":100,\"stamina\":100,\"leftHandItem\":\"" + leftHand + "\",\"rightHandItem\":\"" + rightHand + "\",\"introSceneShowed\":true}");
        File.WriteAllText(Path.Combine(data, "Level1.json"),
            "{\"lastPlayerPosition\":{" + at + "},\"isLevelWasSaved\":true}");
        return data;
    }

    [SkippableFact]
    public void The_beam_lights_the_dark_corridor_ahead_and_a_shot_costs_2_health_and_is_saved_with_the_hands()
    {
        string? why = GameProcess.WhyNoDisplay();
        Skip.If(why != null, why);
        string lit = Saves("lit", "Flashlight"), dark = Saves("dark", "");
        string Shot(string name) => Path.Combine(dir, name + ".png");
        File.WriteAllText(Path.Combine(dir, "lit.txt"), $"1.5 screenshot {Shot("lit")}\n1.8 tap Fire\n2.2 tap BackToMainMenu\n4.0 quit\n");
        File.WriteAllText(Path.Combine(dir, "dark.txt"), $"1.5 screenshot {Shot("dark")}\n2.0 quit\n");
        foreach (var (data, script) in new[] { (lit, "lit.txt"), (dark, "dark.txt") })
        {
            var r = GameProcess.Run(["--data-dir", data, "--scene", "Level1", "--no-interstitials", "--script", Path.Combine(dir, script)], TimeSpan.FromSeconds(180));
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        }

        // The middle of the view, down the corridor: the beam's patch on the floor and walls.
        static double Middle(PngImage p)
        {
            double sum = 0;
            int n = 0;
            for (int y = p.Height * 35 / 100; y < p.Height * 80 / 100; y++)
            for (int x = p.Width * 30 / 100; x < p.Width * 70 / 100; x++, n++)
            {
                int o = (y * p.Width + x) * 4;
                sum += 0.2126 * p.Rgba[o] + 0.7152 * p.Rgba[o + 1] + 0.0722 * p.Rgba[o + 2];
            }
            return sum / n;
        }
        double withBeam = Middle(PngImage.Load(Shot("lit"))), without = Middle(PngImage.Load(Shot("dark")));
        Assert.True(without < 30, $"the corridor is not dark without the beam ({without:0.0})");
        Assert.True(withBeam > without * 1.6 && withBeam - without > 8, $"the beam does not light the corridor: {withBeam:0.0} against {without:0.0}");

        // Saved on leaving: the shot's cost (the steady drain's first step comes at 3 s) and the hands.
        var player = SaveJson.ReadPlayer(File.ReadAllText(Path.Combine(lit, "PlayerData.json")));
        Assert.Equal(98, player.health);
        Assert.Equal(("", "Flashlight"), (player.leftHandItem, player.rightHandItem));
    }

    [SkippableFact]
    public void Pressed_against_a_wall_the_pistol_in_hand_is_still_drawn_whole()
    {
        string? why = GameProcess.WhyNoDisplay();
        Skip.If(why != null, why);
        // Against the north wall of the storage corridor, the flashlight in the left hand lighting it;
        // once with the pistol in the right hand and once without.
        const string wall = "\"posX\":26.25,\"posY\":0.95,\"posZ\":9.72,\"verticalAngle\":10,\"horizontalAngle\":0";
        string Shot(string name) => Path.Combine(dir, name + ".png");
        foreach (var (name, right) in new[] { ("armed", "Pistol"), ("bare", "") })
        {
            string data = Saves(name, right, "Flashlight", wall);
            File.WriteAllText(Path.Combine(dir, name + ".txt"), $"1.5 screenshot {Shot(name)}\n2.0 quit\n");
            var r = GameProcess.Run(["--data-dir", data, "--scene", "Level1", "--no-interstitials", "--script", Path.Combine(dir, name + ".txt")], TimeSpan.FromSeconds(180));
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        }
        // The pistol reaches half a metre ahead, past the wall's face a quarter of a metre away: drawn
        // with the world it would vanish into the wall and the two pictures would match there. Held,
        // it is a shape of its own against the wallpaper the beam lights.
        PngImage armed = PngImage.Load(Shot("armed")), bare = PngImage.Load(Shot("bare"));
        int changed = 0;
        for (int y = armed.Height * 60 / 100; y < armed.Height; y++)
        for (int x = armed.Width * 50 / 100; x < armed.Width * 75 / 100; x++)
        {
            int o = (y * armed.Width + x) * 4;
            double a = 0.2126 * armed.Rgba[o] + 0.7152 * armed.Rgba[o + 1] + 0.0722 * armed.Rgba[o + 2];
            double b = 0.2126 * bare.Rgba[o] + 0.7152 * bare.Rgba[o + 1] + 0.0722 * bare.Rgba[o + 2];
            if (Math.Abs(b - a) > 6) changed++;
        }
        Assert.True(changed > 4000, $"the pistol shows on only {changed} pixels");
    }
}
