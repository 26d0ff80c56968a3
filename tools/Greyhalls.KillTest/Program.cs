using System.Globalization;
using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Storage;
using static Greyhalls.Game.Persistence.SettingsManager;

namespace Greyhalls.KillTest;

/// <summary>
/// The two halves of the kill test: "loop DIR" saves without end, as the game's save moments do,
/// until it is killed; "check DIR" starts as the game would after the kill and checks every file.
/// </summary>
/// <remarks>
/// Every save carries its number, in the level record (as an unlocked object's name) and in the
/// player record (as a completed level's name). Each save writes Level1 and the player file; every
/// seventh is a new game and writes every scene's level file. So after any kill: Level1 and the
/// player file carry the same number, every other level file carries one same number, and that one
/// is not newer than the player's. Anything else is a pair from two different saves.
/// </remarks>
public static class Program
{
    private const string StampPrefix = "save-";
    private const string StampKey = "killTestStamp";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] is not ("loop" or "check"))
        {
            Console.Error.WriteLine("usage: Greyhalls.KillTest loop|check DIR");
            return 2;
        }

        string folder = Path.GetFullPath(args[1]);
        return args[0] == "loop" ? Loop(folder) : Check(folder);
    }

    private static int Loop(string folder)
    {
        Directory.CreateDirectory(folder);
        // Go on from the last save that reached the disk, as a restarted game would.
        long n = StampOf(SaveStore.LoadPlayer(folder, held: null).Record.compleatedLevels) ?? 0;
        var prefs = new Preferences(folder);
        while (true)
        {
            n++;
            bool newGame = n % 7 == 0;
            var level = new LevelData();
            level.unlockedObjects.Add(Stamp(n));
            level.levelItems.Add(new LevelItemData("Apple (1)", "Apple", (int)(n % 5) + 1, n * 0.25f, 1f, -n * 0.5f, 0f, 0f, 0f, 1f));
            var player = new PlayerData { stamina = 100f };
            player.health = 1 + (int)(n % 100);
            player.compleatedLevels.Add(Stamp(n));
            player.playerInventory.Add(new InventoryItemData("Apple", (int)(n % 3)));
            SaveResult result = SaveStore.SaveAll(folder, level, player, newGame, SceneNames.Level1, SceneNames.BuildOrder);
            if (result.Skipped.Count > 0)
            {
                Console.Error.WriteLine("skipped: " + string.Join(", ", result.Skipped));
                return 1;
            }

            // The preferences are their own file, written alone, as a scene change does.
            prefs.SetString(StampKey, Stamp(n));
            prefs.Save();
        }
    }

    private static int Check(string folder)
    {
        var problems = new List<string>();
        string[] before = Directory.Exists(folder) ? Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).ToArray() : [];
        int temporaries = before.Count(f => f.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal));
        bool record = before.Contains(AtomicFileSet.CommitRecordName);

        // The game's own start: preferences, then the save files of the scene being loaded.
        var prefs = new Preferences(folder);
        var player = SaveStore.LoadPlayer(folder, held: null);
        var levels = SceneNames.BuildOrder.Where(s => s != SceneNames.MainMenu)
            .Select(s => (Scene: s, Result: SaveStore.LoadLevel(folder, s, held: null)))
            .ToList();

        if (player.Outcome != LoadOutcome.Loaded) problems.Add($"player file: {player.Outcome} {player.Problem}");
        foreach (var (scene, result) in levels)
        {
            // A level that no new game has written yet may be missing; any other outcome is a fault.
            if (result.Outcome is not (LoadOutcome.Loaded or LoadOutcome.Reset)) problems.Add($"{scene}: {result.Outcome} {result.Problem}");
        }

        if (prefs.FilePath is { } prefsPath && File.Exists(prefsPath) && !prefs.HasKey(StampKey)) problems.Add("preferences unreadable");
        long? playerStamp = StampOf(player.Record.compleatedLevels);
        long? level1Stamp = StampOf(levels.Single(l => l.Scene == SceneNames.Level1).Result.Record.unlockedObjects);
        var otherStamps = levels.Where(l => l.Scene != SceneNames.Level1 && l.Result.Outcome == LoadOutcome.Loaded)
            .Select(l => StampOf(l.Result.Record.unlockedObjects)).Distinct().ToList();
        bool anyOtherMissing = levels.Any(l => l.Scene != SceneNames.Level1 && l.Result.Outcome != LoadOutcome.Loaded);

        if (playerStamp != level1Stamp) problems.Add($"mixed pair: Level1 from save {level1Stamp}, player from save {playerStamp}");
        if (otherStamps.Count > 1 || (otherStamps.Count == 1 && anyOtherMissing))
            problems.Add("mixed new game: level files from saves " + string.Join(", ", otherStamps));
        if (otherStamps.Count == 1 && otherStamps[0] > playerStamp) problems.Add($"level files from save {otherStamps[0]}, newer than the player's {playerStamp}");

        string[] after = Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).ToArray();
        foreach (string f in after)
        {
            if (f.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal) || f == AtomicFileSet.CommitRecordName || f.Contains(CorruptFiles.Marker, StringComparison.Ordinal))
                problems.Add("left over: " + f);
        }

        // One line per kill: what the kill left, what the start made of it, and any fault.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"save={playerStamp?.ToString(CultureInfo.InvariantCulture) ?? "none"} temporaries={temporaries} record={(record ? 1 : 0)} problems={problems.Count}{(problems.Count > 0 ? " " + string.Join("; ", problems) : "")}"));
        return problems.Count == 0 ? 0 : 1;
    }

    private static string Stamp(long n) => StampPrefix + n.ToString(CultureInfo.InvariantCulture);

    private static long? StampOf(List<string> names) =>
        names.Count == 1 && names[0].StartsWith(StampPrefix, StringComparison.Ordinal)
        && long.TryParse(names[0].AsSpan(StampPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long n)
            ? n
            : null;
}
