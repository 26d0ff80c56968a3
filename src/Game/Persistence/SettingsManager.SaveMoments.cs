using System.Globalization;
using System.Numerics;
using Greyhalls.Game.Names;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Persistence;

public sealed partial class SettingsManager
{
    private const string TRACE = "ZVEK: ";

    /// <summary>The checkpoint the player last touched; memory only until the next save.</summary>
    public void SaveLastCheckpoint(Vector3 position, float verticalAngle, float horizontalAngle) =>
        levelData.lastCheckpoint = new PlayerPositionData(position.X, position.Y, position.Z, verticalAngle, horizontalAngle);

    /// <summary>
    /// Puts the player back: at the saved position if there is one, else at the last checkpoint (the
    /// exact one, or the nearest when it no longer exists), else where the scene placed it.
    /// </summary>
    public void LoadLastCheckpoint(Transform player, out float verticalAngle, out float horizontalAngle)
    {
        Application.Log(TRACE + "Load Start");
        var last = levelData.lastPlayerPosition;
        if (!last.IsNull())
        {
            player.Position = new Vector3(last.posX, last.posY, last.posZ);
            verticalAngle = last.verticalAngle;
            horizontalAngle = last.horizontalAngle;
            Application.Log(TRACE + "Load lastPlayerPosition " + last.ToString2());
            return;
        }
        var cp = levelData.lastCheckpoint;
        if (cp.IsNull())
        {
            Application.Log(TRACE + "Position was not saved yet");
            verticalAngle = 0f;
            horizontalAngle = player.EulerAngles.Y;
            return;
        }

        var target = new Vector3(cp.posX, cp.posY, cp.posZ);
        var checkpoints = GameObject.Find("Checkpoints")!.Transform;
        Application.Log(TRACE + "lastCheckpoint: " + cp.ToString2());
        bool found = false;
        for (int i = 0; i < checkpoints.ChildCount; i++)
        {
            var sp = checkpoints.GetChild(i).GameObject.GetComponent<Checkpoint>()!.spawnPosition;
            if (sp.X == target.X && sp.Y == target.Y && sp.Z == target.Z)
            {
                Application.Log(TRACE + "checkpoint Found!");
                found = true;
                break;
            }
        }
        if (!found)
        {
            Application.Log(TRACE + "Checkpoint not found!");
            float best = float.MaxValue;
            Transform? nearest = null;
            for (int i = 0; i < checkpoints.ChildCount; i++)
            {
                var child = checkpoints.GetChild(i);
                float d = Vector3.Distance(child.GameObject.GetComponent<Checkpoint>()!.spawnPosition, target);
                if (d < best) { best = d; nearest = child; }
            }
            if (nearest != null)
            {
                target = nearest.GameObject.GetComponent<Checkpoint>()!.spawnPosition;
                Application.Log(TRACE + "Load " + nearest.GameObject.Name);
            }
        }
        player.Position = target;
        verticalAngle = cp.verticalAngle;
        horizontalAngle = cp.horizontalAngle;
        Application.Log(TRACE + "Checkpoint spawnPosition: " + FormatPosition(target));
    }

    // Two decimals, as the engine prints positions.
    private static string FormatPosition(Vector3 p) =>
        string.Create(CultureInfo.InvariantCulture, $"({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00})");

    /// <summary>Save-and-exit (and application pause): remembers where the player stands and writes both files.</summary>
    public void OnSaveGameAndExit(int health, float stamina, Vector3 playerPosition, float verticalAngle, float horizontalAngle)
    {
        if (!MaySave(whileDead: false)) return;
        CaptureLevelState();
        levelData.lastPlayerPosition = new PlayerPositionData(playerPosition.X, playerPosition.Y, playerPosition.Z, verticalAngle, horizontalAngle);
        playerData.health = health;
        playerData.stamina = stamina;
        SavePlayerAndLevelData(false, Engine.Current.ActiveSceneName);
    }

    /// <summary>Death: the restart goes to the last checkpoint, standing, with full health and stamina.</summary>
    public void OnPlayerDeath()
    {
        // The death itself is the one moment that saves for a dead player.
        if (!MaySave(whileDead: true)) return;
        levelData.lastPlayerPosition = new PlayerPositionData();
        levelData.isCrouching = false;
        playerData.health = 100;
        playerData.stamina = 100f;
        CaptureLevelState();
        SavePlayerAndLevelData(false, Engine.Current.ActiveSceneName);
    }

    /// <summary>A new game: fresh records for every scene but the main menu, and a fresh player.</summary>
    public void StartNewGame()
    {
        if (!MaySave(whileDead: false)) return;
        ResetLevelData();
        ResetPlayerData();
        SavePlayerAndLevelData(true, "");
    }

    /// <summary>Forgets one level's progress and rewrites the player file from the current record.</summary>
    public void ResetLevelProgress(int levelNumber)
    {
        if (!MaySave(whileDead: false)) return;
        ResetLevelData();
        SavePlayerAndLevelData(false, SceneNames.LevelPrefix + levelNumber.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Whether a save moment may write now. Not once the scene is being left: the moment that
    /// started the change has saved, and a later write (a pause or a death during the fade) would
    /// put a state over it that the player never comes back to. Not while the player is dead,
    /// except for the death's own save: a pause during the death fade would otherwise save the
    /// death spot with health 0, and the next start would resume there instead of at the checkpoint.
    /// </summary>
    private bool MaySave(bool whileDead)
    {
        if (GameObject.GetComponent<ISceneChangeState>() is { IsLeaving: true })
        {
            Application.Log(TRACE + "Save skipped: the scene is being left");
            return false;
        }

        if (!whileDead && GameObject.FindWithTag(Tags.Player)?.GetComponent<ISaveablePlayer>() is { IsAlive: false })
        {
            Application.Log(TRACE + "Save skipped: the player is dead");
            return false;
        }

        return true;
    }

    /// <summary>Leaving the game pauses it first: progress is saved where the player stands.</summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus) return;
        var playerObject = GameObject.FindWithTag(Tags.Player);
        var player = playerObject?.GetComponent<ISaveablePlayer>();
        if (playerObject == null || player == null) return;
        OnSaveGameAndExit(player.CurrentHealth, player.CurrentStamina, playerObject.Transform.Position, player.VerticalAngle, player.HorizontalAngle);
    }
}
