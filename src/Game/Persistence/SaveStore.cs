using Greyhalls.Platform.Storage;
using static Greyhalls.Game.Persistence.SettingsManager;
using Greyhalls.Game.Names;

namespace Greyhalls.Game.Persistence;

/// <summary>Loading and writing the level and player save files in a data folder.</summary>
/// <remarks>
/// Input/output failures never escape: a file that cannot be read or parsed is moved aside and its
/// record reset, and a file that cannot be written is skipped while the others are still written.
/// The files of one save are committed as one unit (see <see cref="AtomicFileSet"/>). The results
/// say what happened, so the caller can trace it.
/// </remarks>
public static class SaveStore
{
    // The main menu has no level state of its own, so a reset of every level leaves it alone.
    
    /// <summary>
    /// Writes the level record to its level save file, or to the file of every scene but the main
    /// menu when <paramref name="resetAllLevelsData"/> is set, then writes the player save file.
    /// </summary>
    /// <param name="levelName">The one level written when not resetting all; ignored otherwise.</param>
    /// <param name="sceneNames">
    /// The build's scene list, in order; entries may be plain names or paths, whose file name
    /// without extension is the scene name. Used only when resetting all.
    /// </param>
    public static SaveResult SaveAll(string folder, LevelData levelData, PlayerData playerData,
        bool resetAllLevelsData, string levelName, IReadOnlyList<string> sceneNames)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(levelData);
        ArgumentNullException.ThrowIfNull(playerData);

        var levelPaths = new List<string>();
        if (resetAllLevelsData)
        {
            ArgumentNullException.ThrowIfNull(sceneNames);
            foreach (string scene in sceneNames)
            {
                string sceneName = Path.GetFileNameWithoutExtension(scene);
                if (sceneName != SceneNames.MainMenu)
                {
                    levelPaths.Add(SaveFiles.LevelDataPath(folder, sceneName));
                }
            }
        }
        else
        {
            levelPaths.Add(SaveFiles.LevelDataPath(folder, levelName));
        }

        TryCreateFolder(folder);

        // One save moment is one unit on disk: a crash between the level file and the player file
        // must not leave them from two different saves, which could duplicate or lose an item
        // that moved between the inventory and the level.
        string levelText = SaveJson.Write(levelData);
        var files = new List<(string Name, string Text)>(levelPaths.Count + 1);
        foreach (string path in levelPaths) files.Add((Path.GetFileName(path), levelText));
        files.Add((SaveFiles.PLAYER_DATA_FILE_NAME, SaveJson.Write(playerData)));
        var skippedNames = new HashSet<string>(AtomicFileSet.Write(folder, files), StringComparer.Ordinal);

        var written = new List<string>();
        var skipped = new List<string>();
        foreach (var (name, _) in files)
        {
            (skippedNames.Contains(name) ? skipped : written).Add(Path.Combine(folder, name));
        }

        return new SaveResult(written, skipped);
    }

    /// <summary>
    /// The level record of a scene: from its save file if there is one, else the record held
    /// (scene-configured or from before), else the reset values.
    /// </summary>
    public static LoadResult<LevelData> LoadLevel(string folder, string sceneName, LevelData? held) =>
        Load(SaveFiles.LevelDataPath(folder, sceneName), held, SaveJson.ReadLevel, CreateResetLevelData, ClampLevel);

    /// <summary>The player record, by the same rules as <see cref="LoadLevel"/>.</summary>
    public static LoadResult<PlayerData> LoadPlayer(string folder, PlayerData? held) =>
        Load(SaveFiles.PlayerDataPath(folder), held, SaveJson.ReadPlayer, CreateResetPlayerData, ClampPlayer);

    private static LoadResult<T> Load<T>(string path, T? held, Func<string, T> parse, Func<T> reset, Action<T> clamp)
        where T : class
    {
        // Whatever an interrupted save left behind is finished or discarded before anything is
        // read, so the files read are always those of one save moment.
        AtomicFileSet.Recover(Path.GetDirectoryName(Path.GetFullPath(path))!);

        LoadOutcome fault;
        string? problem;
        switch (SaveFiles.TryRead(path, out string text, out problem))
        {
            case ReadOutcome.Read:
                try
                {
                    T record = parse(text);
                    clamp(record);
                    return new LoadResult<T>(record, LoadOutcome.Loaded, path, null);
                }
                catch (Exception e)
                {
                    // Any failure of the reader, whatever its kind, means the file cannot be used.
                    fault = LoadOutcome.ResetAfterCorruptFile;
                    problem = e.Message;
                }

                break;

            case ReadOutcome.Missing:
                return held is null
                    ? new LoadResult<T>(reset(), LoadOutcome.Reset, path, null)
                    : new LoadResult<T>(held, LoadOutcome.KeptHeld, path, null);

            case ReadOutcome.Corrupt:
                fault = LoadOutcome.ResetAfterCorruptFile;
                break;

            default:
                fault = LoadOutcome.ResetAfterReadFailure;
                break;
        }

        // A damaged file is no better than none, and keeping it in place would lose it at the
        // next save: move it aside, so that nothing is lost without a trace, and start afresh.
        string? aside = CorruptFiles.MoveAside(path, DateTime.UtcNow);
        return new LoadResult<T>(reset(), fault, path, problem, aside);
    }

    // A save from an older build, a bug or a hand edit may hold values the game never gives:
    // they are brought into range here rather than acted on.
    private static void ClampPlayer(PlayerData data)
    {
        // Health 0 would kill the player on arrival, in a loop: the lowest a loaded player has is 1.
        data.health = Math.Clamp(data.health, 1, 100);
        data.stamina = float.IsNaN(data.stamina) ? 100f : Math.Clamp(data.stamina, 0f, 100f);
    }

    private static void ClampLevel(LevelData data)
    {
        // A position that is not finite cannot be stood at: it counts as not saved.
        if (!IsFinite(data.lastCheckpoint)) data.lastCheckpoint = new PlayerPositionData();
        if (!IsFinite(data.lastPlayerPosition)) data.lastPlayerPosition = new PlayerPositionData();
    }

    private static bool IsFinite(PlayerPositionData? p) =>
        p is not null && float.IsFinite(p.posX) && float.IsFinite(p.posY) && float.IsFinite(p.posZ)
        && float.IsFinite(p.verticalAngle) && float.IsFinite(p.horizontalAngle);

    private static void TryCreateFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Each write below then fails on its own and is reported as skipped.
        }
    }
}
