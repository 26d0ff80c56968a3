using System.Globalization;
using System.Text.Json;
using Greyhalls.Platform.App;

namespace Greyhalls.Platform.Storage;

/// <summary>
/// The preferences store: small settings by key (ints, floats, strings), kept in a JSON file in the
/// data folder.
/// </summary>
/// <remarks>
/// Values live in memory and reach the disk on <see cref="Save"/> (and when the engine shuts down),
/// written atomically. A missing or unreadable file reads as an empty store, and one that is there
/// but cannot be used is moved aside (see <see cref="CorruptFiles"/>) and logged; nothing here throws
/// for bad file content. Reading a key as another kind than it was written returns the default.
/// </remarks>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly EngineLog? log;
    private bool dirty;

    /// <param name="folder">The data folder, or null for a store that is never written.</param>
    public Preferences(string? folder, EngineLog? log = null)
    {
        this.log = log;
        if (folder == null) return;
        path = Path.Combine(folder, FileName);
        Load();
    }

    public string? FilePath => path;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }

    public void DeleteAll() { values.Clear(); dirty = true; }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) { values[key] = value; dirty = true; }

    public void SetFloat(string key, float value) { values[key] = value; dirty = true; }

    public void SetString(string key, string value) { values[key] = value ?? ""; dirty = true; }

    /// <summary>Writes the store to its file if anything changed. Failures are logged, not thrown.</summary>
    public void Save()
    {
        if (path == null || !dirty) return;
        try
        {
            AtomicFile.WriteAllText(path, Serialize());
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Preferences could not be written to {path}: {e.Message}");
        }
    }

    private string Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                // Each value records its kind, so an int and a float with the same digits stay apart.
                w.WriteStartObject(k);
                switch (v)
                {
                    case int i: w.WriteString("type", "int"); w.WriteNumber("value", i); break;
                    case float f: w.WriteString("type", "float"); w.WriteString("value", f.ToString("R", CultureInfo.InvariantCulture)); break;
                    case string s: w.WriteString("type", "string"); w.WriteString("value", s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The largest preferences file read; a handful of settings never come near it.</summary>
    public const int MaxFileBytes = 1 << 20;

    private void Load()
    {
        if (path == null) return;
        // A copy half-written by a crash is of no use: the file it was to replace is still whole.
        try { File.Delete(path + AtomicFile.TemporarySuffix); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }

        var status = StoredFile.TryReadAllBytes(path, MaxFileBytes, out byte[] bytes, out string? problem);
        if (status == StoredFileStatus.Missing) return;
        try
        {
            if (status != StoredFileStatus.Read) throw new InvalidDataException(problem);
            Parse(bytes);
        }
        catch (Exception e)
        {
            // Whatever broke the reading, the file is of no use; the game starts with defaults, and
            // the file is kept aside so that the settings can still be recovered by hand.
            values.Clear();
            string? aside = CorruptFiles.MoveAside(path, DateTime.UtcNow);
            log?.Warning(aside != null
                ? $"Preferences file {path} could not be read ({e.Message}); moved aside as {Path.GetFileName(aside)}, starting with defaults."
                : $"Preferences file {path} could not be read ({e.Message}); starting with defaults.");
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            // Name and GetString throw for text that is not valid UTF-16 (an unpaired surrogate
            // escape); the caller takes that, like any other failure, as a corrupt file.
            string name = p.Name;
            if (p.Value.ValueKind != JsonValueKind.Object || !p.Value.TryGetProperty("type", out var type)) continue;
            if (type.ValueKind != JsonValueKind.String) throw new JsonException($"the type of \"{name}\" is not a string");
            if (!p.Value.TryGetProperty("value", out var value)) continue;
            switch (type.GetString())
            {
                case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                    values[name] = i; break;
                case "float" when value.ValueKind == JsonValueKind.String &&
                                  float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                    values[name] = f; break;
                case "string" when value.ValueKind == JsonValueKind.String:
                    values[name] = value.GetString()!; break;
            }
        }
    }
}
