using System.Globalization;

namespace Greyhalls.Game.Persistence;

// The save records. Field names and their declaration order are the keys and key order of the
// save files, so they are lowerCamelCase public fields and must not be renamed or reordered.
public sealed partial class SettingsManager
{
    /// <summary>The saved state of one level scene.</summary>
    /// <remarks>
    /// A new record holds empty lists, empty strings and all-zero positions, so that a record made
    /// in code or by a scene is as safe to use as one that was loaded.
    /// </remarks>
    public sealed class LevelData
    {
        public PlayerPositionData lastCheckpoint = new();
        public PlayerPositionData lastPlayerPosition = new();
        public List<string> gameObjectsWithChangedDefaultState = new();
        public List<TransformData> movedObjects = new();
        public List<string> removedGameObjects = new();
        public List<InventoryItemData> levelInventory = new();
        public string movableItemGameObjectName = "";
        public bool isLevelWasSaved;
        public List<LevelItemData> levelItems = new();
        public bool isCrouching;
        public List<string> unlockedObjects = new();
        public List<LevelItemData> lastBuildLevelItems = new();
    }

    /// <summary>The player's state shared by every scene.</summary>
    /// <remarks>
    /// A new record starts with full health and stamina, so that a file from an older build or a
    /// hand edit that leaves either key out loads as a rested player: read as 0, the health would
    /// kill the player the moment the level started.
    /// </remarks>
    public sealed class PlayerData
    {
        public int health = 100;
        public float stamina = 100f;
        public List<InventoryItemData> playerInventory = new();
        public string leftHandItem = "";
        public string rightHandItem = "";
        public bool introSceneShowed;
        public List<string> compleatedLevels = new();
    }

    /// <summary>One inventory stack: an item definition's name and the stack size.</summary>
    public sealed class InventoryItemData
    {
        public string scriptableObjectName = "";
        public int amount;

        public InventoryItemData()
        {
        }

        public InventoryItemData(string scriptableObjectName, int amount)
        {
            this.scriptableObjectName = scriptableObjectName;
            this.amount = amount;
        }
    }

    /// <summary>One item marker lying in a level, with its world pose.</summary>
    public sealed class LevelItemData
    {
        public string gameObjectName = "";
        public string scriptableObjectName = "";
        public int amount;
        public float posX;
        public float posY;
        public float posZ;
        public float rotX;
        public float rotY;
        public float rotZ;
        public float rotW;

        public LevelItemData()
        {
        }

        public LevelItemData(string gameObjectName, string scriptableObjectName, int amount,
            float posX, float posY, float posZ, float rotX, float rotY, float rotZ, float rotW)
        {
            this.gameObjectName = gameObjectName;
            this.scriptableObjectName = scriptableObjectName;
            this.amount = amount;
            this.posX = posX;
            this.posY = posY;
            this.posZ = posZ;
            this.rotX = rotX;
            this.rotY = rotY;
            this.rotZ = rotZ;
            this.rotW = rotW;
        }
    }

    /// <summary>A player position with the two view angles in degrees.</summary>
    public sealed class PlayerPositionData
    {
        public float posX;
        public float posY;
        public float posZ;
        public float verticalAngle;
        public float horizontalAngle;

        public PlayerPositionData()
        {
        }

        public PlayerPositionData(float posX, float posY, float posZ, float verticalAngle, float horizontalAngle)
        {
            this.posX = posX;
            this.posY = posY;
            this.posZ = posZ;
            this.verticalAngle = verticalAngle;
            this.horizontalAngle = horizontalAngle;
        }

        /// <summary>
        /// True when all five fields are 0: the all-zero record means "no saved position", so a real
        /// position at the origin looking straight ahead counts as none too.
        /// </summary>
        public bool IsNull() =>
            posX == 0f && posY == 0f && posZ == 0f && verticalAngle == 0f && horizontalAngle == 0f;

        /// <summary>Trace text, for example "(1, 2.5, -3)  / (0, 90) ".</summary>
        public string ToString2() =>
            "(" + Format(posX) + ", " + Format(posY) + ", " + Format(posZ) + ")  / ("
            + Format(verticalAngle) + ", " + Format(horizontalAngle) + ") ";

        // Traces must read the same on every machine, whatever the user's locale.
        private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The name of a scene object with its world position and rotation (a quaternion).</summary>
    public sealed class TransformData
    {
        public string gameObjectName = "";
        public float posX;
        public float posY;
        public float posZ;
        public float rotX;
        public float rotY;
        public float rotZ;
        public float rotW;

        public TransformData()
        {
        }

        public TransformData(string gameObjectName,
            float posX, float posY, float posZ, float rotX, float rotY, float rotZ, float rotW)
        {
            this.gameObjectName = gameObjectName;
            this.posX = posX;
            this.posY = posY;
            this.posZ = posZ;
            this.rotX = rotX;
            this.rotY = rotY;
            this.rotZ = rotZ;
            this.rotW = rotW;
        }
    }
}
