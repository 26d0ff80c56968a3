using Greyhalls.Platform.App;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;
using Greyhalls.Game.Names;

namespace Greyhalls.Game.Persistence;

/// <summary>
/// Keeps the saved progress of the game: the level record of the current scene and the player
/// record shared by all scenes, loaded when the component is created and written at the save moments.
/// </summary>
/// <remarks>
/// Lives on the scene object tagged "Game". Loading happens in the created callback, so the records
/// are ready before any component's scene start. Nothing reaches the disk between the save moments.
/// </remarks>
public sealed partial class SettingsManager : Component
{

    private static string DataFolder => Engine.Current.Options.DataFolder;

    public string GetPlayerDataSaveFilePath() => SaveFiles.PlayerDataPath(DataFolder);

    public string GetLevelDataSaveFilePath(string levelName) => SaveFiles.LevelDataPath(DataFolder, levelName);

    protected override void Awake() => LoadPlayerAndLevelData();

    protected override void Start() => RestoreLevelState();

    /// <summary>Loads both records; a record whose file is missing keeps what the scene gave it, else resets.</summary>
    public void LoadPlayerAndLevelData()
    {
        string scene = Engine.Current.ActiveSceneName;
        var level = SaveStore.LoadLevel(DataFolder, scene, levelData);
        levelData = level.Record;
        if (level.WasResetByFault) LogReset("Level", level.Path, level.Problem, level.MovedAsideTo);
        var player = SaveStore.LoadPlayer(DataFolder, playerData);
        playerData = player.Record;
        if (player.WasResetByFault) LogReset("Player", player.Path, player.Problem, player.MovedAsideTo);
    }

    private static void LogReset(string kind, string path, string? problem, string? movedAsideTo) =>
        Application.LogWarning($"{kind} save file {path} could not be used ({problem ?? "unreadable"}); "
            + (movedAsideTo != null ? $"moved aside as {Path.GetFileName(movedAsideTo)}" : "it could not be moved aside")
            + "; starting afresh.");

    /// <summary>
    /// Writes the level record to the named level's file (or to every scene's except the main menu's),
    /// then the player record. A file that cannot be written is skipped; the others are still written.
    /// </summary>
    public void SavePlayerAndLevelData(bool resetAllLevelsData, string levelName)
    {
        var result = SaveStore.SaveAll(DataFolder, levelData, playerData, resetAllLevelsData, levelName, Engine.Current.Scenes.Names);
        foreach (var skipped in result.Skipped) Application.LogWarning($"Save file {skipped} could not be written; it was skipped.");
    }

    internal static bool IsMainMenu(string scene) => scene == SceneNames.MainMenu;

    // Moved boxes, opened vents, items lying in the level and unlocked doors are captured and
    // restored by the level-state half of this class.
    partial void CaptureLevelState();

    partial void RestoreLevelState();
}
