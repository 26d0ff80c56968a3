using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using static Greyhalls.Game.Persistence.SettingsManager;

namespace Greyhalls.Game.Persistence;

/// <summary>
/// The save files' JSON layout: one compact object per record, keys in field declaration order,
/// every key always present.
/// </summary>
/// <remarks>
/// The writer never emits null: a missing nested record is written with all fields 0, a missing
/// list as [] and a missing string as "". The reader is lenient with files from older versions
/// (keys in any order, unknown keys ignored, missing keys and nulls read as empty values, integer
/// and exponent numbers) and strict with everything else, which it refuses with
/// <see cref="SaveFormatException"/>.
/// </remarks>
public static partial class SaveJson
{
    // Save files are read by this game only and never embedded in a web page, so there is no
    // reason to escape HTML-sensitive characters or non-ASCII text: names stay readable.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    public static string Write(LevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        return WriteRecord(writer => WriteLevel(writer, levelData));
    }

    public static string Write(PlayerData playerData)
    {
        ArgumentNullException.ThrowIfNull(playerData);
        return WriteRecord(writer => WritePlayer(writer, playerData));
    }

    private static string WriteRecord(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            write(writer);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteLevel(Utf8JsonWriter writer, LevelData data)
    {
        writer.WriteStartObject();
        writer.WritePropertyName(nameof(LevelData.lastCheckpoint));
        WritePosition(writer, data.lastCheckpoint);
        writer.WritePropertyName(nameof(LevelData.lastPlayerPosition));
        WritePosition(writer, data.lastPlayerPosition);
        WriteStrings(writer, nameof(LevelData.gameObjectsWithChangedDefaultState), data.gameObjectsWithChangedDefaultState);
        WriteObjects(writer, nameof(LevelData.movedObjects), data.movedObjects, WriteTransform);
        WriteStrings(writer, nameof(LevelData.removedGameObjects), data.removedGameObjects);
        WriteObjects(writer, nameof(LevelData.levelInventory), data.levelInventory, WriteInventoryItem);
        WriteString(writer, nameof(LevelData.movableItemGameObjectName), data.movableItemGameObjectName);
        writer.WriteBoolean(nameof(LevelData.isLevelWasSaved), data.isLevelWasSaved);
        WriteObjects(writer, nameof(LevelData.levelItems), data.levelItems, WriteLevelItem);
        writer.WriteBoolean(nameof(LevelData.isCrouching), data.isCrouching);
        WriteStrings(writer, nameof(LevelData.unlockedObjects), data.unlockedObjects);
        WriteObjects(writer, nameof(LevelData.lastBuildLevelItems), data.lastBuildLevelItems, WriteLevelItem);
        writer.WriteEndObject();
    }

    private static void WritePlayer(Utf8JsonWriter writer, PlayerData data)
    {
        writer.WriteStartObject();
        writer.WriteNumber(nameof(PlayerData.health), data.health);
        WriteFloat(writer, nameof(PlayerData.stamina), data.stamina);
        WriteObjects(writer, nameof(PlayerData.playerInventory), data.playerInventory, WriteInventoryItem);
        WriteString(writer, nameof(PlayerData.leftHandItem), data.leftHandItem);
        WriteString(writer, nameof(PlayerData.rightHandItem), data.rightHandItem);
        writer.WriteBoolean(nameof(PlayerData.introSceneShowed), data.introSceneShowed);
        WriteStrings(writer, nameof(PlayerData.compleatedLevels), data.compleatedLevels);
        writer.WriteEndObject();
    }

    private static void WritePosition(Utf8JsonWriter writer, PlayerPositionData? data)
    {
        // A position with a field that is not finite is no place to stand. Writing its other
        // fields as they are would restore the player somewhere never saved: write "none" instead.
        if (data is null || !float.IsFinite(data.posX) || !float.IsFinite(data.posY) || !float.IsFinite(data.posZ)
            || !float.IsFinite(data.verticalAngle) || !float.IsFinite(data.horizontalAngle))
        {
            data = new PlayerPositionData();
        }

        writer.WriteStartObject();
        WriteFloat(writer, nameof(PlayerPositionData.posX), data.posX);
        WriteFloat(writer, nameof(PlayerPositionData.posY), data.posY);
        WriteFloat(writer, nameof(PlayerPositionData.posZ), data.posZ);
        WriteFloat(writer, nameof(PlayerPositionData.verticalAngle), data.verticalAngle);
        WriteFloat(writer, nameof(PlayerPositionData.horizontalAngle), data.horizontalAngle);
        writer.WriteEndObject();
    }

    private static void WriteTransform(Utf8JsonWriter writer, TransformData? data)
    {
        data ??= new TransformData();
        writer.WriteStartObject();
        WriteString(writer, nameof(TransformData.gameObjectName), data.gameObjectName);
        WriteFloat(writer, nameof(TransformData.posX), data.posX);
        WriteFloat(writer, nameof(TransformData.posY), data.posY);
        WriteFloat(writer, nameof(TransformData.posZ), data.posZ);
        WriteFloat(writer, nameof(TransformData.rotX), data.rotX);
        WriteFloat(writer, nameof(TransformData.rotY), data.rotY);
        WriteFloat(writer, nameof(TransformData.rotZ), data.rotZ);
        WriteFloat(writer, nameof(TransformData.rotW), data.rotW);
        writer.WriteEndObject();
    }

    private static void WriteInventoryItem(Utf8JsonWriter writer, InventoryItemData? data)
    {
        data ??= new InventoryItemData();
        writer.WriteStartObject();
        WriteString(writer, nameof(InventoryItemData.scriptableObjectName), data.scriptableObjectName);
        writer.WriteNumber(nameof(InventoryItemData.amount), data.amount);
        writer.WriteEndObject();
    }

    private static void WriteLevelItem(Utf8JsonWriter writer, LevelItemData? data)
    {
        data ??= new LevelItemData();
        writer.WriteStartObject();
        WriteString(writer, nameof(LevelItemData.gameObjectName), data.gameObjectName);
        WriteString(writer, nameof(LevelItemData.scriptableObjectName), data.scriptableObjectName);
        writer.WriteNumber(nameof(LevelItemData.amount), data.amount);
        WriteFloat(writer, nameof(LevelItemData.posX), data.posX);
        WriteFloat(writer, nameof(LevelItemData.posY), data.posY);
        WriteFloat(writer, nameof(LevelItemData.posZ), data.posZ);
        WriteFloat(writer, nameof(LevelItemData.rotX), data.rotX);
        WriteFloat(writer, nameof(LevelItemData.rotY), data.rotY);
        WriteFloat(writer, nameof(LevelItemData.rotZ), data.rotZ);
        WriteFloat(writer, nameof(LevelItemData.rotW), data.rotW);
        writer.WriteEndObject();
    }

    private static void WriteString(Utf8JsonWriter writer, string key, string? value) =>
        writer.WriteString(key, value ?? "");

    private static void WriteStrings(Utf8JsonWriter writer, string key, List<string>? values)
    {
        writer.WriteStartArray(key);
        if (values is not null)
        {
            foreach (string? value in values)
            {
                writer.WriteStringValue(value ?? "");
            }
        }

        writer.WriteEndArray();
    }

    private static void WriteObjects<T>(Utf8JsonWriter writer, string key, List<T>? values,
        Action<Utf8JsonWriter, T?> writeElement)
        where T : class
    {
        writer.WriteStartArray(key);
        if (values is not null)
        {
            foreach (T? value in values)
            {
                writeElement(writer, value);
            }
        }

        writer.WriteEndArray();
    }

    private static void WriteFloat(Utf8JsonWriter writer, string key, float value)
    {
        writer.WritePropertyName(key);
        writer.WriteRawValue(FormatFloat(value), skipInputValidation: true);
    }

    /// <summary>
    /// The JSON text of a float: the shortest decimal that reads back to the same single-precision
    /// value, always in plain notation, with ".0" on whole values (100.0, -3.0, 0.0).
    /// </summary>
    /// <remarks>
    /// Plain notation keeps every number in the form the save files have always had; the longest a
    /// float can then take is about fifty characters (the smallest subnormal), which is acceptable.
    /// NaN and the infinities have no JSON form, and writing one would make the whole file
    /// unreadable, so they are written as 0.0.
    /// </remarks>
    internal static string FormatFloat(float value)
    {
        if (!float.IsFinite(value))
        {
            return "0.0";
        }

        string shortest = value.ToString("R", CultureInfo.InvariantCulture);
        int exponentAt = shortest.IndexOf('E');
        if (exponentAt >= 0)
        {
            return ExpandExponent(shortest, exponentAt);
        }

        return shortest.Contains('.') ? shortest : shortest + ".0";
    }

    // Rewrites "d.dddE±xx" as the same digits in plain notation, so the value is unchanged.
    private static string ExpandExponent(string text, int exponentAt)
    {
        int exponent = int.Parse(text.AsSpan(exponentAt + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        bool negative = text[0] == '-';
        string mantissa = text.Substring(negative ? 1 : 0, exponentAt - (negative ? 1 : 0));
        int dotAt = mantissa.IndexOf('.');
        string digits = dotAt < 0 ? mantissa : mantissa.Remove(dotAt, 1);
        int pointAt = (dotAt < 0 ? mantissa.Length : dotAt) + exponent;

        string plain;
        if (pointAt <= 0)
        {
            plain = "0." + new string('0', -pointAt) + digits;
        }
        else if (pointAt >= digits.Length)
        {
            plain = digits + new string('0', pointAt - digits.Length) + ".0";
        }
        else
        {
            plain = digits[..pointAt] + "." + digits[pointAt..];
        }

        return negative ? "-" + plain : plain;
    }
}
