/*
 * Turns save file text back into a level or player record, undoing what the writing half of the
 * class does. One shared entry parses the text and demands an object at the root; a reader per
 * record type then walks the object's keys and hands each value to a reader for its kind. A path
 * such as $.levelItems[2].amount travels down beside each element, only so that an error can say
 * where the fault lies. Null becomes an empty value, while a value of the wrong kind raises
 * SaveFormatException, so a caller gets a whole record or none.
 */
using System.Text.Json;
using static Greyhalls.Game.Persistence.SettingsManager;

namespace Greyhalls.Game.Persistence;

public static partial class SaveJson
{
    /// <exception cref="SaveFormatException">The text is not JSON or not a level record.</exception>
    public static LevelData ReadLevel(string json) => Read(json, ReadLevel);

    /// <exception cref="SaveFormatException">The text is not JSON or not a player record.</exception>
    public static PlayerData ReadPlayer(string json) => Read(json, ReadPlayer);

    /// <summary>
    /// Runs one record reader over the parsed root. The document is disposed on return, so a reader
    /// must copy what it needs into plain fields and never keep a JsonElement in the record.
    /// </summary>
    private static T Read<T>(string json, Func<JsonElement, string, T> read)
    {
        using JsonDocument document = Parse(json);
        // The readers sit inside this block because names and strings are decoded only when asked
        // for, long after parsing has succeeded. A SaveFormatException thrown by a reader is not
        // caught here and reaches the caller with its own path and message.
        try
        {
            return read(RequireRecord(document.RootElement, "$"), "$");
        }
        catch (InvalidOperationException e)
        {
            // A key or string that is not valid text (an unpaired surrogate escape such as
            // "\ud800") passes the JSON syntax check and fails only when it is decoded.
            throw new SaveFormatException("Text that is not valid UTF-16: " + e.Message, e);
        }
    }

    /// <summary>
    /// Bad syntax, empty text and nesting deeper than the parser's limit all arrive as
    /// JsonException and leave as SaveFormatException, so callers have one type to catch for a bad
    /// file.
    /// </summary>
    private static JsonDocument Parse(string json)
    {
        // A null argument is a caller's mistake rather than a corrupt file, so it leaves as
        // ArgumentNullException and is not converted.
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new SaveFormatException("Not valid JSON: " + e.Message, e);
        }
    }

    // The file itself must hold an object; a null there is as corrupt as any other non-object.
    private static JsonElement RequireRecord(JsonElement element, string where) =>
        element.ValueKind == JsonValueKind.Object
            ? element
            : throw WrongShape(where, "an object", element);

    /// <summary>
    /// Starts from a fresh record and overwrites only the fields whose keys are present, so a
    /// missing key leaves the value the new record came with. Keys may come in any order. If a key
    /// occurs twice the last one wins, replacing a whole list rather than adding to it, but the
    /// earlier value is still read and can still fail.
    /// </summary>
    private static LevelData ReadLevel(JsonElement element, string where)
    {
        var data = new LevelData();
        foreach (JsonProperty property in element.EnumerateObject())
        {
            JsonElement value = property.Value;
            // Reading the name decodes it, even for a key that matches no case below, so a badly
            // escaped unknown key still makes the file unreadable.
            string at = where + "." + property.Name;
            // Matching is exact and case-sensitive, and there is no default case, so an unknown
            // key is skipped without looking at its value. The names come from the fields through
            // nameof, as they do in the writer: renaming a field changes the file format, and the
            // old key in existing saves would then be ignored without an error.
            switch (property.Name)
            {
                case nameof(LevelData.lastCheckpoint):
                    data.lastCheckpoint = ReadObject(value, at, ReadPosition);
                    break;
                case nameof(LevelData.lastPlayerPosition):
                    data.lastPlayerPosition = ReadObject(value, at, ReadPosition);
                    break;
                case nameof(LevelData.gameObjectsWithChangedDefaultState):
                    data.gameObjectsWithChangedDefaultState = ReadStrings(value, at);
                    break;
                case nameof(LevelData.movedObjects):
                    data.movedObjects = ReadObjects(value, at, ReadTransform);
                    break;
                case nameof(LevelData.removedGameObjects):
                    data.removedGameObjects = ReadStrings(value, at);
                    break;
                case nameof(LevelData.levelInventory):
                    data.levelInventory = ReadObjects(value, at, ReadInventoryItem);
                    break;
                case nameof(LevelData.movableItemGameObjectName):
                    data.movableItemGameObjectName = ReadString(value, at);
                    break;
                case nameof(LevelData.isLevelWasSaved):
                    data.isLevelWasSaved = ReadBool(value, at);
                    break;
                case nameof(LevelData.levelItems):
                    data.levelItems = ReadObjects(value, at, ReadLevelItem);
                    break;
                case nameof(LevelData.isCrouching):
                    data.isCrouching = ReadBool(value, at);
                    break;
                case nameof(LevelData.unlockedObjects):
                    data.unlockedObjects = ReadStrings(value, at);
                    break;
                // Same element layout as levelItems, hence the same reader; a change to
                // ReadLevelItem affects both lists.
                case nameof(LevelData.lastBuildLevelItems):
                    data.lastBuildLevelItems = ReadObjects(value, at, ReadLevelItem);
                    break;
            }
        }

        return data;
    }

    /// <summary>
    /// Follows the same rules as the level reader: missing keys keep the new record's values,
    /// unknown keys are skipped, and the last of two equal keys wins.
    /// </summary>
    private static PlayerData ReadPlayer(JsonElement element, string where)
    {
        var data = new PlayerData();
        foreach (JsonProperty property in element.EnumerateObject())
        {
            JsonElement value = property.Value;
            string at = where + "." + property.Name;
            switch (property.Name)
            {
                case nameof(PlayerData.health):
                    data.health = ReadInt(value, at);
                    break;
                case nameof(PlayerData.stamina):
                    data.stamina = ReadFloat(value, at);
                    break;
                // Inventory entries have one layout in both records, so the level's levelInventory
                // goes through the same element reader.
                case nameof(PlayerData.playerInventory):
                    data.playerInventory = ReadObjects(value, at, ReadInventoryItem);
                    break;
                case nameof(PlayerData.leftHandItem):
                    data.leftHandItem = ReadString(value, at);
                    break;
                case nameof(PlayerData.rightHandItem):
                    data.rightHandItem = ReadString(value, at);
                    break;
                case nameof(PlayerData.introSceneShowed):
                    data.introSceneShowed = ReadBool(value, at);
                    break;
                case nameof(PlayerData.compleatedLevels):
                    data.compleatedLevels = ReadStrings(value, at);
                    break;
            }
        }

        return data;
    }

    // A coordinate beyond the float range reads as an infinity here, not as a broken file: the
    // loader takes such a position as not saved and keeps the rest of the level's progress.
    private static PlayerPositionData ReadPosition(JsonElement element, string where)
    {
        var data = new PlayerPositionData();
        foreach (JsonProperty property in element.EnumerateObject())
        {
            JsonElement value = property.Value;
            string at = where + "." + property.Name;
            switch (property.Name)
            {
                // All five fields allow an infinity, the angles too. Such a position does not
                // survive a save: WritePosition replaces a position holding any non-finite field
                // with a new empty one.
                case nameof(PlayerPositionData.posX): data.posX = ReadFloat(value, at, allowInfinity: true); break;
                case nameof(PlayerPositionData.posY): data.posY = ReadFloat(value, at, allowInfinity: true); break;
                case nameof(PlayerPositionData.posZ): data.posZ = ReadFloat(value, at, allowInfinity: true); break;
                case nameof(PlayerPositionData.verticalAngle): data.verticalAngle = ReadFloat(value, at, allowInfinity: true); break;
                case nameof(PlayerPositionData.horizontalAngle): data.horizontalAngle = ReadFloat(value, at, allowInfinity: true); break;
            }
        }

        return data;
    }

    /// <summary>
    /// Unlike a player position, a moved object gets no leniency for huge numbers: one coordinate
    /// such as 1e39 refuses the whole level file.
    /// </summary>
    private static TransformData ReadTransform(JsonElement element, string where)
    {
        var data = new TransformData();
        foreach (JsonProperty property in element.EnumerateObject())
        {
            JsonElement value = property.Value;
            string at = where + "." + property.Name;
            switch (property.Name)
            {
                case nameof(TransformData.gameObjectName): data.gameObjectName = ReadString(value, at); break;
                case nameof(TransformData.posX): data.posX = ReadFloat(value, at); break;
                case nameof(TransformData.posY): data.posY = ReadFloat(value, at); break;
                case nameof(TransformData.posZ): data.posZ = ReadFloat(value, at); break;
                case nameof(TransformData.rotX): data.rotX = ReadFloat(value, at); break;
                case nameof(TransformData.rotY): data.rotY = ReadFloat(value, at); break;
                case nameof(TransformData.rotZ): data.rotZ = ReadFloat(value, at); break;
                case nameof(TransformData.rotW): data.rotW = ReadFloat(value, at); break;
            }
        }

        return data;
    }

    /// <summary>
    /// A null amount reads as 0 and a null name as "", and such an entry stays in the list; nothing
    /// here checks that the name exists or that the amount is positive.
    /// </summary>
    private static InventoryItemData ReadInventoryItem(JsonElement element, string where)
    {
        var data = new InventoryItemData();
        foreach (JsonProperty property in element.EnumerateObject())
        {
            JsonElement value = property.Value;
            string at = where + "." + property.Name;
            switch (property.Name)
            {
                case nameof(InventoryItemData.scriptableObjectName): data.scriptableObjectName = ReadString(value, at); break;
                case nameof(InventoryItemData.amount): data.amount = ReadInt(value, at); break;
            }
        }

        return data;
    }

    /// <summary>
    /// Numbers are held to the strict float range here, as in ReadTransform, so a single
    /// out-of-range field refuses the file rather than dropping the item.
    /// </summary>
    private static LevelItemData ReadLevelItem(JsonElement element, string where)
    {
        var data = new LevelItemData();
        foreach (JsonProperty property in element.EnumerateObject())
        {
            JsonElement value = property.Value;
            string at = where + "." + property.Name;
            switch (property.Name)
            {
                case nameof(LevelItemData.gameObjectName): data.gameObjectName = ReadString(value, at); break;
                case nameof(LevelItemData.scriptableObjectName): data.scriptableObjectName = ReadString(value, at); break;
                case nameof(LevelItemData.amount): data.amount = ReadInt(value, at); break;
                case nameof(LevelItemData.posX): data.posX = ReadFloat(value, at); break;
                case nameof(LevelItemData.posY): data.posY = ReadFloat(value, at); break;
                case nameof(LevelItemData.posZ): data.posZ = ReadFloat(value, at); break;
                case nameof(LevelItemData.rotX): data.rotX = ReadFloat(value, at); break;
                case nameof(LevelItemData.rotY): data.rotY = ReadFloat(value, at); break;
                case nameof(LevelItemData.rotZ): data.rotZ = ReadFloat(value, at); break;
                case nameof(LevelItemData.rotW): data.rotW = ReadFloat(value, at); break;
            }
        }

        return data;
    }

    // A null nested record or list element reads like a missing one: the empty record.
    private static T ReadObject<T>(JsonElement element, string where, Func<JsonElement, string, T> read)
        where T : new() =>
        element.ValueKind switch
        {
            // A new instance each time, so two null elements in a list never share one record.
            JsonValueKind.Null => new T(),
            JsonValueKind.Object => read(element, where),
            _ => throw WrongShape(where, "an object", element),
        };

    /// <summary>
    /// Reads a list in file order. A null in place of the array gives an empty list, while a null
    /// element gives an empty record in its position, so [null, {...}] yields two entries, not one.
    /// </summary>
    private static List<T> ReadObjects<T>(JsonElement element, string where, Func<JsonElement, string, T> read)
        where T : new()
    {
        var list = new List<T>();
        if (element.ValueKind == JsonValueKind.Null)
        {
            return list;
        }

        RequireArray(element, where);
        int index = 0;
        foreach (JsonElement item in element.EnumerateArray())
        {
            // The index goes into the path, so a fault in the third element of movedObjects is
            // reported under $.movedObjects[2].
            list.Add(ReadObject(item, where + "[" + index + "]", read));
            index++;
        }

        return list;
    }

    /// <summary>
    /// The text counterpart of ReadObjects: null for the list gives an empty list, and a null
    /// element is kept as "", so the count matches the file.
    /// </summary>
    private static List<string> ReadStrings(JsonElement element, string where)
    {
        var list = new List<string>();
        if (element.ValueKind == JsonValueKind.Null)
        {
            return list;
        }

        RequireArray(element, where);
        int index = 0;
        foreach (JsonElement item in element.EnumerateArray())
        {
            list.Add(ReadString(item, where + "[" + index + "]"));
            index++;
        }

        return list;
    }

    /// <summary>
    /// Callers deal with null first, since it would be refused here. Without this check,
    /// enumerating a non-array would throw InvalidOperationException, which Read would report as
    /// badly encoded text instead of a wrong shape.
    /// </summary>
    private static void RequireArray(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw WrongShape(where, "an array", element);
        }
    }

    private static string ReadString(JsonElement element, string where) =>
        element.ValueKind switch
        {
            JsonValueKind.Null => "",
            JsonValueKind.String => element.GetString()!,
            _ => throw WrongShape(where, "a string", element),
        };

    /// <summary>
    /// Only the JSON literals count: 1 or "true" in quotes is refused rather than converted.
    /// </summary>
    private static bool ReadBool(JsonElement element, string where) =>
        element.ValueKind switch
        {
            JsonValueKind.Null => false,
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw WrongShape(where, "true or false", element),
        };

    // Whole numbers written as floats (100.0, 1e2) are accepted; a fraction or a value beyond the
    // 32-bit range is not silently cut.
    private static int ReadInt(JsonElement element, string where)
    {
        if (element.ValueKind == JsonValueKind.Null)
        {
            return 0;
        }

        // Asking a non-number element for a number throws InvalidOperationException, which Read
        // would mislabel as a text fault, so the kind is tested first.
        if (element.ValueKind != JsonValueKind.Number)
        {
            throw WrongShape(where, "a whole number", element);
        }

        // Succeeds only for plain integer text such as 100; forms like 100.0 and 1e2 fall through
        // to the check below.
        if (element.TryGetInt32(out int value))
        {
            return value;
        }

        // Both int limits are exact as doubles, so the comparison is exact at the edges:
        // 2147483647.0 passes and 2147483648 does not. 1.5 fails because its floor is 1, and a
        // number too large for a double fails the upper limit. Testing the range before the cast
        // matters, as casting an out-of-range double gives no meaningful int.
        if (element.TryGetDouble(out double number) && number == Math.Floor(number)
            && number >= int.MinValue && number <= int.MaxValue)
        {
            return (int)number;
        }

        throw new SaveFormatException($"{where}: {element.GetRawText()} is not a 32-bit whole number.");
    }

    // A number beyond the single-precision range would become an infinity, which no save file
    // written by the game holds: refuse it rather than place the player at infinity.
    private static float ReadFloat(JsonElement element, string where, bool allowInfinity = false)
    {
        if (element.ValueKind == JsonValueKind.Null)
        {
            return 0f;
        }

        if (element.ValueKind != JsonValueKind.Number)
        {
            throw WrongShape(where, "a number", element);
        }

        // Parsing a number that is too large, such as 1e39, can succeed and give an infinity, so
        // success alone is not enough and finiteness is tested separately. Only ReadPosition
        // passes allowInfinity; for the other callers the number is refused.
        if (element.TryGetSingle(out float value) && (float.IsFinite(value) || allowInfinity))
        {
            return value;
        }

        throw new SaveFormatException($"{where}: {element.GetRawText()} is out of the single-precision range.");
    }

    /// <summary>
    /// Builds the exception without throwing it, so that callers can write throw in a switch arm or
    /// conditional expression. A quoted health value, for example, gives "$.health: expected a
    /// whole number, found String."
    /// </summary>
    private static SaveFormatException WrongShape(string where, string expected, JsonElement found) =>
        new($"{where}: expected {expected}, found {found.ValueKind}.");
}
