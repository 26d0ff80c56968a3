using System.Numerics;

namespace Greyhalls.Platform.Rendering;

/// <summary>
/// How a surface is drawn: shader, base colour, texture with tiling, emission and transparency.
/// </summary>
/// <remarks>
/// A material is an asset shared by every renderer that references it; changing it changes them
/// all. <see cref="MeshRenderer.Material"/> hands out a per-renderer copy for the cases where one
/// object must differ (a flickering lamp's glow). Emission is drawn only while the keyword
/// <see cref="EmissionKeyword"/> is enabled. Colours are RGBA with channels from 0; values above 1
/// (emission) are bright enough to bloom. Named properties follow the component engines' names:
/// "_Color"/"_BaseColor" is <see cref="BaseColor"/>, "_EmissionColor" is <see cref="EmissionColor"/>,
/// "_MainTex"/"_BaseMap" is <see cref="MainTexture"/>, "_EmissionMap" is <see cref="EmissionMap"/>; any
/// other name is kept for the shader.
/// </remarks>
public sealed class Material
{
    /// <summary>The keyword that switches emission on.</summary>
    public const string EmissionKeyword = "_EMISSION";

    private readonly HashSet<string> keywords;
    private readonly Dictionary<string, float> floats;
    private readonly Dictionary<string, Vector4> colors;
    private readonly Dictionary<string, Texture?> textures;

    public Material(string name = "Material", string shader = BuiltinShaders.Lit)
    {
        Name = name;
        Shader = shader;
        keywords = new HashSet<string>(StringComparer.Ordinal);
        floats = new Dictionary<string, float>(StringComparer.Ordinal);
        colors = new Dictionary<string, Vector4>(StringComparer.Ordinal);
        textures = new Dictionary<string, Texture?>(StringComparer.Ordinal);
    }

    /// <summary>A copy of <paramref name="source"/>: same values, keywords and properties, changed independently.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Shader = source.Shader;
        BaseColor = source.BaseColor;
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        EmissionColor = source.EmissionColor;
        EmissionMap = source.EmissionMap;
        Transparent = source.Transparent;
        DoubleSided = source.DoubleSided;
        keywords = new HashSet<string>(source.keywords, StringComparer.Ordinal);
        floats = new Dictionary<string, float>(source.floats, StringComparer.Ordinal);
        colors = new Dictionary<string, Vector4>(source.colors, StringComparer.Ordinal);
        textures = new Dictionary<string, Texture?>(source.textures, StringComparer.Ordinal);
    }

    public string Name { get; set; }

    /// <summary>The shader by name (see <see cref="BuiltinShaders"/>); an unknown name draws as <see cref="BuiltinShaders.Lit"/>.</summary>
    public string Shader { get; set; }

    /// <summary>Multiplies the texture and the vertex colours; alpha is the opacity of transparent materials.</summary>
    public Vector4 BaseColor { get; set; } = Vector4.One;

    /// <summary>The colour texture, or none (plain <see cref="BaseColor"/>).</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>Texture repeats per unit of the mesh's texture coordinates (tiling).</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Light the surface gives off by itself, added after lighting while emission is enabled.</summary>
    public Vector4 EmissionColor { get; set; }

    /// <summary>Multiplies <see cref="EmissionColor"/> (a lamp diffuser's pattern); none glows evenly.</summary>
    public Texture? EmissionMap { get; set; }

    /// <summary>Blended over what is behind it with the alpha of <see cref="BaseColor"/> and the texture; drawn after opaque surfaces.</summary>
    public bool Transparent { get; set; }

    /// <summary>Both faces drawn (no back-face culling).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Whether emission is drawn (the <see cref="EmissionKeyword"/> keyword).</summary>
    public bool IsEmissionEnabled => keywords.Contains(EmissionKeyword);

    /// <summary>The renderer whose private copy this is, if any.</summary>
    internal object? InstanceOwner { get; set; }

    // ---- Keywords ----

    public void EnableKeyword(string keyword) => keywords.Add(keyword);

    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public IReadOnlyCollection<string> Keywords => keywords;

    // ---- Named properties ----

    public void SetColor(string name, Vector4 value)
    {
        switch (name)
        {
            case "_Color" or "_BaseColor": BaseColor = value; break;
            case "_EmissionColor": EmissionColor = value; break;
            default: colors[name] = value; break;
        }
    }

    /// <summary>The colour property, or transparent black when it was never set.</summary>
    public Vector4 GetColor(string name) => name switch
    {
        "_Color" or "_BaseColor" => BaseColor,
        "_EmissionColor" => EmissionColor,
        _ => colors.TryGetValue(name, out var v) ? v : Vector4.Zero,
    };

    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>The float property, or 0 when it was never set.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetTexture(string name, Texture? texture)
    {
        if (name is "_MainTex" or "_BaseMap") MainTexture = texture;
        else if (name == "_EmissionMap") EmissionMap = texture;
        else textures[name] = texture;
    }

    public Texture? GetTexture(string name) => name switch
    {
        "_MainTex" or "_BaseMap" => MainTexture,
        "_EmissionMap" => EmissionMap,
        _ => textures.TryGetValue(name, out var t) ? t : null,
    };

    /// <summary>Whether a property of that name has a value (the built-in ones always do).</summary>
    public bool HasProperty(string name) =>
        name is "_Color" or "_BaseColor" or "_EmissionColor" or "_MainTex" or "_BaseMap" or "_EmissionMap"
        || floats.ContainsKey(name) || colors.ContainsKey(name) || textures.ContainsKey(name);

    /// <summary>The float properties set by name, for the renderer; do not hold across frames.</summary>
    public IReadOnlyDictionary<string, float> Floats => floats;

    /// <summary>The extra colour properties set by name, for the renderer.</summary>
    public IReadOnlyDictionary<string, Vector4> Colors => colors;

    // The same tables for the renderer's per-frame reads: enumerating a dictionary through its
    // read-only interface allocates an enumerator each time.
    internal Dictionary<string, float> FloatTable => floats;

    internal Dictionary<string, Vector4> ColorTable => colors;

    public override string ToString() => Name;
}
