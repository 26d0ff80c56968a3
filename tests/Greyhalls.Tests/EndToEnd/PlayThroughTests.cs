using System.Globalization;
using System.Text;
using Greyhalls.Game.Content.Levels;

namespace Greyhalls.Tests.EndToEnd;

/// <summary>
/// The first level played through in the real game under a virtual display, in stages that each
/// start from the save a checkpoint leaves (the first from New Game in a fresh data folder) and
/// walk, turn, jump, crawl, carry and climb along the way to the next checkpoint, where the run
/// quits and so saves. Each stage checks that the level file names the next checkpoint and that the log holds
/// no error. The last stage walks from the eighth checkpoint into the exit lift and checks that the
/// player file records the level as completed and the log the thank-you dialog; what the lift's
/// doors and the dialog look like is <see cref="ExitLiftTests"/>.
/// </summary>
[Collection(GameProcess.Collection)]
public sealed class PlayThroughTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "greyhalls-play-" + Guid.NewGuid().ToString("N"));

    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public PlayThroughTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>The walking speed of the player, metres a second.</summary>
    private const float Walk = 1.8f;

    /// <summary>
    /// One step of a stage: walk, sprint (held), run (sprinting, toggled on and off), crawl (crouched, at
    /// half speed) or jump while walking so many metres, hop (jump from where the player stands and
    /// walk on so many metres), step right (or, with negative metres, left) so many metres, hug (walk
    /// and step sideways at once, <paramref name="Up"/> 1 to the right or -1 to the left, a fraction
    /// for a shallower slant, for as long as the metres take, so that two walls meeting stop the
    /// player in their corner; a slant shallow enough stays in a corner whose one side is only a
    /// lip, where a steeper one slides round it), climb a ladder
    /// so many metres high, turn, toggle crouching, pick up, set down or work what is aimed at, wait
    /// (so many seconds), look so far across and up, or sweep the aim so far across and up around
    /// where it rests, trying to pick up at every step (<paramref name="Metres"/> and
    /// <paramref name="Up"/>, in the script's look units: 18 is a quarter turn, 1 is 5 degrees).
    /// </summary>
    public sealed record Leg(string Kind, float Metres = 0f, float Up = 0f)
    {
        public override string ToString() => Kind is "look" or "hug" or "sweep" ? $"{Kind} {Metres} {Up}" : Metres != 0 ? $"{Kind} {Metres}" : Kind;
    }

    private static Leg W(float m) => new("walk", m);

    // Sprinting, twice the walk; a full bar lasts 10 s of it (36 m) and refills in about 14 s of
    // walking, so the long straight corridors run part of the way, never so far that the bar runs
    // out and the sprint ends on its own. The winding way through the dark stretch is walked: a
    // sprint's error in distance, carried through its turns and the duct, left a run a cell short.
    private static Leg Run(float m) => new("run", m);
    private static Leg Look(float across, float up) => new("look", across, up);

    // A ladder is climbed looking up at it, as a climber does (looking ahead, forward walks on the
    // spot against the rungs); the leg looks 30 degrees up, holds forward until the top is passed and the dismount has
    // stepped onto the platform, and looks level again.
    private static Leg Climb(float metres) => new("climb", metres);

    // A thing a few centimetres across lying where the player stopped after a timed walk (a hand's
    // width from where it was meant to be): the aim is swept over it, half a degree a step, with a
    // pick-up at every step, as a player's eye would find it. A step that rests on the bare floor
    // or a wall picks up nothing.
    private static Leg Sweep(float across, float up) => new("sweep", across, up);
    private static Leg Pause(float seconds) => new("wait", seconds);
    private static Leg Hop(float m) => new("hop", m);
    private static Leg Strafe(float m) => new("strafe", m);
    private static readonly Leg Right = new("right"), Left = new("left"), Crouch = new("crouch"), PickUp = new("pickup"), Wait = new("wait", 3f);

    /// <param name="From">The checkpoint the stage starts at (its save written as if just reached), or <see cref="NewGame"/>.</param>
    /// <param name="Yaw">The heading the player starts the stage with (the save's view angle).</param>
    /// <param name="Carrying">An item the player's save holds at the start (a key found earlier on the way).</param>
    /// <param name="Unlocks">The door the stage unlocks, which the level's save must then name.</param>
    /// <param name="To">The checkpoint the stage ends at, or <see cref="ExitLift"/> for the way out.</param>
    /// <param name="Takes">An item the stage picks up, which the saves must then hold.</param>
    /// <param name="Uses">An item the stage picks up on the way and uses up on what it unlocks (a key or card out of a
    /// drawer): at the end neither inventory holds it and it lies nowhere in the level.</param>
    /// <param name="Changes">An object whose state the stage changes (a switch thrown), which the level's save must then name.</param>
    /// <param name="Moves">Objects the stage carries off (boxes), which the level's save must then hold more than a metre from where the level puts them.</param>
    /// <param name="Opens">A vent cover the stage knocks off, which the level's save must then record as opened.</param>
    /// <param name="Fed">The player's bag holds two cans of food and two bottles of water: the spawners, which
    /// help a player running short, then leave the way alone (a can turning up where the stage walks is
    /// pushed about and can stop the player short).</param>
    /// <param name="AimsAtSmallThings">The stage works something a hand's width across (a key on the floor)
    /// from where a timed walk or a single wall stopped the player; on a loaded machine the stops land a few
    /// centimetres apart and the aim can slip, so a run that misses is played again, up to six runs in all.
    /// A stage that aims from a corner (the gate's reader, the drawers) needs none: two faces meeting
    /// put the player at the same spot within a centimetre or so, whatever the load.</param>
    public sealed record Stage(string Name, int From, float Yaw, int To, Leg[] Legs, bool MonsterMayStrike = false, string? Carrying = null, string? Unlocks = null, string? Takes = null,
        bool AimsAtSmallThings = false, string? Changes = null, string[]? Moves = null, string? Opens = null, bool Fed = false,
        string? Uses = null)
    {
        public override string ToString() => Name;
    }

    // From the player start, east a cell, against the corridor's north wall and along it, which
    // keeps the player clear of the flashlight lying by it and puts them the same step from it
    // whatever the load, to above it, facing it and down at it, the aim swept across it with a pick-up
    // at every step (a timed walk leaves the player a hand's width east or west of it); back west to
    // the corridor's end and two cells north to the first checkpoint; from the first, north up the west
    // corridor and east through the crawlspace, crouched, south down the way to the store room and
    // through its door to its far wall, both drawers of its cabinet pulled out from in front of it,
    // crouched (the lower first; seen from standing height a drawer's front is a sliver), round by the
    // room's corner and the cabinet's side, pressing on with a shallow slant, into the corner between
    // the upper drawer's side and the lip of its front (a key lying in a drawer is three centimetres
    // across the eye's line, and a press that misses it works the drawer, so what is aimed into a
    // drawer is aimed from a corner): the access card taken, the same press on the emptied bottom
    // pushing that drawer shut and the office key taken out of the one below (neither is in the
    // player's save at the start); back north out of the room and up to the security gate, into the
    // corner between it and the card reader, down at the reader, and through the gate as it rises (the
    // card used up, the key kept) to the second; from the second, into the corner by the lounge door (its leaf swings
    // towards the player, and from the corner it swings clear), through the lounge and into the
    // corner by the office door, which the key from the store room's cabinet opens (the player's save
    // holds it), into the corner beyond it and along the wall to the pistol on the floor, down at it;
    // then at a run half right, along the wall and through the doorway into the east bacteria room and
    // slantwise across it to the way out by the ninth (its creature is quicker than a walk and wanders
    // the whole room, so where it stands as the player comes in is chance: one straight run gives it the
    // least time, where a turn in the room let it cut the corner; it still strikes now and then, a blow
    // the player lives through, and a run it keeps from the ninth is played again); from the ninth,
    // east and north at a run through the corridor whose walls close in, to the third in the small
    // room beyond, and the archive key picked up off its floor by the far wall; from the ninth again, with
    // that key, south into the bacteria room and across and out of it at a run (its creature is quicker
    // than a walk), east along the top corridor onto the floor that gives way (a jump gets out of it),
    // south past the portal's room and through the archive door, which the key opens (the player's
    // save holds it, and a bag of food that keeps the spawners off the way; the monster now and then
    // comes to stand in the room beyond, whose wall its ground reaches), south to the far wall and
    // west to the ladder, up it onto the platform and off the platform's far side, a jump onto the
    // ledge and down off its far end, south and west round to the storage room's checkpoint (the one
    // before the box ledge), the screwdriver off its floor and the vent cover knocked off with it. From the storage room's
    // checkpoint, three of its boxes carried one at a time to the foot of the ledge out of it (the loose
    // one first, then the stack's from the top), each set down from the corner by the ledge's face and
    // the west wall onto the one before; a hop onto the stack and a jump onto the ledge, down its far
    // side, east along the wall into the corner by the platforms' switch, which raises them, and across
    // the pit one hop at a time; east into the monster's ground, through it at a run and north to the
    // doorway into the new halls, to the fourth. From the fourth, through the
    // first office, north, east onto the spot where the floor gives way (a jump gets out of it) to the
    // pillar hall; through the hall, north into the dark, crawling under the duct, past the dead end
    // where the portal is, to the sixth; along the long corridor west, south into the records office
    // and east to its far wall, the upper drawer of its cabinet pulled out, crouched, from beside it,
    // round into the corner between that drawer's side and its lip the same way, the records key
    // taken, and back to the corridor and along it to the records door, which the key opens, to the
    // seventh; from there up the west corridor and east
    // along the north corridor, through the north hall, to the eighth.
    public static TheoryData<Stage> Stages => new()
    {
        new Stage("new game to the first checkpoint", NewGame, 0f, 1,
            [Right, W(2.5f), Strafe(-1.5f), W(3.35f), Right, Look(0f, -14.8f), Sweep(6f, 0f), Pause(0.5f), Look(0f, 14.8f),
             Right, W(7f), Right, Strafe(1f), W(4.5f)],
            Takes: "Flashlight"),
        new Stage("the crawlspace and the security gate, with the card from the store room's drawer", 1, 0f, 2,
            [W(13.5f), Right, W(5.5f), Left, W(5.5f), Right, Crouch, new("crawl", 9f), Crouch, W(7f),
             Right, Run(10f), Right, W(8.5f), Left, W(1.5f), PickUp, Pause(2f), Run(12f), Left, Left, W(3.73f), Right, W(2.6f),
             Crouch, Look(0f, -2.05f), PickUp, Look(0f, 4.6f), PickUp, Pause(0.8f), Look(0f, -2.55f), Crouch,
             Right, W(4f), Left, W(1.5f), Left, W(3.5f), new("hug", 5f, -0.15f),
             Look(4.22f, -13.36f), Pause(0.3f), PickUp, Pause(0.3f), PickUp, Pause(0.8f), Look(0f, -0.88f), Pause(0.3f), PickUp, Pause(0.3f), Look(-4.22f, 14.24f),
             Strafe(-1f), W(7f), Left, W(2.35f), Right, W(5f), Right, Run(9f), Left, Run(11f), Right, new("hug", 4f, 1f),
             Look(23.3f, -9.8f), Pause(0.3f), PickUp, Pause(9f), Look(-23.3f, 9.8f), W(7f)],
            Unlocks: "Gate_Security", Takes: "KeyOffice", Uses: "AccessCard"),
        new Stage("the lounge, the office door, the pistol and the east bacteria room", 2, 90f, 9,
            [new("hug", 6.5f, -1f), Left, Look(-14f, 0f), PickUp, Pause(1.2f), Look(14f, 0f), Strafe(-1f), W(4.5f), Left, W(9.5f), Right, new("hug", 4f, 1f),
             Look(-14f, 0f), PickUp, Pause(1.2f), Look(14f, 0f), Strafe(-1f), W(1.2f), new("hug", 5f, -1f), Right, W(1.4f),
             Look(15.4f, -12.3f), Sweep(2f, 0f), Look(-26.1f, 12.3f), Run(27f)],
            Carrying: "KeyOffice", Unlocks: "Door_Office", Takes: "Pistol", AimsAtSmallThings: true),
        new Stage("the closing walls and the archive key beyond them", 9, 90f, 3,
            [W(14f), Left, new("sprint", 31f), Right, W(6f), Right, Right, Pause(0.4f), Look(0f, -13.5f), Pause(0.3f), PickUp, Pause(1f), Look(0f, 13.5f)],
            Takes: "KeyArchive", AimsAtSmallThings: true),
        new Stage("the bacteria room, the fall, the archive door, the ladder and the ledge to the storage room", 9, 180f, 0,
            [W(2.5f), Right, Run(10f), Left, Run(16f), Left, W(14.5f), new("jump", 3f), W(3f), Right, Run(16f), Right, W(3.2f), Left, W(3f), PickUp, Wait,
             Run(10f), Right, new("strafe", 1f), Run(11f), Climb(2.6f), W(4f), Right, W(1.5f), new("jump", 2.5f), Left, W(6f), Left, W(4.5f), Right, W(6f),
             Left, W(3.65f), Left, W(5.6f), Look(0f, -13.2f), Sweep(0f, 2.4f), Look(0f, 13.2f), W(0.8f), Right, W(2f), Look(0f, -15.7f), Sweep(0f, 1.2f), Look(0f, 15.7f)],
            MonsterMayStrike: true, Carrying: "KeyArchive", Unlocks: "Door_Archive", Takes: "Screwdriver", AimsAtSmallThings: true, Opens: "Vent_Storage", Fed: true),
        new Stage("the box stack, the platforms over the pit and the monster's ground", 0, 90f, 4,
            [W(3.3f), Look(5.1f, -11.4f), PickUp, Pause(0.4f), Look(-5.1f, 11.4f),
             Right, Right, Strafe(1f), Run(8f), Left, W(2.2f), Left, PickUp, Pause(0.5f),
             Strafe(-1.2f), Run(6f), Strafe(1.6f), W(2.5f), Look(0f, -8.6f), PickUp, Pause(0.4f), Look(0f, 8.6f),
             Right, Right, Strafe(1f), Run(9f), Left, W(2.2f), Left, PickUp, Pause(0.5f),
             Strafe(-1.2f), Run(6f), Strafe(1.6f), W(2.5f), Look(0f, -11.5f), PickUp, Pause(0.4f), Look(0f, 11.5f),
             Right, Right, Strafe(1f), Run(9f), Left, W(2.2f), Left, PickUp, Pause(0.5f),
             Hop(0.95f), Pause(0.5f), Right, Hop(4.5f),
             Left, new("hug", 8.5f, -1f), Look(-6.9f, -9.4f), PickUp, Look(6.9f, 9.4f),
             Strafe(1.17f), W(0.63f), Hop(1.8f), Pause(0.6f), Hop(2.07f), Pause(0.6f), Hop(2.07f), Pause(0.6f), Hop(2.07f), Pause(0.6f), Hop(2.07f), Pause(0.3f),
             W(14f), Run(16.5f), Left, Run(14f), Right, W(4f)],
            MonsterMayStrike: true, Changes: "PlatformsSwitch_Pit", Moves: ["Box_2", "Box_3", "Box_4"]),
        new Stage("the office and the fall to the pillar hall", 4, 90f, 5, [W(20f), Left, W(22.5f), Right, W(12f), new("jump", 3f), W(8f), Left, W(2.5f)]),
        new Stage("the hall, the dark stretch and the duct", 5, 0f, 6,
            [W(25f), Right, W(15f), Left, W(30f), Left, W(2.5f), Crouch, new("crawl", 8f), Crouch, W(2f), Right, W(7.5f), Left, W(7.5f), Right, W(7.5f)]),
        new Stage("the long corridor and the records door, with its key", 6, 270f, 7,
            [Run(30f), W(33f), Left, W(10.2f), Left, W(12f), Right, W(2.5f), Strafe(1f), Left, Crouch, Look(8.52f, 2.48f), PickUp, Pause(0.8f), Look(-8.52f, -2.48f), Crouch,
             W(1.5f), Right, new("hug", 5f, 0.15f), Look(-4.22f, -13.36f), Pause(0.3f), PickUp, Pause(0.3f), Look(4.22f, 13.36f),
             Right, Right, W(1f), Left, W(10.7f), Right, W(11.25f), Left, Run(20f), W(10f), Right, Strafe(1f), W(5.4f), PickUp, Wait, W(10f)],
            Unlocks: "Door_Records", Uses: "KeyRecords"),
        new Stage("the west corridor and the north hall", 7, 0f, 8, [Run(17.5f), Right, W(25f), Run(30f), W(40f)]),
        new Stage("the north corridor into the exit lift", 8, 90f, ExitLift, [W(44f)]),
    };

    /// <summary>A stage's end that is no checkpoint: inside the exit lift, the level completed.</summary>
    public const int ExitLift = -1;

    /// <summary>A stage's start that is no checkpoint: New Game from the main menu, in a fresh data folder.</summary>
    public const int NewGame = -2;

    /// <summary>The stages by name: each is a test case of its own, so a filter on its name plays it alone.</summary>
    public static TheoryData<string> StageNames
    {
        get
        {
            var names = new TheoryData<string>();
            foreach (Stage stage in Stages) names.Add(stage.Name);
            return names;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(StageNames))]
    public void Each_stage_of_the_way_reaches_its_checkpoint_and_saves_it(string stageName)
    {
        Stage stage = null!;
        foreach (Stage s in Stages) if (s.Name == stageName) stage = s;
        string? why = GameProcess.WhyNoDisplay();
        Skip.If(why != null, why);
        var plan = LevelFiles.Load("Level1");
        // Into the lift, the last checkpoint the save names stays the one the stage started from.
        var target = Checkpoint(plan, stage.To == ExitLift ? stage.From : stage.To);
        // The monster hunts the east of the old maze at random. A blow the player lives through leaves
        // the run on its way; a run it keeps from its checkpoint (two blows kill) is played again in a
        // fresh folder, up to four times in all.
        for (int attempt = 1; ; attempt++)
        {
            string data = Path.Combine(dir, $"run{attempt}");
            Directory.CreateDirectory(data);
            if (stage.From != NewGame)
            {
                var start = Checkpoint(plan, stage.From);
                File.WriteAllText(Path.Combine(data, "Level1.json"), FormattableString.Invariant(
                    $"{{\"lastCheckpoint\":{{\"posX\":{start.X},\"posY\":{start.Y},\"posZ\":{start.Z},\"verticalAngle\":0,\"horizontalAngle\":{stage.Yaw}}}}}"));
            }
            if (stage.From != NewGame)
            {
                // A player who has seen the intro (on the way to the checkpoint), with what they carry.
                string carried = stage.Carrying == null ? "" : $"{{\"scriptableObjectName\":\"{stage.Carrying}\",\"amount\":1}}";
                if (stage.Fed)
                    carried += (carried.Length > 0 ? "," : "") + "{\"scriptableObjectName\":\"CannedFood\",\"amount\":2},{\"scriptableObjectName\":\"Water\",\"amount\":2}";
                File.WriteAllText(Path.Combine(data, "PlayerData.json"),
                    $"{{\"health\":100,\"stamina\":100,\"introSceneShowed\":true,\"playerInventory\":[{carried}]}}");
            }
            string script = Path.Combine(data, "..", $"script{attempt}.txt");
            File.WriteAllText(script, Script(stage.From == NewGame, stage.Legs, Path.Combine(data, "end.png")));
            string[] args = stage.From == NewGame
                ? ["--data-dir", data, "--script", script, "--no-interstitials"]
                : ["--data-dir", data, "--scene", "Level1", "--script", script, "--no-interstitials"];
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var r = GameProcess.Run(args, TimeSpan.FromSeconds(240));
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
            string log = File.ReadAllText(Path.Combine(data, "Player.log"));
            bool struck = log.Contains("Monster: the blow lands", StringComparison.Ordinal);
            output.WriteLine($"{stage.Name}, run {attempt}: {clock.Elapsed.TotalSeconds:0.0} s{(struck ? ", struck by the monster" : "")}");

            Assert.DoesNotContain("Exception", log, StringComparison.Ordinal);
            Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
            string level = File.ReadAllText(Path.Combine(data, "Level1.json"));
            var saved = LastCheckpoint(level);
            string player = File.ReadAllText(Path.Combine(data, "PlayerData.json"));
            bool missed = System.Numerics.Vector3.Distance(saved, target) >= 0.01f
                || (stage.Takes != null && !Holds(level, player, stage.Takes))
                || (stage.Opens != null && !ChangedFromDefault(level).Contains(stage.Opens));
            // A second blow can land after the checkpoint is saved: the run ends on the death
            // screen, black, with the right save. That run too is the monster's, not the script's.
            double endLuminance = PngImage.Load(Path.Combine(data, "end.png")).MeanLuminance();
            bool endLit = endLuminance is >= 8.0 and <= 200.0;
            if (stage.MonsterMayStrike && struck && (missed || !endLit) && attempt < 4) continue;
            if (stage.AimsAtSmallThings && missed && attempt < 6) continue;
            Assert.True(System.Numerics.Vector3.Distance(saved, target) < 0.01f,
                $"{stage.Name}: the save names the checkpoint at {saved}, not checkpoint {stage.To} at {target}\n{level}");
            if (stage.Unlocks != null)
            {
                // Unlocked for good in the level's save, and the key used up: carried from the
                // start or picked up on the way, neither inventory holds it now.
                Assert.Contains($"\"unlockedObjects\":[\"{stage.Unlocks}\"]", level, StringComparison.Ordinal);
                string key = stage.Uses ?? stage.Carrying!;
                Assert.False(Holds(level, player, key), $"{stage.Name}: {key} was not used up\n{player}\n{level}");
            }
            if (stage.To == ExitLift)
            {
                // Completed for good in the player's file, and thanked for it.
                Assert.Contains("\"compleatedLevels\":[\"Level1\"]", File.ReadAllText(Path.Combine(data, "PlayerData.json")), StringComparison.Ordinal);
                Assert.Contains(Greyhalls.Game.Flow.RateGameDialog.ShownLog, log, StringComparison.Ordinal);
            }
            if (stage.Takes != null)
            {
                // Keys are kept with the level, everything else with the player: in an inventory,
                // not among the things still lying in the level.
                Assert.True(Holds(level, player, stage.Takes), $"{stage.Name}: neither inventory holds {stage.Takes}\n{player}\n{level}");
            }
            if (stage.Uses != null)
            {
                // Taken out of the level, not just left lying: what opened the way came from it.
                Assert.DoesNotContain(stage.Uses, LyingInLevel(level));
            }
            if (stage.Opens != null)
            {
                // Opened for good: the level's save names it as changed, and keeps where its cover fell.
                Assert.Contains(stage.Opens, ChangedFromDefault(level));
                Assert.Contains($"\"gameObjectName\":\"{stage.Opens}\"", level, StringComparison.Ordinal);
            }
            if (stage.Changes != null)
                Assert.Contains($"\"{stage.Changes}\"", GameObjectsWithChangedState(level));
            foreach (var name in stage.Moves ?? [])
            {
                var placed = plan.Objects.Single(o => o.Name == name).Position;
                var now = MovedObject(level, name);
                Assert.True(System.Numerics.Vector3.Distance(now, placed) > 1f, $"{name} is still where the level puts it: {now}");
            }
            if (stage.From == NewGame)
            {
                // A new game: the menu's first save moment wrote the player's file, and the level
                // started with nothing saved yet.
                Assert.True(File.Exists(Path.Combine(data, "PlayerData.json")));
                Assert.Contains("ZVEK: Position was not saved yet", log, StringComparison.Ordinal);
            }
            Assert.InRange(endLuminance, 8.0, 200.0); // a lit view of the halls, neither black nor blank
            return;
        }
    }

    /// <summary>The place the checkpoint of a digit puts the player: its cell's centre at standing height.</summary>
    private static System.Numerics.Vector3 Checkpoint(FloorPlan plan, int digit)
    {
        var (c, r) = plan.CellsOf((char)('0' + digit)).Single();
        return plan.CellCentre(c, r, 0.95f);
    }

    /// <summary>Whether the player's inventory or the level's (where keys go) holds the item.</summary>
    private static bool Holds(string levelJson, string playerJson, string item)
    {
        static bool In(string json, string list, string item)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty(list, out var slots) || slots.ValueKind != System.Text.Json.JsonValueKind.Array) return false;
            foreach (var slot in slots.EnumerateArray())
                if (slot.ValueKind == System.Text.Json.JsonValueKind.Object && slot.TryGetProperty("scriptableObjectName", out var name) && name.GetString() == item)
                    return true;
            return false;
        }
        return In(playerJson, "playerInventory", item) || In(levelJson, "levelInventory", item);
    }

    /// <summary>The item definitions of the things the level's save records as lying in the level.</summary>
    private static List<string> LyingInLevel(string levelJson)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(levelJson);
        var names = new List<string>();
        if (doc.RootElement.TryGetProperty("levelItems", out var list) && list.ValueKind == System.Text.Json.JsonValueKind.Array)
            foreach (var item in list.EnumerateArray())
                if (item.TryGetProperty("scriptableObjectName", out var name) && name.GetString() is { } def) names.Add(def);
        return names;
    }

    /// <summary>The scene objects the level's save records as changed from their default state (opened doors, knocked-off vent covers).</summary>
    private static List<string> ChangedFromDefault(string levelJson)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(levelJson);
        var names = new List<string>();
        if (doc.RootElement.TryGetProperty("gameObjectsWithChangedDefaultState", out var list) && list.ValueKind == System.Text.Json.JsonValueKind.Array)
            foreach (var n in list.EnumerateArray())
                if (n.GetString() is { } name) names.Add(name);
        return names;
    }

    private static string GameObjectsWithChangedState(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("gameObjectsWithChangedDefaultState").GetRawText();
    }

    private static System.Numerics.Vector3 MovedObject(string json, string name)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var o = doc.RootElement.GetProperty("movedObjects").EnumerateArray().Single(e => e.GetProperty("gameObjectName").GetString() == name);
        return new((float)o.GetProperty("posX").GetDouble(), (float)o.GetProperty("posY").GetDouble(), (float)o.GetProperty("posZ").GetDouble());
    }

    private static System.Numerics.Vector3 LastCheckpoint(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var cp = doc.RootElement.GetProperty("lastCheckpoint");
        return new((float)cp.GetProperty("posX").GetDouble(), (float)cp.GetProperty("posY").GetDouble(), (float)cp.GetProperty("posZ").GetDouble());
    }

    /// <summary>An input script for the legs: each walk held for its distance at walking speed, a 90° turn between.</summary>
    private static string Script(bool fromMenu, Leg[] legs, string shot)
    {
        var s = new StringBuilder();
        float t = 0.5f;
        void Line(float at, string action) => s.Append(at.ToString("0.00", CultureInfo.InvariantCulture)).Append(' ').AppendLine(action);
        if (fromMenu)
        {
            // New Game plays the intro first; control comes back about 29 s after the click.
            Line(1f, "tap NewGame");
            t = 36f;
        }
        foreach (var leg in legs)
        {
            switch (leg.Kind)
            {
                case "walk" or "crawl" or "jump" or "sprint":
                    if (leg.Kind == "sprint") Line(t, "hold Sprint");
                    Line(t, "axis Vertical 1");
                    if (leg.Kind == "jump")
                    {
                        // Up the step out of the sunken floor; once more in case the first came too soon.
                        Line(t + 0.1f, "tap Jump");
                        Line(t + 0.9f, "tap Jump");
                    }
                    t += leg.Metres / (leg.Kind == "crawl" ? Walk * 0.5f : leg.Kind == "sprint" ? Walk * 2f : Walk);
                    Line(t, "axis Vertical 0");
                    if (leg.Kind == "sprint") Line(t, "release Sprint");
                    t += 0.3f;
                    break;
                case "run":
                    Line(t, "tap Sprint");
                    Line(t, "axis Vertical 1");
                    // A tenth of a second more than the distance takes: twice the walk needs twice
                    // as long to reach its speed, and the walk's own lag is already in every leg.
                    t += leg.Metres / (Walk * 2f) + 0.1f;
                    Line(t, "axis Vertical 0");
                    Line(t + 0.05f, "tap Sprint");
                    t += 0.35f;
                    break;
                case "strafe":
                    // Sideways, say from where a wall stopped the player to the middle of the cell.
                    Line(t, leg.Metres > 0 ? "axis Horizontal 1" : "axis Horizontal -1");
                    t += MathF.Abs(leg.Metres) / Walk;
                    Line(t, "axis Horizontal 0");
                    t += 0.3f;
                    break;
                case "hug":
                    Line(t, "axis Vertical 1");
                    Line(t, FormattableString.Invariant($"axis Horizontal {leg.Up}"));
                    t += leg.Metres / Walk;
                    Line(t, "axis Vertical 0");
                    Line(t, "axis Horizontal 0");
                    t += 0.3f;
                    break;
                case "hop":
                    // Off the ground at once; walking stops dead when the keys are let go, in the air
                    // too, so the metres say where the player comes down.
                    Line(t, "axis Vertical 1");
                    Line(t, "tap Jump");
                    t += leg.Metres / Walk;
                    Line(t, "axis Vertical 0");
                    t += 0.3f;
                    break;
                case "right" or "left":
                    Line(t, leg.Kind == "right" ? "look 18 0" : "look -18 0");
                    t += 0.15f;
                    break;
                case "look":
                    Line(t, FormattableString.Invariant($"look {leg.Metres} {leg.Up}"));
                    t += 0.15f;
                    break;
                case "climb":
                {
                    Line(t, "look 0 6");
                    Line(t, "axis Vertical 1");
                    // On a ladder the climbing factor slows the speed and again the climb (0.8 twice);
                    // then the dismount's 0.45 s and the start from standing.
                    t += leg.Metres / (Walk * 0.64f) + 0.75f;
                    Line(t, "axis Vertical 0");
                    Line(t, "look 0 -6");
                    t += 0.3f;
                    break;
                }
                case "sweep":
                {
                    int steps = Math.Max(1, (int)MathF.Round(MathF.Max(MathF.Abs(leg.Metres), MathF.Abs(leg.Up)) / 0.1f));
                    string back = FormattableString.Invariant($"look {-leg.Metres / 2f} {-leg.Up / 2f}");
                    Line(t, back);
                    t += 0.1f;
                    for (int i = 0; i <= steps; i++)
                    {
                        if (i > 0)
                        {
                            Line(t, FormattableString.Invariant($"look {leg.Metres / steps} {leg.Up / steps}"));
                            t += 0.05f;
                        }
                        Line(t, "tap PickUp");
                        t += 0.1f;
                    }
                    Line(t, back);
                    t += 0.15f;
                    break;
                }
                case "crouch":
                    Line(t, "tap Crouch");
                    t += 0.6f;
                    break;
                case "pickup":
                    Line(t, "tap PickUp");
                    t += 0.5f;
                    break;
                case "wait":
                    t += leg.Metres;
                    break;
            }
        }
        Line(t, "look 0 -3");
        Line(t + 0.3f, $"screenshot {shot}");
        Line(t + 0.5f, "quit");
        return s.ToString();
    }
}
