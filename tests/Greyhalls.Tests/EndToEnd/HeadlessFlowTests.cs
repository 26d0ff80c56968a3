using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;

namespace Greyhalls.Tests.EndToEnd;

/// <summary>
/// The game's main flows run by the real executable without a window, driven by input scripts on
/// simulated time: they need no display, so they run wherever the tests do.
/// </summary>
public sealed class HeadlessFlowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "greyhalls-flow-" + Guid.NewGuid().ToString("N"));

    public HeadlessFlowTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    private string Data => Path.Combine(dir, "data");

    /// <summary>Runs the game headless on <paramref name="script"/>; returns its log.</summary>
    private string Play(string name, string script, params string[] args)
    {
        string path = Path.Combine(dir, name + ".txt");
        File.WriteAllText(path, script);
        var r = GameProcess.Run(["--data-dir", Data, "--headless", "--seconds", "60", "--script", path, .. args], TimeSpan.FromSeconds(90), needsDisplay: false);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        return File.ReadAllText(Path.Combine(Data, "Player.log"));
    }

    // The menu's buttons at the headless screen's 1280x720: "New Game" first, "Continue" below it
    // once there is a game to continue.
    private const string ContinueButton = "233 373", NewGameButton = "233 306";

    // A new game opens with the intro, which hands over about 27 s after the first level starts
    // (itself about 2 s after the click).
    private const int IntroOver = 32;

    [Fact]
    public void New_game_from_the_menu_opens_the_first_level_with_fresh_saves()
    {
        string log = Play("new", $"1.0 click {NewGameButton}\n{IntroOver} quit\n");

        Assert.Contains("ZVEK: Load Start", log);
        Assert.Contains("ZVEK: Position was not saved yet", log); // a fresh level, not a restore
        Assert.Contains("Headless run ended after", log);
        Assert.Contains("in scene \"Level1\"", log);
        Assert.Contains("\"Level1\"", File.ReadAllText(Path.Combine(Data, "preferences.json")));
        var player = SaveJson.ReadPlayer(File.ReadAllText(Path.Combine(Data, "PlayerData.json")));
        Assert.InRange(player.health, 99, 100); // full after the intro, less at most one step of the drain
        Assert.True(player.introSceneShowed); // the quit after the intro saved it as seen
    }

    [Fact]
    public void Falling_into_the_pit_restarts_the_level_at_the_first_checkpoint()
    {
        // The start faces north up a corridor; the first checkpoint is two cells ahead and the pit
        // lies one cell to its east.
        GameProcess.IntroSeen(Data);
        string log = Play("route", """
            1.0  axis Vertical 1
            3.9  axis Vertical 0
            4.2  look 18 0
            4.4  axis Vertical 1
            5.6  axis Vertical 0
            12   quit
            """, "--scene", SceneNames.Level1);

        int fresh = log.IndexOf("ZVEK: Position was not saved yet", StringComparison.Ordinal);
        int restart = log.IndexOf("ZVEK: lastCheckpoint: (3.75, 0.95, 8.75)", StringComparison.Ordinal);
        Assert.True(fresh >= 0 && restart > fresh, "the level never restarted from the first checkpoint:\n" + log);
        Assert.Contains("ZVEK: checkpoint Found!", log[restart..]);
        Assert.Contains("ZVEK: Checkpoint spawnPosition: (3.75, 0.95, 8.75)", log[restart..]);
        // Alive again at the checkpoint when the run ended: the quit saved a living player there.
        var level = SaveJson.ReadLevel(File.ReadAllText(Path.Combine(Data, "Level1.json")));
        Assert.Equal((3.75f, 8.75f), (level.lastPlayerPosition.posX, level.lastPlayerPosition.posZ));
        Assert.True(SaveJson.ReadPlayer(File.ReadAllText(Path.Combine(Data, "PlayerData.json"))).health > 0);
    }

    [Fact]
    public void Continue_from_the_menu_returns_to_where_the_player_left_the_level()
    {
        // A first session: a new game and its intro, a few steps north, then the game is left (which saves).
        Play("first", $"1.0 click {NewGameButton}\n{IntroOver} axis Vertical 1\n{IntroOver + 1} axis Vertical 0\n{IntroOver + 2} quit\n");
        var left = SaveJson.ReadLevel(File.ReadAllText(Path.Combine(Data, "Level1.json"))).lastPlayerPosition;
        Assert.False(left.IsNull());
        File.Delete(Path.Combine(Data, "Player.log"));

        string log = Play("second", $"1.0 click {ContinueButton}\n5.5 quit\n");

        string at = $"ZVEK: Load lastPlayerPosition ({Text(left.posX)}, {Text(left.posY)}, {Text(left.posZ)})";
        Assert.Contains(at, log);
        Assert.Contains("in scene \"Level1\"", log);
    }

    private static string Text(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
