using static Greyhalls.Game.Persistence.SettingsManager;
using Greyhalls.Game.Names;

namespace Greyhalls.Game.Persistence;

/// <summary>Loading and writing the level and player save files in a data folder.</summary>
/// <remarks>
/// Input/output failures never escape: a file that cannot be read or parsed resets its record, and
/// a file that cannot be written is skipped while the others are still written. The results say
/// which, so the caller can trace it.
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

        var written = new List<string>();
        var skipped = new List<string>();
        string levelText = SaveJson.Write(levelData);
        foreach (string path in levelPaths)
        {
            (SaveFiles.TryWriteAtomic(path, levelText) ? written : skipped).Add(path);
        }

        string playerPath = SaveFiles.PlayerDataPath(folder);
        (SaveFiles.TryWriteAtomic(playerPath, SaveJson.Write(playerData)) ? written : skipped).Add(playerPath);
        return new SaveResult(written, skipped);
    }

    /// <summary>
    /// The level record of a scene: from its save file if there is one, else the record held
    /// (scene-configured or from before), else the reset values.
    /// </summary>
    public static LoadResult<LevelData> LoadLevel(string folder, string sceneName, LevelData? held) =>
        Load(SaveFiles.LevelDataPath(folder, sceneName), held, SaveJson.ReadLevel, CreateResetLevelData);

    /// <summary>The player record, by the same rules as <see cref="LoadLevel"/>.</summary>
    public static LoadResult<PlayerData> LoadPlayer(string folder, PlayerData? held) =>
        Load(SaveFiles.PlayerDataPath(folder), held, SaveJson.ReadPlayer, CreateResetPlayerData);

    private static LoadResult<T> Load<T>(string path, T? held, Func<string, T> parse, Func<T> reset)
        where T : class
    {
        switch (SaveFiles.TryRead(path, out string text))
        {
            case ReadOutcome.Read:
                try
                {
                    return new LoadResult<T>(parse(text), LoadOutcome.Loaded, path, null);
                }
                catch (SaveFormatException e)
                {
                    // A damaged file is no better than none, and keeping it unreadable would lose
                    // every later save too: start this record afresh; the next save replaces it.
                    return new LoadResult<T>(reset(), LoadOutcome.ResetAfterCorruptFile, path, e.Message);
                }

            case ReadOutcome.Missing:
                return held is null
                    ? new LoadResult<T>(reset(), LoadOutcome.Reset, path, null)
                    : new LoadResult<T>(held, LoadOutcome.KeptHeld, path, null);

            default:
                return new LoadResult<T>(reset(), LoadOutcome.ResetAfterReadFailure, path, null);
        }
    }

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
