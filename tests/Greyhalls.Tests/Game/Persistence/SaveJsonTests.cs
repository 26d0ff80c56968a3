/*
 * Pins the JSON text that SaveJson writes and the rules by which it reads level and player records
 * back. Writing must be exact and tolerate nulls and non-finite floats. Reading accepts missing,
 * unknown and reordered keys but throws SaveFormatException for broken syntax or a value of the
 * wrong kind. The two reset texts serve as the shared reference, and the Describe helpers turn
 * records into strings so that whole records can be compared at once.
 */
using Greyhalls.Game.Persistence;
using static Greyhalls.Game.Persistence.SettingsManager;

namespace Greyhalls.Tests.Game.Persistence;

public sealed class SaveJsonTests
{
    /// <summary>
    /// Serves as the expected output for reset, null-filled and empty-object levels, and as the
    /// input that the truncation test cuts. A change to the format must be made here as well.
    /// </summary>
    private const string ResetLevelJson =
        "{\"lastCheckpoint\":{\"posX\":0.0,\"posY\":0.0,\"posZ\":0.0,\"verticalAngle\":0.0,\"horizontalAngle\":0.0},"
        + "\"lastPlayerPosition\":{\"posX\":0.0,\"posY\":0.0,\"posZ\":0.0,\"verticalAngle\":0.0,\"horizontalAngle\":0.0},"
        + "\"gameObjectsWithChangedDefaultState\":[],\"movedObjects\":[],\"removedGameObjects\":[],\"levelInventory\":[],"
        + "\"movableItemGameObjectName\":\"\",\"isLevelWasSaved\":false,\"levelItems\":[],\"isCrouching\":false,"
        + "\"unlockedObjects\":[],\"lastBuildLevelItems\":[]}";

    /// <summary>
    /// Health is an integer and has no fraction, while stamina is a float and is written as 100.0.
    /// Both start full, not at zero.
    /// </summary>
    private const string ResetPlayerJson =
        "{\"health\":100,\"stamina\":100.0,\"playerInventory\":[],\"leftHandItem\":\"\",\"rightHandItem\":\"\","
        + "\"introSceneShowed\":false,\"compleatedLevels\":[]}";

    [Fact]
    public void ResetRecordsAreWrittenExactly()
    {
        var manager = new SettingsManager();
        manager.ResetLevelData();
        manager.ResetPlayerData();

        Assert.Equal(ResetLevelJson, SaveJson.Write(manager.levelData));
        Assert.Equal(ResetPlayerJson, SaveJson.Write(manager.playerData));
    }

    /// <summary>
    /// Null lists, strings and positions must give the same text as the reset records. Health and
    /// stamina are set by hand because the expected text has them at 100.
    /// </summary>
    [Fact]
    public void MissingPartsOfARecordAreWrittenAsEmptyValues()
    {
        var level = new LevelData
        {
            lastCheckpoint = null!,
            lastPlayerPosition = null!,
            gameObjectsWithChangedDefaultState = null!,
            movedObjects = null!,
            removedGameObjects = null!,
            levelInventory = null!,
            movableItemGameObjectName = null!,
            levelItems = null!,
            unlockedObjects = null!,
            lastBuildLevelItems = null!,
        };
        Assert.Equal(ResetLevelJson, SaveJson.Write(level));

        var player = new PlayerData
        {
            health = 100, stamina = 100f, playerInventory = null!, leftHandItem = null!, rightHandItem = null!, compleatedLevels = null!,
        };
        Assert.Equal(ResetPlayerJson, SaveJson.Write(player));

        // A null element keeps its place in the list and is written as an empty record or an empty
        // string, so the number of elements does not change.
        var withNullElements = new PlayerData { playerInventory = [null!], compleatedLevels = [null!] };
        Assert.Contains("\"playerInventory\":[{\"scriptableObjectName\":\"\",\"amount\":0}]", SaveJson.Write(withNullElements));
        Assert.Contains("\"compleatedLevels\":[\"\"]", SaveJson.Write(withNullElements));
    }

    /// <summary>
    /// Pairs a float with its written form: always a digit on each side of the point, never an
    /// exponent, so 1e-7 becomes 0.0000001. 123456.789f gives 123456.79, since these digits are
    /// enough to identify the float. Negative zero keeps its sign, and NaN and the infinities
    /// become 0.0 because JSON has no number for them.
    /// </summary>
    public static TheoryData<float, string> FloatForms => new()
    {
        { 100f, "100.0" },
        { 0f, "0.0" },
        { -3f, "-3.0" },
        { -0f, "-0.0" },
        { 2.5f, "2.5" },
        { 0.1f, "0.1" },
        { -3.5f, "-3.5" },
        { 123456.789f, "123456.79" },
        { 1e-7f, "0.0000001" },
        { -4.371139e-8f, "-0.00000004371139" },
        { 1.5e20f, "150000000000000000000.0" },
        { float.NaN, "0.0" },
        { float.PositiveInfinity, "0.0" },
        { float.NegativeInfinity, "0.0" },
    };

    [Theory]
    [MemberData(nameof(FloatForms))]
    public void FloatsAreWrittenAsPlainDecimals(float value, string expected)
    {
        string json = SaveJson.Write(new PlayerData { stamina = value });

        // The comma after the number makes the match cover the full value; without it, 0.1 would
        // also match 0.10000000149.
        Assert.Contains("\"stamina\":" + expected + ",", json);
        // Non-finite values were written as zero and so cannot come back as themselves.
        if (float.IsFinite(value))
        {
            // Compares bits because == treats -0 and 0 as equal and would miss a lost sign.
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(SaveJson.ReadPlayer(json).stamina));
        }
    }

    /// <summary>
    /// The values sit at the edges of the format: the smallest subnormals, the smallest normal
    /// number, both extremes, and numbers that need many digits. 16777217 is 2^24 + 1, which a
    /// float cannot hold, so the literal is already rounded to 16777216 before the test starts.
    /// </summary>
    [Fact]
    public void EveryFloatReadsBackToTheSameBits()
    {
        float[] values =
        [
            float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue, 1.17549435e-38f, 1e-45f * 3,
            16777217f, 0.3f, 1f / 3f, 359.99997f, -89f, 1e-7f, 123456.789f,
        ];
        foreach (float value in values)
        {
            string json = SaveJson.Write(new PlayerData { stamina = value });
            // No key of the player record contains a capital E, so one in the text could only come
            // from an exponent.
            Assert.DoesNotContain("E", json);
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(SaveJson.ReadPlayer(json).stamina));
        }
    }

    [Fact]
    public void AFullRecordSurvivesARoundTrip()
    {
        // Mixes characters that must be escaped in JSON (quote, backslash, tab, newline, U+0001)
        // with ones a writer might escape needlessly or damage, such as accents, Japanese, an
        // emoji made of two UTF-16 units and HTML signs.
        const string tricky = "quote\" back\\slash /slash\ttab\nline \u0001 ünïcødé 日本 😀 </script>&'";
        // The repeated "Door (1)" and the empty name check that lists are kept as they are,
        // without removing duplicates or blanks. Amounts use both ends of the int range.
        var level = new LevelData
        {
            lastCheckpoint = new PlayerPositionData(0.1f, 1e-7f, -3.5f, 123456.789f, -89f),
            lastPlayerPosition = new PlayerPositionData(1, 2.5f, -3, 0, 90),
            gameObjectsWithChangedDefaultState = ["Door (1)", tricky, "Door (1)"],
            movedObjects = [new TransformData("Box" + tricky, 0.1f, 1e-7f, -3.5f, 0f, 0.70710677f, 0f, 0.70710677f)],
            removedGameObjects = ["Box (3)", ""],
            levelInventory = [new InventoryItemData("Key_Red", 1), new InventoryItemData(tricky, int.MaxValue)],
            movableItemGameObjectName = tricky,
            isLevelWasSaved = true,
            levelItems = [new LevelItemData("Apple (2)", "Apple", 3, 1f, 2f, 3f, -4.371139e-8f, 1f, 0f, 0f)],
            isCrouching = true,
            unlockedObjects = ["Gate", tricky],
            lastBuildLevelItems =
            [
                new LevelItemData(tricky, "Pistol", int.MinValue, float.MaxValue, float.Epsilon, -0f, 0.5f, 0.5f, 0.5f, 0.5f),
                new LevelItemData("Apple (2)", "Apple", 1, 0f, 0f, 0f, 0f, 0f, 0f, 1f),
            ],
        };
        // Health of -7 must survive, because SaveJson itself does not clamp; SaveStore's loaders
        // return values in range.
        var player = new PlayerData
        {
            health = -7,
            stamina = 12.345f,
            playerInventory = [new InventoryItemData("Flashlight", 1), new InventoryItemData(tricky, 42)],
            leftHandItem = "Flashlight",
            rightHandItem = tricky,
            introSceneShowed = true,
            compleatedLevels = ["Level1", tricky],
        };

        string levelJson = SaveJson.Write(level);
        string playerJson = SaveJson.Write(player);
        LevelData levelBack = SaveJson.ReadLevel(levelJson);
        PlayerData playerBack = SaveJson.ReadPlayer(playerJson);

        // Comparing the records finds a field that is lost on the way, which comparing only the
        // two texts would miss if the writer left that field out both times.
        Assert.Equal(Describe(level), Describe(levelBack));
        Assert.Equal(Describe(player), Describe(playerBack));
        Assert.Equal(levelJson, SaveJson.Write(levelBack));
        Assert.Equal(playerJson, SaveJson.Write(playerBack));
        // The level contains a newline in several strings, so this also shows that it is escaped.
        Assert.DoesNotContain('\n', levelJson);
    }

    [Fact]
    public void AFileFromAnOlderVersionLoads()
    {
        // Keys out of order, unknown keys of every kind, integer and exponent numbers, nulls, an
        // int written as a float, and several keys (lastBuildLevelItems among them) absent.
        const string json =
            "{ \"isCrouching\": true, \"futureFlag\": {\"a\": [1, 2, {\"b\": null}]}, "
            + "\"levelItems\": [ {\"amount\": 2.0, \"rotW\": 1, \"posY\": 1.5E+1, \"scriptableObjectName\": \"Apple\", "
            + "\"posX\": -2e-3, \"extra\": \"x\", \"gameObjectName\": \"Apple (1)\"}, null ],"
            + "\"lastCheckpoint\": {\"horizontalAngle\": 90, \"posZ\": 3, \"posX\": 1E20},"
            + "\"lastPlayerPosition\": null, \"unlockedObjects\": null, \"removedGameObjects\": [\"Box\", null],"
            + "\"movableItemGameObjectName\": null, \"levelInventory\": [{\"scriptableObjectName\": \"Key\", \"amount\": 1e0}] }";

        LevelData data = SaveJson.ReadLevel(json);

        Assert.True(data.isCrouching);
        Assert.False(data.isLevelWasSaved);
        // The null entry in the list becomes an empty item instead of being dropped, so two items
        // remain.
        Assert.Equal(2, data.levelItems.Count);
        LevelItemData apple = data.levelItems[0];
        Assert.Equal(("Apple (1)", "Apple", 2), (apple.gameObjectName, apple.scriptableObjectName, apple.amount));
        // The input writes these as -2e-3, 1.5E+1 and a bare 1; posZ and rotX are absent and read
        // as 0.
        Assert.Equal((-2e-3f, 15f, 0f, 0f, 1f), (apple.posX, apple.posY, apple.posZ, apple.rotX, apple.rotW));
        Assert.Equal(("", "", 0), (data.levelItems[1].gameObjectName, data.levelItems[1].scriptableObjectName, data.levelItems[1].amount));
        Assert.Equal((1e20f, 0f, 3f, 0f, 90f),
            (data.lastCheckpoint.posX, data.lastCheckpoint.posY, data.lastCheckpoint.posZ, data.lastCheckpoint.verticalAngle, data.lastCheckpoint.horizontalAngle));
        // A null position reads as not saved, and further down null lists and strings read as
        // empty.
        Assert.True(data.lastPlayerPosition.IsNull());
        Assert.Equal(["Box", ""], data.removedGameObjects);
        Assert.Equal("", data.movableItemGameObjectName);
        Assert.Equal(1, data.levelInventory.Single().amount);
        Assert.Empty(data.unlockedObjects);
        Assert.Empty(data.lastBuildLevelItems);
        Assert.Empty(data.gameObjectsWithChangedDefaultState);
        Assert.Empty(data.movedObjects);

        // An int may be written with a fraction or exponent as long as it is whole: 100.0 reads as
        // 100, while 1.5 is refused in ABrokenPlayerFileIsRefused.
        PlayerData player = SaveJson.ReadPlayer("{\"compleatedLevels\":[\"Level1\"],\"health\":100.0,\"stamina\":5E1,\"unknown\":[]}");
        Assert.Equal((100, 50f, "", ""), (player.health, player.stamina, player.leftHandItem, player.rightHandItem));
        Assert.Equal(["Level1"], player.compleatedLevels);
        Assert.Empty(player.playerInventory);
    }

    [Fact]
    public void AnEmptyObjectReadsAsTheResetRecords()
    {
        LevelData level = SaveJson.ReadLevel("{}");
        PlayerData player = SaveJson.ReadPlayer("{}");

        Assert.True(level.lastCheckpoint.IsNull());
        Assert.Equal(ResetLevelJson, SaveJson.Write(level));
        // Every key missing: empty lists and strings, and the vitals full rather than 0.
        Assert.Equal(ResetPlayerJson, SaveJson.Write(player));
    }

    /// <summary>
    /// The rows run from broken syntax and trailing content, through roots that are not objects, to
    /// values of the wrong kind. Numbers are checked too: 1.5 is not whole, 3000000000 is above the
    /// int limit of 2147483647, and 1e39 does not fit a float. One bad value refuses the whole
    /// text; no partial record is returned.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"health\":100,\"stamina\":100.0,\"playerInv")]
    [InlineData("{\"health\":100,}")]
    [InlineData("{} {}")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("\"text\"")]
    [InlineData("{\"health\":\"100\"}")]
    [InlineData("{\"health\":1.5}")]
    [InlineData("{\"health\":3000000000}")]
    [InlineData("{\"stamina\":true}")]
    [InlineData("{\"stamina\":1e39}")]
    [InlineData("{\"introSceneShowed\":0}")]
    [InlineData("{\"leftHandItem\":5}")]
    [InlineData("{\"compleatedLevels\":\"Level1\"}")]
    [InlineData("{\"compleatedLevels\":[1]}")]
    [InlineData("{\"playerInventory\":{}}")]
    [InlineData("{\"playerInventory\":[[]]}")]
    [InlineData("{\"playerInventory\":[{\"amount\":\"1\"}]}")]
    public void ABrokenPlayerFileIsRefused(string json)
    {
        Assert.Throws<SaveFormatException>(() => SaveJson.ReadPlayer(json));
    }

    /// <summary>
    /// A position field of the wrong kind refuses the file, unlike a number too large for a float,
    /// which only makes that position count as not saved. The last row ends inside a nested object.
    /// </summary>
    [Theory]
    [InlineData("{\"lastCheckpoint\":[]}")]
    [InlineData("{\"lastCheckpoint\":{\"posX\":\"1\"}}")]
    [InlineData("{\"levelItems\":\"abc\"}")]
    [InlineData("{\"levelItems\":[{\"rotW\":[1]}]}")]
    [InlineData("{\"movedObjects\":[{\"gameObjectName\":{}}]}")]
    [InlineData("{\"isCrouching\":\"false\"}")]
    [InlineData("{\"lastCheckpoint\":{\"posX\":0.0,\"posY\":0.0")]
    public void ABrokenLevelFileIsRefused(string json)
    {
        Assert.Throws<SaveFormatException>(() => SaveJson.ReadLevel(json));
    }

    /// <summary>
    /// Every shorter piece lacks at least the final brace, so none is a complete object. The loop
    /// starts at the empty text and stops one short of the full length, which is valid.
    /// </summary>
    [Fact]
    public void TheResetLevelFileIsRefusedWhenTruncatedAnywhere()
    {
        for (int length = 0; length < ResetLevelJson.Length; length++)
        {
            Assert.Throws<SaveFormatException>(() => SaveJson.ReadLevel(ResetLevelJson[..length]));
        }
    }

    // A field-by-field text with floats as their bit patterns, so that comparisons are exact.
    private static string Describe(LevelData d) => string.Join("|",
        Describe(d.lastCheckpoint), Describe(d.lastPlayerPosition), string.Join(",", d.gameObjectsWithChangedDefaultState),
        string.Join(",", d.movedObjects.Select(t => $"{t.gameObjectName}:{Bits(t.posX, t.posY, t.posZ, t.rotX, t.rotY, t.rotZ, t.rotW)}")),
        string.Join(",", d.removedGameObjects), string.Join(",", d.levelInventory.Select(Describe)), d.movableItemGameObjectName,
        d.isLevelWasSaved, string.Join(",", d.levelItems.Select(Describe)), d.isCrouching, string.Join(",", d.unlockedObjects),
        string.Join(",", d.lastBuildLevelItems.Select(Describe)));

    /// <summary>
    /// Expects lists that are not null, as in the records compared here; Select would throw on a
    /// null one.
    /// </summary>
    private static string Describe(PlayerData d) => string.Join("|",
        d.health, Bits(d.stamina), string.Join(",", d.playerInventory.Select(Describe)), d.leftHandItem, d.rightHandItem,
        d.introSceneShowed, string.Join(",", d.compleatedLevels));

    private static string Describe(PlayerPositionData p) => Bits(p.posX, p.posY, p.posZ, p.verticalAngle, p.horizontalAngle);

    private static string Describe(InventoryItemData i) => $"{i.scriptableObjectName}:{i.amount}";

    /// <summary>
    /// Select(Describe) finds this overload through the list's element type, so a new kind of list
    /// element needs an overload of its own.
    /// </summary>
    private static string Describe(LevelItemData i) =>
        $"{i.gameObjectName}:{i.scriptableObjectName}:{i.amount}:{Bits(i.posX, i.posY, i.posZ, i.rotX, i.rotY, i.rotZ, i.rotW)}";

    /// <summary>
    /// Eight hex digits per float, so 1 gives 3F800000. Zero gives 00000000 and negative zero
    /// 80000000, which keeps them apart in the comparison.
    /// </summary>
    private static string Bits(params float[] values) =>
        string.Join(" ", values.Select(v => BitConverter.SingleToInt32Bits(v).ToString("X8")));
}
